using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Animation;

/// <summary>
/// The animation content of the game: clips, controllers and override sets read from the files of
/// content/animations. Loading never throws: every fault is reported with its file, line, object and
/// field, and an object with a fault is left out (references to it are not reported again).
/// </summary>
public sealed partial class AnimationLibrary
{
    /// <summary>Stands for "any state" in a transition's <c>from</c>.</summary>
    public const string AnyState = "*";

    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorOverrideSet> _overrideSets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LeftOutAsset> _leftOut = new(StringComparer.Ordinal);

    private AnimationLibrary()
    {
    }

    /// <summary>Clips by key: file name without extension, a slash, the clip's name ("test_walker/Die").</summary>
    public IReadOnlyDictionary<string, AnimationClip> Clips => _clips;

    public IReadOnlyDictionary<string, AnimatorController> Controllers => _controllers;

    public IReadOnlyDictionary<string, AnimatorOverrideSet> OverrideSets => _overrideSets;

    /// <summary>Clips (by key) and controllers left out for their faults, each with where its first fault stands.</summary>
    public IReadOnlyDictionary<string, LeftOutAsset> LeftOut => _leftOut;

    /// <summary>Reads every *.json file of <paramref name="folder"/> (in name order); a missing folder is an error.</summary>
    public static AnimationLibrary Load(string folder, ContentErrors errors)
    {
        var files = new List<(string File, string Text)>();
        string[] paths;
        try
        {
            paths = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            errors.Add(Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)) + "/", 0, "", null, $"cannot list the animation folder: {e.Message}");
            return new AnimationLibrary();
        }

        Array.Sort(paths, StringComparer.Ordinal);
        // Errors name a file as the content folder sees it: "animations/zombie.json".
        var contentRoot = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder))) ?? folder;
        foreach (var path in paths)
        {
            var shown = ContentFiles.DisplayPath(contentRoot, path);
            try
            {
                files.Add((shown, File.ReadAllText(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(shown, 0, "", null, $"cannot be read: {e.Message}");
            }
        }

        return Parse(files, errors);
    }

    /// <summary>Checks every file of <paramref name="folder"/> and reports all faults; registers nothing.</summary>
    public static void Validate(string folder, ContentErrors errors) => Load(folder, errors);

    /// <summary>Loads <paramref name="folder"/> and registers what loaded into the game's resources.</summary>
    public static AnimationLibrary LoadInto(Runtime runtime, string folder, ContentErrors errors)
    {
        var library = Load(folder, errors);
        library.RegisterInto(runtime.Resources);
        return library;
    }

    /// <summary>Parses files given as (file name, text); the file name only serves the error reports and clip keys.</summary>
    public static AnimationLibrary Parse(IReadOnlyList<(string File, string Text)> files, ContentErrors errors)
    {
        var library = new AnimationLibrary();
        var documents = new List<Document>();
        foreach (var (file, text) in files)
        {
            var reader = new ContentReader(file, errors);
            if (reader.Parse(text) is { } root && reader.Is(root, JsonKind.Object, "", null, "an object with \"clips\", \"controllers\" and/or \"overrides\""))
            {
                documents.Add(new Document(file, Path.GetFileNameWithoutExtension(file), root));
            }
        }

        var parser = new Parser(library, errors);
        foreach (var document in documents)
        {
            parser.CheckTopLevel(document);
        }

        foreach (var document in documents)
        {
            parser.ReadClips(document);
        }

        foreach (var document in documents)
        {
            parser.ReadControllers(document);
        }

        foreach (var document in documents)
        {
            parser.ReadOverrideSets(document);
        }

        return library;
    }

    /// <summary>Registers controllers and override sets by name, clips by key, into <paramref name="resources"/>.</summary>
    public void RegisterInto(Resources resources)
    {
        foreach (var (key, clip) in _clips)
        {
            resources.Add(key, clip);
        }

        foreach (var (name, controller) in _controllers)
        {
            resources.Add(name, controller);
        }

        foreach (var (name, set) in _overrideSets)
        {
            resources.Add(name, set);
        }

        foreach (var (name, leftOut) in _leftOut)
        {
            resources.Add(name, leftOut);
        }
    }

    private sealed record Document(string File, string Stem, JsonNode Root);
}
