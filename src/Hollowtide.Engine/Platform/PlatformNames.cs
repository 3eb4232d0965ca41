namespace Hollowtide.Engine.Platform;

/// <summary>The names the engine uses for the desktop systems it runs on.</summary>
public static class PlatformNames
{
    public const string Linux = "Linux";
    public const string Windows = "Windows";
    public const string OSX = "OSX";

    /// <summary>The system this process runs on; anything that is neither Windows nor macOS counts as Linux.</summary>
    public static string Current { get; } =
        OperatingSystem.IsWindows() ? Windows : OperatingSystem.IsMacOS() ? OSX : Linux;
}
