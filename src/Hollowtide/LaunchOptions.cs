using System.Globalization;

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

    /// <summary>The window's size in pixels when it opens; null for the standard size.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    public const int SmallestWindowSide = 200;
    public const int LargestWindowSide = 8192;

    /// <summary>"1024x768" as its width and height, or null when the text is no such size or a side is out of range.</summary>
    public static (int Width, int Height)? ParseWindowSize(string text)
    {
        var parts = text.Trim().Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= SmallestWindowSide and <= LargestWindowSide
            && height is >= SmallestWindowSide and <= LargestWindowSide)
        {
            return (width, height);
        }

        return null;
    }

    /// <summary>Developer mode: the developer keys that reload levels, erase saved values and grant coins work.</summary>
    public bool Dev { get; init; }

    /// <summary>Open the level scene on this level, as the world map would.</summary>
    public int? Level { get; init; }

    /// <summary>A bot plays through the virtual input.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the bot plays the campaign from the start scene, menus and shop included.</summary>
    public bool Campaign { get; init; }

    /// <summary>Seeded random input of every kind over every screen (see <c>MonkeyPlayer</c>); also the game's seed unless <see cref="Seed"/> is given.</summary>
    public int? Monkey { get; init; }

    /// <summary>Record the run's input, seed and starting progress into this file.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play back a recorded run headless, frame for frame, from this file.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The console shows every line, information too; otherwise only warnings and errors (the log file keeps all).</summary>
    public bool Verbose { get; init; }

    /// <summary>How the stand-in ad network answers ("fill", "empty", "fail-load", "fail-show", "slow"); none leaves it to the content's setting.</summary>
    public string? Ads { get; init; }
}
