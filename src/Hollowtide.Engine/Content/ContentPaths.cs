namespace Hollowtide.Engine.Content;

/// <summary>
/// Locates the content folder: an explicit path, else <c>HOLLOWTIDE_CONTENT_DIR</c>, else the first
/// <c>content/project.json</c> found walking up from the working directory and from the executable's
/// folder (the game runs from the repository root; tests run from bin folders).
/// </summary>
public static class ContentPaths
{
    public const string EnvironmentVariable = "HOLLOWTIDE_CONTENT_DIR";
    public const string FolderName = "content";

    /// <summary>The content folder, or null when none is found.</summary>
    public static string? Find(string? explicitFolder = null) =>
        Find(explicitFolder, Environment.GetEnvironmentVariable(EnvironmentVariable), [Environment.CurrentDirectory, AppContext.BaseDirectory]);

    /// <summary>
    /// The content folder from an explicit path or override (taken as given, so a wrong one is reported
    /// by the loader rather than silently replaced), else by walking up from each start folder.
    /// </summary>
    public static string? Find(string? explicitFolder, string? environmentValue, IEnumerable<string> startFolders)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder))
        {
            return Path.GetFullPath(explicitFolder);
        }

        if (!string.IsNullOrWhiteSpace(environmentValue))
        {
            return Path.GetFullPath(environmentValue);
        }

        foreach (var start in startFolders)
        {
            for (var folder = new DirectoryInfo(Path.GetFullPath(start)); folder is not null; folder = folder.Parent)
            {
                var candidate = Path.Combine(folder.FullName, FolderName);
                if (File.Exists(Path.Combine(candidate, ProjectSettings.FileName)))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
