namespace Hollowtide;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    public string? Scene { get; init; }

    public double? MaxSeconds { get; init; }

    public string? ReportPath { get; init; }

    public bool Validate { get; init; }

    public string? ContentRoot { get; init; }

    /// <summary>Where to write a screenshot after <see cref="ScreenshotFrames"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotFrames { get; init; }

    /// <summary>Developer mode: the developer keys that reload levels, erase saved values and grant coins work.</summary>
    public bool Dev { get; init; }

    /// <summary>Open the level scene on this level, as the world map would.</summary>
    public int? Level { get; init; }

    /// <summary>A bot plays through the virtual input.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The console shows every line, information too; otherwise only warnings and errors (the log file keeps all).</summary>
    public bool Verbose { get; init; }
}
