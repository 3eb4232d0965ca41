/*
 * Turns a command line into one run of the demo scene and an exit code. The options are parsed
 * first, so a bad one ends with 2 before a window exists. The order after that matters: the host
 * opens, the art is loaded and its sprites registered, the scene is built from them, and only then
 * do frames run. Content errors are logged and do not stop the run.
 */
using System.Globalization;
using Hollowtide.Engine.Art;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Raylib;

/// <summary>
/// Opens the window on the demonstration scene: <c>[--screenshot FILE --frames N] [--max-frames N]
/// [--size WxH] [--content DIR] [--no-sound]</c>. Exit code 0 on a clean run, 1 when the window could not open or
/// the screenshot could not be written, 2 for a bad command line.
/// </summary>
public static class DemoLauncher
{
    public static int Run(string[] args)
    {
        string? screenshot = null;
        int? frames = null;
        int? maxFrames = null;
        string? content = null;
        var sound = true;
        var width = Platform.Screen.DefaultWidth;
        var height = Platform.Screen.DefaultHeight;
        for (var i = 0; i < args.Length; i++)
        {
            // Null after the last argument, so an option that still needs its value fails its
            // guard and reaches the default case.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--screenshot" when value is not null:
                    screenshot = value;
                    i++;
                    break;
                // NumberStyles.None takes digits only: "-5", "+5" and " 5" fail the guard and end
                // the run with code 2.
                case "--frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n):
                    frames = n;
                    i++;
                    break;
                case "--max-frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var m):
                    maxFrames = m;
                    i++;
                    break;
                case "--content" when value is not null:
                    content = value;
                    i++;
                    break;
                case "--size" when TryParseSize(value, out width, out height):
                    i++;
                    break;
                case "--no-sound":
                    sound = false;
                    break;
                default:
                    Console.Error.WriteLine($"demo: unknown or incomplete option '{args[i]}'; expected [--screenshot FILE --frames N] [--max-frames N] [--size WxH] [--content DIR] [--no-sound]");
                    return 2;
            }
        }

        var log = new Log();
        log.AddSink(new ConsoleLogSink(LogLevel.Warning));
        var runtime = new Runtime(seed: 1, log: log);
        var options = new DesktopHostOptions
        {
            Width = width,
            Height = height,
            Screenshot = screenshot is null ? null : new ScreenshotRequest(screenshot, frames ?? 0),
            MaxFrames = maxFrames,
            Sound = sound,
        };
        using var host = new DesktopHost(runtime, options);
        if (!host.Open())
        {
            return host.ExitCode;
        }

        var root = ContentPaths.Find(content);
        var errors = new ContentErrors();
        // Without a content folder the library is parsed from no sources, so the run still goes
        // ahead and the scene leaves out what it cannot find.
        var art = root is null ? ArtLibrary.Parse([], errors) : ArtLibrary.Load(root, errors);
        foreach (var error in errors.All)
        {
            log.Error(error.ToString());
        }

        // Sprites are looked up by name while the scene is built, so they must be registered
        // before Build.
        host.LoadArt(art);
        DemoScene.Build(runtime, art);
        return host.Run();
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        // Both outputs need a value before the && chain can stop early. "1280x720" gives 1280 and
        // 720; "1280X720" is one part and "1280x" has an empty second one, so both fail.
        width = height = 0;
        var parts = text?.Split('x') ?? [];
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width > 0 && height > 0;
    }
}
