namespace Hollowtide.Engine.Content;

/// <summary>
/// The template, level and scene files of a content folder read and parsed on worker threads ahead of a
/// load (<see cref="ContentLoader.LoadOnDemand"/>), which takes each tree from here instead of reading the
/// file itself; a file not read ahead is read then. The trees and faults are the ones reading gives.
/// </summary>
public sealed class ContentPrefetch
{
    private readonly Task<Dictionary<string, (JsonNode? Node, ContentErrors Errors)>> _files;

    private ContentPrefetch(string contentRoot)
    {
        ContentRoot = contentRoot;
        _files = Task.Run(() =>
        {
            var files = new[] { TemplateLibrary.TemplatesFolder, TemplateLibrary.LevelsFolder, ContentSceneSource.ScenesFolder }
                .SelectMany(folder => ContentFiles.JsonFilesUnder(Path.Combine(contentRoot, folder)))
                .ToArray();
            var read = new (JsonNode? Node, ContentErrors Errors)[files.Length];
            Parallel.For(0, files.Length, i =>
            {
                var errors = new ContentErrors();
                read[i] = (ContentFiles.Read(files[i], ContentFiles.DisplayPath(contentRoot, files[i]), errors), errors);
            });
            var byPath = new Dictionary<string, (JsonNode? Node, ContentErrors Errors)>(files.Length, StringComparer.Ordinal);
            for (var i = 0; i < files.Length; i++)
            {
                byPath[files[i]] = read[i];
            }

            return byPath;
        });
    }

    /// <summary>The content folder being read.</summary>
    public string ContentRoot { get; }

    /// <summary>Starts reading the files of <paramref name="contentRoot"/>.</summary>
    public static ContentPrefetch Start(string contentRoot) => new(contentRoot);

    /// <summary>The tree of <paramref name="fullPath"/>, its faults added to <paramref name="errors"/>: as read ahead (waiting for it), or read now.</summary>
    internal JsonNode? Read(string fullPath, string displayPath, ContentErrors errors)
    {
        if (!_files.GetAwaiter().GetResult().TryGetValue(fullPath, out var read))
        {
            return ContentFiles.Read(fullPath, displayPath, errors);
        }

        errors.AddRange(read.Errors);
        return read.Node;
    }
}
