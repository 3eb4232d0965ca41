using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Menus;

namespace Hollowtide.Bench;

/// <summary>
/// Managed bytes per frame of shipped levels played by the bot headless, as <c>--headless --level N --autoplay
/// --seed S</c> plays them, from the level's first frame to its end panel. Every frame is measured on its own:
/// the whole fight's average (arrivals, kills and purchases included), the share of frames that allocate
/// nothing, and the least window of 30 frames in which two or more enemies were alive throughout, which is
/// what a steady frame of the fight costs. Each level is played once before it is measured, so first-use
/// work (code compiled, caches filled) is left out.
/// </summary>
internal static class AllocBench
{
    private const int WindowFrames = 30;
    private const double MaxGameSeconds = 600;

    // Every enemy kind and mission between them: the fence, the follower, survival, the last level of each world.
    private static readonly int[] s_defaultLevels = [3, 4, 5, 8, 9, 10, 12, 13, 14, 16, 20, 24, 27, 30];
    private static readonly int[] s_seeds = [7, 11, 23];

    public static void Run(IReadOnlyList<int> levels, TextWriter output)
    {
        if (levels.Count == 0)
        {
            levels = s_defaultLevels;
        }

        output.WriteLine($"Hollowtide allocation benchmark: managed bytes per frame of levels played by the bot, seeds {string.Join(", ", s_seeds)}");
        output.WriteLine();
        output.WriteLine($"{"level",5} {"seed",5} | {"outcome",8} {"frames",7} | {"B/frame (fight)",15} | {"frames at 0 B",13} | {"fight windows",13} | {"least B/frame",13}");
        foreach (var level in levels)
        {
            foreach (var seed in s_seeds)
            {
                Play(level, seed);
                var play = Play(level, seed);
                var least = play.LeastWindow is { } bytes ? $"{(double)bytes / WindowFrames,13:0.0}" : $"{"none",13}";
                output.WriteLine($"{level,5} {seed,5} | {play.Outcome,8} {play.Frames,7} | {(double)play.Bytes / Math.Max(1, play.Frames),15:0.0} | {100.0 * play.ZeroFrames / Math.Max(1, play.Frames),12:0.0}% | {play.FightWindows,13} | {least}");
            }
        }

        output.WriteLine();
        output.WriteLine($"B/frame (fight): all bytes over all frames from the first frame to the end panel, events included.");
        output.WriteLine($"least B/frame: the least window of {WindowFrames} frames with two or more enemies alive in each, over its frames; 0 is the goal.");
    }

    private static Result Play(int level, int seed)
    {
        var dataDir = Directory.CreateTempSubdirectory("hollowtide-allocbench-").FullName;
        try
        {
            var options = new LaunchOptions { Headless = true, Level = level, Autoplay = true, Seed = seed, DataDir = dataDir };
            using var session = GameLauncher.GameSession.Create(options);
            session.InstallHeadlessAudio();
            if (!session.LoadContentAndStart(paintArt: null))
            {
                throw new InvalidOperationException($"Level {level} did not start");
            }

            var runtime = session.Runtime;
            var result = new Result();
            long window = 0;
            var windowFrames = 0;
            while (MenuManager.Instance is not { EndPanelShown: true } && runtime.Time.Time < MaxGameSeconds)
            {
                var fighting = GameManager.Instance?.State == GameState.Playing && AliveEnemies() >= 2;
                var before = GC.GetAllocatedBytesForCurrentThread();
                runtime.Frame(GameLauncher.HeadlessFrameTime);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                result.Frames++;
                result.Bytes += bytes;
                result.ZeroFrames += bytes == 0 ? 1 : 0;
                (window, windowFrames) = fighting ? (window + bytes, windowFrames + 1) : (0, 0);
                if (windowFrames == WindowFrames)
                {
                    result.FightWindows++;
                    result.LeastWindow = Math.Min(result.LeastWindow ?? long.MaxValue, window);
                    (window, windowFrames) = (0, 0);
                }
            }

            result.Outcome = GameManager.Instance?.State.ToString() ?? "none";
            return result;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static int AliveEnemies()
    {
        var alive = 0;
        foreach (var spawned in LevelEnemyManager.Instance?.listEnemySpawned ?? [])
        {
            if (spawned is { IsDestroyed: false, ActiveInHierarchy: true } && spawned.GetComponent<Enemy>() is { currentHealth: > 0 })
            {
                alive++;
            }
        }

        return alive;
    }

    private sealed class Result
    {
        public string Outcome = "";
        public long Frames;
        public long Bytes;
        public long ZeroFrames;
        public int FightWindows;
        public long? LeastWindow;
    }
}
