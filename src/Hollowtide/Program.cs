/*
 * Turns the command line into a LaunchOptions and hands it to the validation pass or the game
 * launcher, returning the exit code. Main declares the options, gathers them in a root command and
 * attaches an action, which runs when the arguments are parsed and invoked at the end. The action
 * copies the values first, then checks their ranges and combinations one after another; the first
 * refusal prints a line to standard error and returns 2. Nothing is launched until those checks
 * have passed.
 */
using System.CommandLine;
using System.Globalization;
using Hollowtide.Engine.Platform.Services;

namespace Hollowtide;

/// <summary>The game's entry point: reads the command line and starts a window, a headless run or a validation pass.</summary>
public static class Program
{
    /// <summary>
    /// Returns the exit code instead of ending the process, so tests can call it directly with an
    /// argument array and compare the result.
    /// </summary>
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window at a fixed frame time of 1/60 s, as fast as possible." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep saved values, settings and the log in this folder (also HOLLOWTIDE_DATA_DIR).", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Fix the random source (headless runs use 0 unless told otherwise).", HelpName = "N" };
        var scene = new Option<string?>("--scene") { Description = "Open this scene instead of the start scene.", HelpName = "NAME" };
        var maxSeconds = new Option<double?>("--max-seconds") { Description = "Stop after this many seconds of game time.", HelpName = "S" };
        var report = new Option<string?>("--report") { Description = "Write a JSON summary of the run to this file.", HelpName = "FILE" };
        var validate = new Option<bool>("--validate") { Description = "Read every content file, print every error, exit 1 if there is one." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Draw the frames given by --frames, write the next one to this PNG file, and exit.", HelpName = "FILE" };
        // Not nullable, unlike the other numeric options: the factory supplies 60 when the option
        // is absent, so ScreenshotFrames has a value even in runs that take no screenshot.
        var frames = new Option<int>("--frames") { Description = "Frames to draw before the screenshot (default 60).", HelpName = "N", DefaultValueFactory = _ => 60 };
        var window = new Option<string?>("--window") { Description = "Open the window at this size in pixels, as WIDTHxHEIGHT (default 1280x720).", HelpName = "WxH" };
        var content = new Option<string?>("--content") { Description = "Read content from this folder instead of the content/ folder found beside the game.", HelpName = "DIR" };

        // Nullable so that an absent option stays apart from 0: null means no level was asked for
        // and passes the range check, while an explicit 0 is refused.
        var level = new Option<int?>("--level") { Description = "Open the level scene on level N, as if N were chosen on the world map.", HelpName = "N" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let a bot play the level through the on-screen controls." };
        var campaign = new Option<bool>("--campaign") { Description = "With --autoplay: the bot plays the whole campaign from the start scene, through the menu, shop and weapon choice." };
        var monkey = new Option<int?>("--monkey") { Description = "Seeded random input of every kind over every screen; the report counts frames per scene, exceptions and error lines.", HelpName = "SEED" };
        var record = new Option<string?>("--record") { Description = "Record the run's input, seed and starting progress into this file.", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play a recorded run back headless, frame for frame, to the same end.", HelpName = "FILE" };
        var verbose = new Option<bool>("--verbose") { Description = "Show every log line on the console, information too (by default it shows warnings and errors; the log file keeps every line)." };
        var ads = new Option<string?>("--ads") { Description = "How the stand-in ad network answers: fill (the default), empty, fail-load, fail-show or slow.", HelpName = "BEHAVIOUR" };
        var dev = new Option<bool>("--dev") { Description = "Developer mode: test panels and the developer keys (reload, erase saved values, grant coins)." };

        // An option has to be listed here to be recognized during parsing; declaring it above is
        // not enough.
        var root = new RootCommand("Hollowtide — a side-view zombie-survival shooter.")
        {
            headless, dataDir, seed, scene, maxSeconds, report, screenshot, frames, window, validate, content, dev, level, autoplay, campaign,
            monkey, record, replay, verbose, ads,
        };

        // Runs only once parsing has succeeded: text that does not convert, such as "--level abc",
        // is reported by the library before this code is reached.
        root.SetAction(parsed =>
        {
            // WindowSize stays null here because its text still has to be parsed and checked
            // against Headless.
            var options = new LaunchOptions
            {
                Headless = parsed.GetValue(headless),
                DataDir = parsed.GetValue(dataDir),
                Seed = parsed.GetValue(seed),
                Scene = parsed.GetValue(scene),
                MaxSeconds = parsed.GetValue(maxSeconds),
                ReportPath = parsed.GetValue(report),
                Validate = parsed.GetValue(validate),
                ContentRoot = parsed.GetValue(content),
                ScreenshotPath = parsed.GetValue(screenshot),
                ScreenshotFrames = parsed.GetValue(frames),
                Dev = parsed.GetValue(dev),
                Level = parsed.GetValue(level),
                Autoplay = parsed.GetValue(autoplay),
                Campaign = parsed.GetValue(campaign),
                Monkey = parsed.GetValue(monkey),
                RecordPath = parsed.GetValue(record),
                ReplayPath = parsed.GetValue(replay),
                Verbose = parsed.GetValue(verbose),
                Ads = parsed.GetValue(ads),
            };

            // An absent --ads is null and skips the check, leaving the choice to the content. The
            // parsed value is discarded because the options carry the name itself.
            if (options.Ads is { } adsName && !StandInAdBehaviours.TryParse(adsName, out _))
            {
                Console.Error.WriteLine($"--ads takes one of {string.Join(", ", StandInAdBehaviours.Names)} (got '{adsName}')");
                return 2;
            }

            if (parsed.GetValue(window) is { } size)
            {
                // 1024x768 gives (1024, 768) and goes on; 100x768 gives null because 100 is below
                // the smallest side. A valid size is still refused together with --headless.
                if (LaunchOptions.ParseWindowSize(size) is not { } pixels || options.Headless)
                {
                    Console.Error.WriteLine($"--window takes a size such as 1024x768, each side {LaunchOptions.SmallestWindowSide} to {LaunchOptions.LargestWindowSide}, and needs a window (not --headless) (got '{size}')");
                    return 2;
                }

                // The record's properties are init-only, so the size goes into a copy that
                // replaces the first instance.
                options = options with { WindowSize = pixels };
            }

            // A null limit does not match this pattern, so a run without --max-seconds passes; 0
            // is accepted as well.
            if (options.MaxSeconds is < 0)
            {
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"--max-seconds must not be negative (got {options.MaxSeconds})"));
                return 2;
            }

            // Only the lower bound is tested here, as no content has been read yet that could tell
            // the highest level.
            if (options.Level is < 1)
            {
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"--level must be 1 or more (got {options.Level})"));
                return 2;
            }

            // The campaign bot chooses its own way from the start scene, so --campaign alone is
            // refused, and so is --campaign --autoplay --level 3.
            if (options.Campaign && (!options.Autoplay || options.Level is not null || options.Scene is not null))
            {
                Console.Error.WriteLine("--campaign goes with --autoplay and starts from the start scene: it cannot go with --level or --scene");
                return 2;
            }

            // A negative --frames is refused even when no screenshot was asked for.
            if (options.ScreenshotFrames < 0 || (options.ScreenshotPath is not null && options.Headless))
            {
                Console.Error.WriteLine("--screenshot draws in a window: it cannot go with --headless, and --frames must not be negative");
                return 2;
            }

            if (options.Monkey is not null && (!options.Headless || options.Autoplay))
            {
                Console.Error.WriteLine("--monkey runs headless (add --headless) and cannot go with --autoplay");
                return 2;
            }

            // --campaign needs no mention: the earlier check lets it through only with --autoplay,
            // which is refused here. Changing that check would affect this one too.
            if (options.ReplayPath is not null && (options.Monkey is not null || options.Autoplay || options.RecordPath is not null || options.Level is not null || options.Scene is not null || options.Seed is not null))
            {
                Console.Error.WriteLine("--replay takes the seed, scene, level and input from the recording: it cannot go with --monkey, --autoplay, --record, --level, --scene or --seed");
                return 2;
            }

            // Validation also passes through the checks above, so --validate --level 0 returns 2
            // without reading content. The pass itself returns 0 or 1, which keeps its result
            // apart from a refused option.
            return options.Validate ? Validation.Run(options) : GameLauncher.Run(options);
        });

        return root.Parse(args).Invoke();
    }
}
