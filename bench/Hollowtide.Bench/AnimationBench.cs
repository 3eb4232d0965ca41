/*
 * Times the animation system's Update on its own, first for 200 small test rigs and then for 200
 * shipped zombies. Run loads the clips into one Runtime, builds the walkers, measures them, and
 * hands the same runtime to RunGameZombies for the second crowd. Each crowd runs one whole frame
 * before its measurement, and every timed call sets triggers before updating, so the animators
 * keep changing state. Striker and ZombieEvents sit on the rig roots to answer the clips' events.
 */
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;

namespace Hollowtide.Bench;

/// <summary>The animation pass of a crowded wave: 200 walker rigs walking, idling and striking, with their events.</summary>
public static class AnimationBench
{
    public static void Run()
    {
        var errors = new ContentErrors();
        var runtime = new Runtime(seed: 1);
        AnimationLibrary.LoadInto(runtime, ContentFolder(), errors);
        // Content errors are only printed here; the run goes on with whatever did load.
        foreach (var error in errors.All)
        {
            Console.WriteLine(error);
        }

        var controller = runtime.Resources.Load<AnimatorController>("test_walker")!;
        var animators = new List<Animator>();
        for (var i = 0; i < 200; i++)
        {
            var root = runtime.CreateObject("walker " + i);
            var body = runtime.CreateObject("Body", root.Transform);
            foreach (var part in new[] { "Head", "ArmR", "ArmL" })
            {
                runtime.CreateObject(part, body.Transform);
            }

            runtime.CreateObject("LegL", root.Transform);
            runtime.CreateObject("LegR", root.Transform);
            root.AddComponent<Striker>();
            var animator = new Animator { controller = controller };
            root.AddComponent(animator);
            // Speed 0 goes to i = 0, 3, ... 198, which is 67 walkers; the other 133 get speed 1,
            // so both states are in the crowd.
            animator.SetFloat("speed", i % 3 == 0 ? 0f : 1f);
            animators.Add(animator);
        }

        var frame = 0;
        // Holding the system itself lets the timed code call Update without the rest of a runtime
        // frame.
        var system = (IFrameSystem)runtime.Animation();
        runtime.Frame(1f / 60f);
        Measure.Print(Measure.Run("animation pass: 200 rigs × 6 parts", () =>
        {
            // A few strikes each frame keep transitions, triggers and events in the measurement.
            animators[frame++ % animators.Count].SetTrigger("attack");
            system.Update();
        }, callsPerRound: 600, rounds: 15, warmupRounds: 5));

        RunGameZombies(runtime);
    }

    /// <summary>
    /// The shipped zombie content: 200 enemies of every kind (10 parts, full poses with colour), walking,
    /// idling, striking and flinching, with their strike events answered.
    /// </summary>
    private static void RunGameZombies(Runtime runtime)
    {
        var controller = runtime.Resources.Load<AnimatorController>("zombie");
        // The walker figures are already printed by now, so a missing controller skips only this
        // second measurement.
        if (controller is null)
        {
            Console.WriteLine("no zombie controller in content/animations");
            return;
        }

        string[] kinds = ["walker", "runner", "brute", "burrower", "exploder", "spitter", "summoner"];
        var sets = kinds.Select(k => runtime.Resources.Load<AnimatorOverrideSet>("zombie_" + k)).ToArray();
        // Gathers each distinct part path used by the base clips or any kind's replacement clips,
        // so one rig shape serves all kinds. A set that failed to load stays null in the array and
        // is skipped here.
        var paths = controller.Clips.Concat(sets.Where(s => s is not null).SelectMany(s => s!.Replacements.Values))
            .SelectMany(c => c.Parts).Select(p => p.Path).Distinct().ToArray();
        var animators = new List<Animator>();
        for (var i = 0; i < 200; i++)
        {
            var root = runtime.CreateObject("zombie " + i);
            foreach (var path in paths)
            {
                var parent = root.Transform;
                foreach (var part in path.Split('/'))
                {
                    // Reuses a child that an earlier path made: after "A/B", the path "A/C" finds
                    // A and creates only C. Without the lookup, shared parents would be
                    // duplicated.
                    parent = parent.Find(part) ?? runtime.CreateObject(part, parent).Transform;
                }
            }

            root.AddComponent<ZombieEvents>();
            // Kinds are dealt out in turn; 200 over 7 gives the first four kinds 29 zombies and
            // the other three 28.
            var animator = new Animator { controller = controller, overrideSet = sets[i % sets.Length] };
            root.AddComponent(animator);
            animator.SetFloat("speed", i % 4 == 0 ? 0f : 1f);
            animators.Add(animator);
        }

        var frame = 0;
        var system = (IFrameSystem)runtime.Animation();
        runtime.Frame(1f / 60f);
        Measure.Print(Measure.Run("animation pass: 200 game zombies × 10 parts, full poses", () =>
        {
            animators[frame % animators.Count].SetTrigger("melee");
            // Steps by 7, which shares no factor with 200, so 200 calls hit each zombie once,
            // mostly not the one striking: frame 1 strikes zombie 1 and hits zombie 7.
            animators[(frame * 7) % animators.Count].SetTrigger("hit");
            frame++;
            system.Update();
        }, callsPerRound: 600, rounds: 15, warmupRounds: 5));
    }

    private sealed class ZombieEvents : Component
    {
        public int strikes;

        public void AnimMeleeAttackStart() => strikes++;

        public void AnimMeleeAttackEnd() => strikes--;
    }

    /// <summary>
    /// Climbs from the program's folder to the one holding the solution file; if none is found, the
    /// path is relative to the working directory.
    /// </summary>
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Hollowtide.slnx")))
            {
                return Path.Combine(dir.FullName, "content", "animations");
            }
        }

        return Path.Combine("content", "animations");
    }

    private sealed class Striker : Component
    {
        public int hits;

        public void Hit() => hits++;

        /// <summary>
        /// Reads its argument but adds nothing for a non-empty side; only an empty string counts as
        /// a hit.
        /// </summary>
        public void Footstep(string side) => hits += side.Length > 0 ? 0 : 1;

        public void Fallen() => hits++;
    }
}
