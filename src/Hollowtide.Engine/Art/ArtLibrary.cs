using System.Security.Cryptography;
using System.Text;
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Art;

/// <summary>
/// Every picture, rig, palette and style described in <c>content/art/*.json</c>. Loading reports
/// faults to <see cref="ContentErrors"/> and keeps whatever was valid; it never throws on bad data.
/// </summary>
public sealed partial class ArtLibrary
{
    private readonly Dictionary<string, ArtPicture> _pictures = new(StringComparer.Ordinal);
    private readonly List<ArtPicture> _pictureList = [];
    private readonly Dictionary<string, RigSkeleton> _rigs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ArtPalette> _palettes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ArtStyle> _styles = new(StringComparer.Ordinal);

    private ArtLibrary()
    {
    }

    public IReadOnlyDictionary<string, ArtPicture> Pictures => _pictures;

    /// <summary>Pictures in the order they were read (files by name, then file order).</summary>
    public IReadOnlyList<ArtPicture> PictureList => _pictureList;

    public IReadOnlyDictionary<string, RigSkeleton> Rigs => _rigs;

    public IReadOnlyDictionary<string, ArtPalette> Palettes => _palettes;

    public IReadOnlyDictionary<string, ArtStyle> Styles => _styles;

    /// <summary>A hash of every source file's name and text: the key for a cache of painted pictures.</summary>
    public string SourceHash { get; private set; } = "";

    public ArtPicture? Picture(string name) => _pictures.GetValueOrDefault(name);

    public RigSkeleton? Rig(string name) => _rigs.GetValueOrDefault(name);

    /// <summary>Reads every <c>art/*.json</c> under <paramref name="contentRoot"/>, in file-name order.</summary>
    public static ArtLibrary Load(string contentRoot, ContentErrors errors)
    {
        var folder = Path.Combine(contentRoot, "art");
        var sources = new List<(string File, string Text)>();
        if (!Directory.Exists(folder))
        {
            errors.Add("art", 0, "", null, $"folder not found; expected art pictures in {Path.GetFullPath(folder)}");
            return Parse(sources, errors);
        }

        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add("art", 0, "", null, $"folder cannot be listed: {e.Message}");
            files = [];
        }

        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            var file = "art/" + Path.GetFileName(path);
            try
            {
                sources.Add((file, System.IO.File.ReadAllText(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(file, 0, "", null, $"cannot be read: {e.Message}");
            }
        }

        return Parse(sources, errors);
    }

    /// <summary>Builds a library from file names (for messages) and their texts.</summary>
    public static ArtLibrary Parse(IEnumerable<(string File, string Text)> sources, ContentErrors errors)
    {
        var library = new ArtLibrary();
        var builder = new Builder(library, new ContentReader("", errors));
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (file, text) in sources)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(file + "\n" + text + "\0"));
            builder.AddFile(file, text);
        }

        library.SourceHash = Convert.ToHexStringLower(hash.GetHashAndReset());
        builder.Build();
        return library;
    }

    private sealed record Entry(string File, JsonNode Node, string Name);
}
