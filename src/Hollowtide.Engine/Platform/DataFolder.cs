using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Platform;

/// <summary>What the data folder is decided from; the process's own values or a test's.</summary>
public sealed record DataFolderEnvironment
{
    /// <summary>One of <see cref="PlatformNames"/>.</summary>
    public required string Platform { get; init; }

    public required string HomeFolder { get; init; }

    /// <summary>The roaming application-data folder; only Windows has one.</summary>
    public string RoamingAppDataFolder { get; init; } = "";

    /// <summary>What relative overrides are taken against.</summary>
    public required string CurrentDirectory { get; init; }

    public IReadOnlyDictionary<string, string> Variables { get; init; } = new Dictionary<string, string>();

    /// <summary>This process's platform, folders and environment variables.</summary>
    public static DataFolderEnvironment FromProcess()
    {
        var variables = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in (string[])[DataFolder.OverrideVariable, DataFolder.XdgDataHomeVariable])
        {
            if (Environment.GetEnvironmentVariable(name) is { } value)
            {
                variables[name] = value;
            }
        }

        return new DataFolderEnvironment
        {
            Platform = PlatformNames.Current,
            HomeFolder = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            RoamingAppDataFolder = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            CurrentDirectory = Environment.CurrentDirectory,
            Variables = variables,
        };
    }

    internal string? Variable(string name) =>
        Variables.TryGetValue(name, out var value) && !string.IsNullOrWhiteSpace(value) ? value : null;
}

/// <summary>Finds the folder for the player's saves and logs.</summary>
public static class DataFolder
{
    public const string OverrideVariable = "HOLLOWTIDE_DATA_DIR";
    public const string XdgDataHomeVariable = "XDG_DATA_HOME";
    public const string FolderName = "Hollowtide";

    /// <summary>
    /// The data folder: <paramref name="explicitFolder"/> (from --data-dir) if given, else
    /// HOLLOWTIDE_DATA_DIR, else the platform's place for application data. Touches nothing.
    /// </summary>
    public static string Resolve(string? explicitFolder, DataFolderEnvironment environment)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder))
        {
            return Path.GetFullPath(explicitFolder, environment.CurrentDirectory);
        }

        if (environment.Variable(OverrideVariable) is { } fromVariable)
        {
            return Path.GetFullPath(fromVariable, environment.CurrentDirectory);
        }

        var home = string.IsNullOrEmpty(environment.HomeFolder) ? environment.CurrentDirectory : environment.HomeFolder;
        switch (environment.Platform)
        {
            case PlatformNames.Windows:
                var roaming = string.IsNullOrEmpty(environment.RoamingAppDataFolder)
                    ? Path.Combine(home, "AppData", "Roaming")
                    : environment.RoamingAppDataFolder;
                return Path.Combine(roaming, FolderName);
            case PlatformNames.OSX:
                return Path.Combine(home, "Library", "Application Support", FolderName);
            default:
                // The XDG rules say a relative XDG_DATA_HOME is to be ignored.
                var xdg = environment.Variable(XdgDataHomeVariable);
                var dataHome = xdg is not null && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(dataHome, FolderName);
        }
    }

    /// <summary>
    /// Resolves the data folder and creates it. A folder that cannot be created is logged and its path
    /// still returned: the save then falls back to memory and the game runs on.
    /// </summary>
    public static string Prepare(string? explicitFolder, DataFolderEnvironment environment, Log log)
    {
        var folder = Resolve(explicitFolder, environment);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Data folder '{folder}' cannot be created ({e.Message}); saves and the log file will not be kept.");
        }

        return folder;
    }
}
