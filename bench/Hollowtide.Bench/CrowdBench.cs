/*
 * Measures how the cost of a frame and of three of its parts changes with the number of walkers.
 * Run goes through the sizes round by round, and Measure builds a new headless session for each
 * sample, fills it with walkers and returns one Figures. Inside Measure, Frames drives whole
 * frames while Time repeats a single part between frames. Cell and Ratio then reduce the collected
 * figures to a median with its range. The order within Measure matters, because the parts are
 * timed in the crowd that the earlier frames have left behind.
 */
using System.Diagnostics;
using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Menus;

namespace Hollowtide.Bench;

/// <summary>
/// Walkers from the shipped template chasing the player in level 1, headless: the whole frame, and the
/// enemies' look-ahead, a physics step and the animation pass each timed on their own in the same crowd,
/// for a small and a large crowd, as the median (and range) of interleaved rounds.
/// </summary>
internal static class CrowdBench
{
    private const int Rounds = 5;
    private const int TimedFrames = 240;
    private const int Repeats = 60;

    public static void Run(IReadOnlyList<int> sizes, TextWriter output)
    {
        if (sizes.Count == 0)
        {
            sizes = [100, 1_000];
        }

        output.WriteLine($"Hollowtide crowd benchmark: walkers chasing the player in level 1, headless; µs per frame, median of {Rounds} interleaved rounds (range)");
        output.WriteLine();
        // Keyed by size, so a size given twice makes ToDictionary throw.
        var results = sizes.ToDictionary(n => n, _ => new List<Figures>());
        // Round -1 is measured like the others but its figures are dropped, which leaves JIT and
        // first-use costs out of the table.
        for (var round = -1; round < Rounds; round++)
        {
            // Going through the sizes inside a round spreads slow drift of the machine over them,
            // rather than loading it onto whichever size runs last.
            foreach (var n in sizes)
            {
                var figures = Measure(n);
                if (round >= 0)
                {
                    results[n].Add(figures);
                }
            }
        }

        output.WriteLine($"{"walkers",8} | {"frame",22} | {"look-ahead",22} | {"physics step",22} | {"animation",22}");
        foreach (var n in sizes)
        {
            var runs = results[n];
            output.WriteLine($"{n,8} | {Cell(runs, f => f.Frame)} | {Cell(runs, f => f.LookAhead)} | {Cell(runs, f => f.Physics)} | {Cell(runs, f => f.Animation)}");
        }

        if (sizes.Count >= 2)
        {
            // The first and last sizes are compared in the order given, with no sorting, so the
            // labels "small" and "large" hold only for an ascending list.
            var (small, large) = (results[sizes[0]], results[sizes[^1]]);
            output.WriteLine();
            output.WriteLine($"{sizes[^1]} vs {sizes[0]} walkers: frame {Ratio(large, small, f => f.Frame)}, look-ahead {Ratio(large, small, f => f.LookAhead)}, physics {Ratio(large, small, f => f.Physics)}, animation {Ratio(large, small, f => f.Animation)}");
        }

        output.WriteLine("frame: one whole frame of the game; look-ahead: every walker's player check once; physics step: one fixed step;");
        output.WriteLine("animation: one pass of the animation system. The parts are timed between frames, in the same crowd.");
    }

    private static Figures Measure(int walkers)
    {
        var dataDir = Directory.CreateTempSubdirectory("hollowtide-crowdbench-").FullName;
        try
        {
            var options = new LaunchOptions { Headless = true, Level = 1, DataDir = dataDir };
            using var session = GameLauncher.GameSession.Create(options);
            session.InstallHeadlessAudio();
            if (!session.LoadContentAndStart(paintArt: null))
            {
                throw new InvalidOperationException("Level 1 did not start");
            }

            var runtime = session.Runtime;
            runtime.Frame(GameLauncher.HeadlessFrameTime);
            MenuManager.Instance!.BeginGame();
            Frames(runtime, 30);
            var player = GameManager.Instance!.Player!;
            (player.health, player.currentHealth) = (1_000_000, 1_000_000);
            var template = runtime.Resources.Load<GameObject>("Enemies/Walker") ?? throw new InvalidOperationException("no Walker template");
            var at = player.Transform.Position;
            var crowd = new List<Enemy>();
            for (var i = 0; i < walkers; i++)
            {
                // Both sides of the player, near and far, in a band a few rows deep.
                var side = i % 2 == 0 ? 1f : -1f;
                // Integer division comes first in both terms. Walkers 0 and 1 stand 2 units right
                // and left of the player, walker 199 stands 2 + 99 × 0.35 = 36.65 units to the
                // left, and walker 200 starts the next row, 0.05 higher, at 2 units again.
                var offset = new Vector3(side * (2f + (i / 2 % 100 * 0.35f)), i / 200 * 0.05f, 0f);
                var enemy = runtime.Instantiate(template, at + offset, Quaternion.Identity).GetComponent<Enemy>()!;
                (enemy.health, enemy.currentHealth) = (1_000_000, 1_000_000);
                crowd.Add(enemy);
            }

            // These 120 frames go untimed, so the cost of the spawn itself and the first moves of
            // the chase stay out of the frame figure.
            Frames(runtime, 120);
            var frame = Frames(runtime, TimedFrames) / TimedFrames;
            var detectors = crowd.Select(e => e.GetComponent<CheckTargetHelper>()).OfType<CheckTargetHelper>().ToList();
            var lookAhead = Time(() =>
            {
                foreach (var detector in detectors)
                {
                    detector.CheckTarget(detector.dir);
                }
            });
            var world = runtime.Physics();
            // The world really advances here, by the untimed call plus 60 timed ones, so the
            // animation pass below sees the crowd after those steps.
            var physics = Time(() => world.Step(runtime.Time.FixedDeltaTime));
            IFrameSystem animation = runtime.Animation();
            var animate = Time(animation.Update);
            return new Figures(frame, lookAhead, physics, animate);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static double Frames(Runtime runtime, int frames)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            runtime.Frame(GameLauncher.HeadlessFrameTime);
        }

        return watch.Elapsed.TotalMicroseconds;
    }

    /// <summary>
    /// Calls the part once untimed, then returns the mean time in microseconds of the Repeats calls
    /// that follow.
    /// </summary>
    private static double Time(Action part)
    {
        part();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Repeats; i++)
        {
            part();
        }

        return watch.Elapsed.TotalMicroseconds / Repeats;
    }

    private static string Cell(List<Figures> runs, Func<Figures, double> pick)
    {
        // Sorting puts the least and greatest at the ends and the median at index Count / 2, which
        // is index 2 for 5 rounds.
        var values = runs.Select(pick).Order().ToList();
        return $"{values[values.Count / 2],8:0} ({values[0],5:0}–{values[^1],5:0})";
    }

    private static string Ratio(List<Figures> large, List<Figures> small, Func<Figures, double> pick)
    {
        // Zip pairs samples of the same round, so this is the median of the per-round ratios, not
        // the ratio of two medians, and a slow round affects both halves of its pair.
        var ratios = large.Zip(small, (l, s) => pick(l) / pick(s)).Order().ToList();
        return $"{ratios[ratios.Count / 2]:0.0}× ({ratios[0]:0.0}–{ratios[^1]:0.0})";
    }

    private readonly record struct Figures(double Frame, double LookAhead, double Physics, double Animation);
}
