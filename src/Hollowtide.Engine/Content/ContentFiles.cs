namespace Hollowtide.Engine.Content;

/// <summary>Reads content files into JSON trees, turning read and syntax faults into content errors.</summary>
public static class ContentFiles
{
    /// <summary>Parses <paramref name="fullPath"/>; null (with an error under <paramref name="displayPath"/>) when it cannot be read or parsed.</summary>
    public static JsonNode? Read(string fullPath, string displayPath, ContentErrors errors)
    {
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(displayPath, 0, "", null, $"cannot be read: {e.Message}");
            return null;
        }

        return new ContentReader(displayPath, errors).Parse(text);
    }

    /// <summary>The path of a file relative to the content root, with forward slashes, as errors print it.</summary>
    public static string DisplayPath(string contentRoot, string fullPath) =>
        Path.GetRelativePath(contentRoot, fullPath).Replace('\\', '/');

    /// <summary>Every *.json file under <paramref name="folder"/> (recursively), in a stable order.</summary>
    public static IEnumerable<string> JsonFilesUnder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>Reports every folder under <paramref name="folder"/> named like a content file ("Level 3.json"), which would otherwise be passed over in silence.</summary>
    public static void ReportFoldersNamedAsFiles(string contentRoot, string folder, ContentErrors errors)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }

        var folders = Directory.GetDirectories(folder, "*.json", SearchOption.AllDirectories);
        Array.Sort(folders, StringComparer.Ordinal);
        foreach (var path in folders)
        {
            errors.Add(DisplayPath(contentRoot, path), 0, "", null, "is a folder, not a file; nothing is read from it");
        }
    }

    /// <summary>A name relative to <paramref name="folder"/>, without extension and with forward slashes ("Effects/Blood").</summary>
    public static string NameUnder(string folder, string fullPath)
    {
        var relative = Path.GetRelativePath(folder, fullPath).Replace('\\', '/');
        return relative.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? relative[..^5] : relative;
    }
}
