/*
 * Times the bot playing levels headless and reports speed against real time and allocation per
 * frame. Run picks the levels, asking ShippedLevels when none are given, and calls PlayOnce for
 * each level in each round. PlayOnce owns a whole session and its temporary data directory, so no
 * session object or saved data carries over between plays. It returns a Play, which Run stores by
 * level and also adds to the round's campaign sums. The table is printed only once the rounds are
 * done.
 */
using System.Diagnostics;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;

namespace Hollowtide.Bench;

/// <summary>
/// Each shipped level played by the bot headless as <c>--headless --level N --autoplay</c> plays it, from
/// the level's first frame to its end panel: game seconds, wall seconds of the fight alone and the
/// multiple of real time, as the median (and range) of interleaved rounds after one warm-up round.
/// </summary>
internal static class LevelBench
{
    private const int Rounds = 5;
    /// <summary>
    /// Limit in game time handed to RunFrames, so a fight that the bot cannot finish still ends the
    /// run.
    /// </summary>
    private const double MaxGameSeconds = 600;

    public static void Run(IReadOnlyList<int> levels, TextWriter output)
    {
        if (levels.Count == 0)
        {
            levels = [.. Enumerable.Range(1, ShippedLevels())];
        }

        output.WriteLine($"Hollowtide level benchmark: the bot plays each level headless from start to outcome; median of {Rounds} interleaved rounds (range)");
        output.WriteLine();
        // A level listed twice makes ToDictionary throw, since the level is the key.
        var runs = levels.ToDictionary(l => l, _ => new List<Play>());
        var campaign = new List<double>();
        for (var round = -1; round < Rounds; round++)
        {
            double gameSum = 0, wallSum = 0;
            foreach (var level in levels)
            {
                var play = PlayOnce(level);
                gameSum += play.GameSeconds;
                wallSum += play.WallSeconds;
                // Round -1 warms the code up: the figures are of steady play, as in a long session.
                if (round >= 0)
                {
                    runs[level].Add(play);
                }
            }

            if (round >= 0)
            {
                // Dividing the sums weighs levels by their wall time. Levels of 100 s played in 1
                // s and 20 s played in 0.1 s give 120 / 1.1 = 109×, whereas averaging their speeds
                // of 100× and 200× would give 150×.
                campaign.Add(gameSum / wallSum);
            }
        }

        output.WriteLine($"{"level",5} | {"outcome",8} {"game s",7} | {"wall s (fight)",22} | {"× real time",22} | {"B/frame",8}");
        foreach (var level in levels)
        {
            var plays = runs[level];
            // Outcome and game seconds are printed from the first kept round alone; a differing
            // outcome in a later round would not show in the table.
            var first = plays[0];
            var walls = plays.Select(p => p.WallSeconds).ToList();
            var speeds = plays.Select(p => p.GameSeconds / p.WallSeconds).ToList();
            var bytes = plays.Min(p => p.BytesPerFrame);
            output.WriteLine($"{level,5} | {first.Outcome,8} {first.GameSeconds,7:0.0} | {Median(walls),7:0.000} ({walls.Min(),5:0.000}–{walls.Max(),5:0.000}) | {Median(speeds),7:0}× ({speeds.Min(),5:0}–{speeds.Max(),5:0}) | {bytes,8:0}");
        }

        output.WriteLine();
        output.WriteLine($"campaign: {Median(campaign):0}× real time (range {campaign.Min():0}–{campaign.Max():0}), game seconds over wall seconds of all levels in a round");
        output.WriteLine("wall s (fight): from the level's first frame to the frame its victory or game-over panel shows; content loading left out.");
        output.WriteLine("B/frame: managed bytes allocated per frame over the whole fight, least of the rounds.");
    }

    /// <summary>How many levels the shipped content holds: the whole campaign is the default.</summary>
    private static int ShippedLevels()
    {
        var dataDir = Directory.CreateTempSubdirectory("hollowtide-levelbench-").FullName;
        try
        {
            var options = new LaunchOptions { Headless = true, Level = 1, DataDir = dataDir };
            using var session = GameLauncher.GameSession.Create(options);
            session.InstallHeadlessAudio();
            // The number of levels is read from a running session, so level 1 is loaded and
            // started merely to ask for it.
            return session.LoadContentAndStart(paintArt: null)
                ? LevelManager.LastLevel(session.Runtime)
                : throw new InvalidOperationException("The shipped content did not load");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static Play PlayOnce(int level)
    {
        var dataDir = Directory.CreateTempSubdirectory("hollowtide-levelbench-").FullName;
        try
        {
            var options = new LaunchOptions { Headless = true, Level = level, Autoplay = true, DataDir = dataDir };
            using var session = GameLauncher.GameSession.Create(options);
            session.InstallHeadlessAudio();
            if (!session.LoadContentAndStart(paintArt: null))
            {
                throw new InvalidOperationException($"Level {level} did not start");
            }

            var runtime = session.Runtime;
            // The starting values are taken after loading, so that frames, time and bytes cover
            // the play alone and content loading is left out of them.
            var startFrames = runtime.Time.FrameCount;
            var startSeconds = runtime.Time.Time;
            // This counter covers the current thread only, so whatever other threads allocate is
            // missing from B/frame.
            var startBytes = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            GameLauncher.RunFrames(runtime, MaxGameSeconds, untilLevelEnds: true);
            watch.Stop();
            var frames = runtime.Time.FrameCount - startFrames;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
            var outcome = GameManager.Instance?.State.ToString() ?? "none";
            // Max keeps the division defined if not a single frame ran.
            return new Play(outcome, runtime.Time.Time - startSeconds, watch.Elapsed.TotalSeconds, (double)bytes / Math.Max(1, frames));
        }
        finally
        {
            // The session is declared inside the try block, so it is disposed before its data
            // directory is deleted here.
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Takes the middle value, or the mean of the two middle ones for an even count: 1, 2, 3, 4
    /// gives 2.5. The list must not be empty, as the index would then be -1.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private readonly record struct Play(string Outcome, double GameSeconds, double WallSeconds, double BytesPerFrame);
}
