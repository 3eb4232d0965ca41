/*
 * Runs the built game as a child process and returns its exit code with the text it printed.
 * HasDisplay decides both whether a window can open and whether the game is wrapped in xvfb-run,
 * so RunGame must follow a check of CanOpenWindow or a call to SkipUnlessAWindowCanOpen. The path
 * of xvfb-run is looked up once and shared by runs that may overlap.
 */
using System.Diagnostics;

namespace Hollowtide.Desktop.Tests;

/// <summary>
/// Starts the game's own executable in a window: on the display when there is one, else under xvfb-run.
/// Where neither exists, <see cref="SkipUnlessAWindowCanOpen"/> skips the test and says why.
/// </summary>
internal static class GameLaunch
{
    private static readonly string? s_xvfbRun = FindOnPath("xvfb-run");

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    public static bool CanOpenWindow => HasDisplay || s_xvfbRun is not null;

    public static void SkipUnlessAWindowCanOpen() => Assert.SkipUnless(CanOpenWindow,
        "no display (DISPLAY is not set) and no xvfb-run on PATH; install xvfb (apt-get install xvfb xauth libgl1-mesa-dri) to run the desktop smoke test");

    /// <summary>Runs the game with <paramref name="arguments"/>; returns the exit code and everything it printed.</summary>
    public static async Task<(int ExitCode, string Output)> RunGame(params string[] arguments)
    {
        var game = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Hollowtide.exe" : "Hollowtide");
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay)
        {
            start.FileName = game;
        }
        else
        {
            start.FileName = s_xvfbRun!;
            // With -a, xvfb-run picks a free server number, so games started at the same time do
            // not collide on one display.
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1920x1080x24");
            start.ArgumentList.Add(game);
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a redirected pipe nobody reads
        // would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Under xvfb-run the game is a child of the wrapper, so killing the wrapper alone
            // could leave it running.
            process.Kill(entireProcessTree: true);
            return (-1, "the game did not finish within two minutes");
        }

        return (process.ExitCode, await output + await errors);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, name);
            // An empty PATH entry would combine to the bare name and match a file in the current
            // directory.
            if (folder.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
