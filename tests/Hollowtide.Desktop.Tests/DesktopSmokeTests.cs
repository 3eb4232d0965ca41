using System.Diagnostics;
using SkiaSharp;

namespace Hollowtide.Desktop.Tests;

/// <summary>
/// Runs only where a window can open: on a display, or under xvfb-run. Elsewhere the test is skipped
/// with the reason, so a machine without either still passes the suite and says what it did not check.
/// </summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        if (DesktopLaunch.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>How to start the demo in a child process on this machine.</summary>
internal static class DesktopLaunch
{
    public static readonly string? XvfbRun = FindOnPath("xvfb-run");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    public static string? SkipReason => HasDisplay || XvfbRun is not null
        ? null
        : "no display (DISPLAY is not set) and no xvfb-run on PATH; install xvfb (apt-get install xvfb xauth libgl1-mesa-dri) to run the desktop smoke test";

    /// <summary>Runs the demo with <paramref name="arguments"/>; returns the exit code and everything it printed.</summary>
    public static (int ExitCode, string Output) RunDemo(params string[] arguments)
    {
        var self = typeof(Program).Assembly.Location;
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay)
        {
            start.FileName = "dotnet";
        }
        else
        {
            start.FileName = XvfbRun!;
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1920x1080x24");
            start.ArgumentList.Add("dotnet");
        }

        start.ArgumentList.Add(self);
        start.ArgumentList.Add("demo");
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "the demo did not finish within two minutes");
        }

        return (process.ExitCode, output.Result + errors.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, name);
            if (folder.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}

public sealed class DesktopSmokeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hollowtide-smoke-" + Guid.NewGuid().ToString("N"));

    public DesktopSmokeTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DesktopFact]
    public void Screenshot_of_the_demo_is_the_window_size_and_a_real_picture()
    {
        var path = Path.Combine(_folder, "demo.png");
        var (exitCode, output) = DesktopLaunch.RunDemo("--screenshot", path, "--frames", "30");

        Assert.True(exitCode == 0, $"the demo exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        // Without a sound card the game says so once and runs on.
        Assert.True(Count(output, "Sound:") <= 1, output);
        using var bitmap = SKBitmap.Decode(path);
        Assert.NotNull(bitmap);
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        var (distinct, commonest) = Colours(bitmap, 0, bitmap.Width);
        Assert.True(distinct > 2000, $"only {distinct} distinct colours: the picture looks blank");
        Assert.True(commonest < 0.4, $"one colour covers {commonest:P0} of the picture");
    }

    [DesktopFact]
    public void A_wider_window_shows_the_picture_letterboxed_between_black_bars()
    {
        var path = Path.Combine(_folder, "wide.png");
        var (exitCode, output) = DesktopLaunch.RunDemo("--screenshot", path, "--frames", "5", "--size", "1400x720", "--no-sound");

        Assert.True(exitCode == 0, $"the demo exited with {exitCode}:\n{output}");
        using var bitmap = SKBitmap.Decode(path);
        Assert.Equal((1400, 720), (bitmap.Width, bitmap.Height));
        var (leftBar, _) = Colours(bitmap, 0, 60);
        var (rightBar, _) = Colours(bitmap, 1340, 1400);
        var (picture, _) = Colours(bitmap, 60, 1340);
        Assert.Equal(1, leftBar);
        Assert.Equal(1, rightBar);
        Assert.Equal(SKColors.Black, bitmap.GetPixel(30, 360));
        Assert.True(picture > 2000, $"only {picture} distinct colours inside the bars");
    }

    private static int Count(string text, string what)
    {
        var count = 0;
        for (var i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }

    /// <summary>Distinct colours in columns <paramref name="fromX"/>..<paramref name="toX"/>, and the share of the commonest.</summary>
    private static (int Distinct, double Commonest) Colours(SKBitmap bitmap, int fromX, int toX)
    {
        var counts = new Dictionary<uint, int>();
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = fromX; x < toX; x++)
            {
                var c = bitmap.GetPixel(x, y);
                var key = ((uint)c.Red << 16) | ((uint)c.Green << 8) | c.Blue;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }

        return (counts.Count, (double)counts.Values.Max() / (bitmap.Height * (toX - fromX)));
    }
}
