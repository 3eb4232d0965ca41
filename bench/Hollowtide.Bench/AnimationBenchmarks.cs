/*
 * Puts the two animation crowds under BenchmarkDotNet, each with a setup of its own. A setup loads
 * the clips into a new Runtime, builds just the crowd its benchmark needs and runs one frame, all
 * outside the measured time. The benchmark methods then set triggers and call the animation system
 * directly. LoadAnimations has to come before either builder, because the builders create their
 * objects in the runtime it stores.
 */
using BenchmarkDotNet.Attributes;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;

namespace Hollowtide.Bench;

/// <summary>
/// The animation pass of a crowded wave: 200 walker rigs walking, idling and striking, with their events;
/// and 200 of the shipped zombies of every kind (10 parts, full poses with colour), striking and flinching.
/// </summary>
public class AnimationBenchmarks
{
    private Runtime _runtime = null!;
    private IFrameSystem _system = null!;
    /// <summary>
    /// Only the list belonging to the benchmark being run is filled by its setup; the other one may
    /// still be null.
    /// </summary>
    private List<Animator> _walkers = null!;
    private List<Animator> _zombies = null!;
    /// <summary>
    /// Counts benchmark calls to choose the next animator. The setups don't reset it, and the
    /// modulo wraps it round the crowd.
    /// </summary>
    private int _frame;

    /// <summary>
    /// Target ties this setup to Rigs alone, so zombies are not built for the walker measurement.
    /// </summary>
    [GlobalSetup(Target = nameof(Rigs))]
    public void SetupRigs()
    {
        LoadAnimations();
        _walkers = BuildWalkers();
        _runtime.Frame(1f / 60f);
    }

    [GlobalSetup(Target = nameof(Zombies))]
    public void SetupZombies()
    {
        LoadAnimations();
        _zombies = BuildZombies();
        _runtime.Frame(1f / 60f);
    }

    [Benchmark(Description = "animation pass: 200 rigs × 6 parts")]
    public void Rigs()
    {
        // A few strikes each frame keep transitions, triggers and events in the measurement.
        _walkers[_frame++ % _walkers.Count].SetTrigger("attack");
        // Updates the animation system only; a full runtime frame would add the cost of other work
        // to the result.
        _system.Update();
    }

    [Benchmark(Description = "animation pass: 200 game zombies × 10 parts, full poses")]
    public void Zombies()
    {
        _zombies[_frame % _zombies.Count].SetTrigger("melee");
        // The two triggers usually land on different zombies: call 1 uses 1 and 7, call 30 uses 30
        // and 210 % 200 = 10. They meet when the counter is a multiple of 100.
        _zombies[(_frame * 7) % _zombies.Count].SetTrigger("hit");
        _frame++;
        _system.Update();
    }

    private void LoadAnimations()
    {
        var errors = new ContentErrors();
        _runtime = new Runtime(seed: 1);
        AnimationLibrary.LoadInto(_runtime, Path.Combine(ContentFolder.Find(), "animations"), errors);
        // Any content error stops the benchmark, so no figures are taken from a partly loaded set
        // of clips.
        if (errors.Count > 0)
        {
            throw new InvalidOperationException(string.Join(Environment.NewLine, errors.All));
        }

        _system = (IFrameSystem)_runtime.Animation();
    }

    private List<Animator> BuildWalkers()
    {
        var controller = _runtime.Resources.Load<AnimatorController>("test_walker")!;
        var animators = new List<Animator>();
        for (var i = 0; i < 200; i++)
        {
            var root = _runtime.CreateObject("walker " + i);
            var body = _runtime.CreateObject("Body", root.Transform);
            foreach (var part in new[] { "Head", "ArmR", "ArmL" })
            {
                _runtime.CreateObject(part, body.Transform);
            }

            _runtime.CreateObject("LegL", root.Transform);
            _runtime.CreateObject("LegR", root.Transform);
            root.AddComponent<Striker>();
            var animator = new Animator { controller = controller };
            root.AddComponent(animator);
            // Every third walker, starting with the first, has speed 0 and the rest have speed 1,
            // giving 67 and 133.
            animator.SetFloat("speed", i % 3 == 0 ? 0f : 1f);
            animators.Add(animator);
        }

        return animators;
    }

    private List<Animator> BuildZombies()
    {
        var controller = _runtime.Resources.Load<AnimatorController>("zombie")
            ?? throw new InvalidOperationException("no zombie controller in content/animations");
        string[] kinds = ["walker", "runner", "brute", "burrower", "exploder", "spitter", "summoner"];
        var sets = kinds.Select(k => _runtime.Resources.Load<AnimatorOverrideSet>("zombie_" + k)).ToArray();
        // Clips of one kind may move parts that another kind's clips don't, so the paths of all of
        // them are merged before building. Every zombie then has every part, whichever override
        // set it gets.
        var paths = controller.Clips.Concat(sets.Where(s => s is not null).SelectMany(s => s!.Replacements.Values))
            .SelectMany(c => c.Parts).Select(p => p.Path).Distinct().ToArray();
        var animators = new List<Animator>();
        for (var i = 0; i < 200; i++)
        {
            var root = _runtime.CreateObject("zombie " + i);
            foreach (var path in paths)
            {
                var parent = root.Transform;
                foreach (var part in path.Split('/'))
                {
                    // Walks the path one name at a time, creating only the missing steps, so paths
                    // with a common start share the same parent objects.
                    parent = parent.Find(part) ?? _runtime.CreateObject(part, parent).Transform;
                }
            }

            root.AddComponent<ZombieEvents>();
            var animator = new Animator { controller = controller, overrideSet = sets[i % sets.Length] };
            root.AddComponent(animator);
            // Zombies 0, 4, 8 and so on stand at speed 0: 50 of the 200.
            animator.SetFloat("speed", i % 4 == 0 ? 0f : 1f);
            animators.Add(animator);
        }

        return animators;
    }

    private sealed class ZombieEvents : Component
    {
        /// <summary>
        /// Goes up at a strike's start and down at its end, so it holds the starts not yet matched
        /// by an end.
        /// </summary>
        public int strikes;

        public void AnimMeleeAttackStart() => strikes++;

        public void AnimMeleeAttackEnd() => strikes--;
    }

    private sealed class Striker : Component
    {
        public int hits;

        public void Hit() => hits++;

        public void Footstep(string side) => hits += side.Length > 0 ? 0 : 1;

        public void Fallen() => hits++;
    }
}
