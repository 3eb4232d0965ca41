/*
 * Tests the shipped animation content against what the game relies on, both as data and in motion.
 * One library is loaded on first use and shared by the tests, so they must only read it. The data
 * tests look up controllers, clips and events, with Played finding the clip an override set really
 * plays. The motion tests call Make for a fresh runtime with an animator and a GameReceiver, set
 * parameters, run frames, and then read the state or the journal of calls.
 */
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Art;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Tests.Animation;

/// <summary>Stands in for the game's components: answers every operation the character clips call and writes it down.</summary>
public sealed class GameReceiver : Component
{
    /// <summary>
    /// Holds the calls in the order they came. The gun test looks for one call after another, and
    /// the strike test compares the whole list, so order and repeats matter.
    /// </summary>
    public List<string> calls = [];

    /// <summary>
    /// The clip's event carries the text SWAPPING, which arrives here as the enum member of that
    /// name and is logged as SetState:SWAPPING.
    /// </summary>
    public void SetState(GunHandlerState state) => calls.Add("SetState:" + state);

    /// <summary>
    /// The method names are matched with the operation text in the clips, so the spelling here has
    /// to stay as the content has it.
    /// </summary>
    public void SetAvailabeAfterSwap() => calls.Add("SetAvailabeAfterSwap");

    public void ReloadGun() => calls.Add("ReloadGun");

    public void AnimMeleeAttackStart() => calls.Add("AnimMeleeAttackStart");

    public void AnimMeleeAttackEnd() => calls.Add("AnimMeleeAttackEnd");

    public void AllowCheckAttack() => calls.Add("AllowCheckAttack");

    public void AnimSummonMinion() => calls.Add("AnimSummonMinion");

    public void AnimThrowRelease() => calls.Add("AnimThrowRelease");
}

/// <summary>The gun handling states as the player's events name them.</summary>
public enum GunHandlerState
{
    AVAILABLE,
    SWAPPING,
    RELOADING,
    EMPTY,
}

/// <summary>
/// The animation content the game ships: it loads cleanly, names what the game's components set and
/// answer, fits its rigs, and behaves as the gun handling and the enemies rely on.
/// </summary>
public sealed class GameAnimationContentTests
{
    /// <summary>
    /// Suffixes of the soldier_ override sets. The machete is left out and added only where the
    /// sets' existence is checked, so the swap event tests do not ask it for gun events.
    /// </summary>
    private static readonly string[] s_guns = ["rifle", "smg", "shotgun", "hmg", "pistol", "dual", "magnum", "carbine"];
    /// <summary>
    /// Suffixes of the zombie_ override sets; apart from walker they are also the names of the
    /// rigs.
    /// </summary>
    private static readonly string[] s_kinds = ["walker", "runner", "brute", "burrower", "exploder", "spitter", "summoner"];

    private static readonly Lazy<(AnimationLibrary Library, ContentErrors Errors)> s_content = new(() =>
    {
        var errors = new ContentErrors();
        return (AnimationLibrary.Load(AnimationFixture.ContentFolder, errors), errors);
    });

    private static AnimationLibrary Library => s_content.Value.Library;

    [Fact]
    public void The_game_animations_load_with_no_errors() =>
        Assert.Empty(s_content.Value.Errors.All.Select(e => e.ToString()));

    /// <summary>
    /// The type matters as well as the name: a trigger is used up by the transition it starts,
    /// while a bool stays until it is changed.
    /// </summary>
    public static TheoryData<string, string, AnimatorParameterType> Parameters => new()
    {
        { "soldier", "speed", AnimatorParameterType.Float },
        { "soldier", "shoot", AnimatorParameterType.Trigger },
        { "soldier", "swap-gun", AnimatorParameterType.Trigger },
        { "soldier", "melee-attack", AnimatorParameterType.Trigger },
        { "soldier", "reload", AnimatorParameterType.Trigger },
        { "soldier", "hurt", AnimatorParameterType.Trigger },
        { "soldier", "dead", AnimatorParameterType.Trigger },
        { "soldier", "reloading", AnimatorParameterType.Bool },
        { "soldier", "isReloadPerShootNeeded", AnimatorParameterType.Bool },
        { "zombie", "speed", AnimatorParameterType.Float },
        { "zombie", "isRunning", AnimatorParameterType.Bool },
        { "zombie", "isDead", AnimatorParameterType.Bool },
        { "zombie", "isFreezing", AnimatorParameterType.Bool },
        { "zombie", "isLighting", AnimatorParameterType.Bool },
        { "zombie", "isPoisoning", AnimatorParameterType.Bool },
        { "zombie", "hit", AnimatorParameterType.Trigger },
        { "zombie", "melee", AnimatorParameterType.Trigger },
        { "zombie", "stun", AnimatorParameterType.Trigger },
        { "zombie", "callMinion", AnimatorParameterType.Trigger },
        { "zombie", "spawn", AnimatorParameterType.Trigger },
        { "zombie", "showup", AnimatorParameterType.Trigger },
        { "zombie", "throw", AnimatorParameterType.Trigger },
        { "follower", "isMoving", AnimatorParameterType.Bool },
        { "follower", "hurt", AnimatorParameterType.Trigger },
        { "follower", "dead", AnimatorParameterType.Trigger },
        { "helicopter", "show", AnimatorParameterType.Bool },
        { "helicopter", "flyaway", AnimatorParameterType.Trigger },
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void Controllers_have_the_parameters_the_game_sets(string controller, string parameter, AnimatorParameterType type)
    {
        var c = Library.Controllers[controller];

        var index = c.FindParameter(parameter);

        Assert.True(index >= 0, $"controller '{controller}' has no parameter '{parameter}'");
        Assert.Equal(type, c.Parameters[index].Type);
    }

    public static TheoryData<string, string, string, string?> Calls()
    {
        var data = new TheoryData<string, string, string, string?>();
        foreach (var gun in s_guns)
        {
            data.Add("soldier_" + gun, "Swap", "SetState", "SWAPPING");
            data.Add("soldier_" + gun, "Swap", "SetAvailabeAfterSwap", null);
        }

        // These guns reload from the shot itself, and firing on the move plays another clip, so
        // both clips need the event.
        foreach (var gun in new[] { "shotgun", "magnum" })
        {
            data.Add("soldier_" + gun, "Shoot", "ReloadGun", null);
            data.Add("soldier_" + gun, "WalkShoot", "ReloadGun", null);
        }

        foreach (var kind in s_kinds)
        {
            data.Add("zombie_" + kind, "Attack", "AnimMeleeAttackStart", null);
            data.Add("zombie_" + kind, "Attack", "AnimMeleeAttackEnd", null);
        }

        data.Add("zombie_summoner", "CallMinion", "AnimSummonMinion", null);
        data.Add("zombie_summoner", "CallMinion", "AllowCheckAttack", null);
        data.Add("zombie_spitter", "Throw", "AnimThrowRelease", null);
        return data;
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void Played_clips_call_the_operations_the_game_answers(string overrideSet, string clipName, string operation, string? argument)
    {
        var clip = Played(overrideSet, clipName);

        Assert.Contains(clip.Events, e => e.Operation == operation && (argument is null || Equals(e.Argument, argument)));
    }

    [Fact]
    public void A_gun_change_frees_the_gun_at_its_end_and_a_strike_lands_after_its_wind_up()
    {
        foreach (var gun in s_guns)
        {
            var swap = Played("soldier_" + gun, "Swap");
            // Single also fails on a second event of the same name, so each swap clip locks the
            // gun once, at its very start.
            Assert.Equal(0f, swap.Events.Single(e => e.Operation == "SetState").Time);
            // The gun may fire 0.3 s after a change; the animation must not keep it locked much longer.
            Assert.InRange(swap.Events.Single(e => e.Operation == "SetAvailabeAfterSwap").Time, 0.25f, swap.Length);
        }

        foreach (var kind in s_kinds)
        {
            var attack = Played("zombie_" + kind, "Attack");
            var start = attack.Events.Single(e => e.Operation == "AnimMeleeAttackStart").Time;
            var end = attack.Events.Single(e => e.Operation == "AnimMeleeAttackEnd").Time;
            // Both events lie strictly inside the clip: with a strike at 0.2 and an end equal to
            // the clip's length, the check fails.
            Assert.True(start >= 0.2f && start < end && end < attack.Length, $"zombie_{kind}: strike at {start} s, end at {end} s of {attack.Length} s");
        }
    }

    [Fact]
    public void Every_gun_and_enemy_kind_has_an_override_set_and_every_kind_a_Die_clip()
    {
        Assert.All(s_guns.Append("machete"), gun => Assert.Same(Library.Controllers["soldier"], Library.OverrideSets["soldier_" + gun].Controller));
        Assert.All(s_kinds, kind =>
        {
            var die = Played("zombie_" + kind, "Die");
            Assert.False(die.Loop);
            Assert.True(die.Length > 0.3f);
        });
    }

    [Fact]
    public void Every_part_path_is_a_chain_of_its_rig_and_every_picture_is_drawn()
    {
        // Load errors of the art go unread here; ArtContentTests asserts on them.
        var art = ArtLibrary.Load(Repository.Content, new ContentErrors());
        // Faults are gathered rather than asserted one by one, so a single run names them all.
        // Distinct drops the repeats that come from a clip reached more than once.
        var faults = new List<string>();
        foreach (var (clip, rigName) in ClipsWithTheirRigs())
        {
            if (art.Rig(rigName) is not { } rig)
            {
                faults.Add($"{clip.Key}: no rig '{rigName}'");
                continue;
            }

            foreach (var part in clip.Parts)
            {
                if (!IsChain(rig, part.Path))
                {
                    faults.Add($"{clip.Key}: '{part.Path}' is not a chain of rig '{rigName}'");
                }

                // A part without a picture curve fails the pattern at once and the loop body does
                // not run.
                for (var k = 0; part.Picture is { } pictures && k < pictures.KeyCount; k++)
                {
                    var picture = pictures.PictureOf(k);
                    if (art.Picture(picture) is null)
                    {
                        faults.Add($"{clip.Key}: picture '{picture}' is not in the art set");
                    }
                }
            }
        }

        Assert.Empty(faults.Distinct());
    }

    // Controllers of props.json drive the children of their templates, not a rig; the content tests check those.
    private static readonly HashSet<string> s_notRigs = ["test_walker", "barrel", "affect_zone", "blast", "bolt", "strike_mark", "reward_burst"];

    /// <summary>Each controller's clips on its own rig; an enemy kind's clips on that kind's rig (the walker is the zombie).</summary>
    private static IEnumerable<(AnimationClip Clip, string Rig)> ClipsWithTheirRigs()
    {
        foreach (var (name, controller) in Library.Controllers.Where(c => !s_notRigs.Contains(c.Key)))
        {
            foreach (var clip in controller.Clips)
            {
                yield return (clip, name);
            }
        }

        foreach (var (name, set) in Library.OverrideSets.Where(s => s.Value.Controller?.Name != "test_walker"))
        {
            // zombie_brute gives the rig brute, zombie_walker gives zombie, and soldier_smg gives
            // soldier.
            var rig = set.Controller!.Name == "zombie" && name != "zombie_walker" ? name["zombie_".Length..] : set.Controller.Name;
            // Only replacements are returned here; a clip the set leaves alone comes from the loop
            // above, paired with the controller's own rig.
            foreach (var clip in set.Replacements.Values)
            {
                yield return (clip, rig);
            }
        }
    }

    [Theory]
    [InlineData("hurt")]
    [InlineData("shoot")]
    [InlineData("melee-attack")]
    [InlineData("reload")]
    public void A_gun_change_is_never_cut_short_so_the_gun_is_always_freed(string interruption)
    {
        var (runtime, animator, receiver) = Make("soldier", "soldier_shotgun");
        animator.SetTrigger("swap-gun");
        // This frame lets the swap begin before the interruptions start; otherwise both triggers
        // would compete from the same state.
        runtime.Frame(1f / 60);

        for (var i = 0; i < 60; i++)
        {
            animator.SetTrigger(interruption);
            runtime.Frame(1f / 60);
        }

        // Looking only past the first lock proves the order: a release logged before it would not
        // count.
        var swapped = receiver.calls.IndexOf("SetState:SWAPPING");
        Assert.True(swapped >= 0);
        Assert.Contains("SetAvailabeAfterSwap", receiver.calls.Skip(swapped));
    }

    [Fact]
    public void Firing_while_walking_keeps_the_stride_going_and_stopping_returns_to_the_walk()
    {
        var (runtime, animator, _) = Make("soldier", "soldier_smg");
        animator.SetFloat("speed", 1f);
        runtime.Frame(1f / 60);
        var states = new HashSet<string>();

        // For 1.5 s the trigger is set anew before each frame, and the state is noted after it, so
        // even one frame back in Walk would add a second name.
        for (var i = 0; i < 90; i++)
        {
            animator.SetTrigger("shoot");
            runtime.Frame(1f / 60);
            states.Add(animator.CurrentState.Name);
        }

        Assert.Equal(["WalkShoot"], states);
        for (var i = 0; i < 30; i++)
        {
            runtime.Frame(1f / 60);
        }

        Assert.Equal("Walk", animator.CurrentState.Name);
    }

    [Fact]
    public void A_zombie_under_fire_still_lands_its_strike_and_death_takes_over_from_anything()
    {
        var (runtime, animator, receiver) = Make("zombie", "zombie_brute");
        animator.SetFloat("speed", 1f);
        runtime.Frame(1f / 60);
        animator.SetTrigger("melee");

        // Hits arrive on each of 120 frames, 2 s in all. The exact list compared afterwards fails
        // if a hit cuts the strike off or makes it start again.
        for (var i = 0; i < 120; i++)
        {
            animator.SetTrigger("hit");
            runtime.Frame(1f / 60);
        }

        Assert.Equal(["AnimMeleeAttackStart", "AnimMeleeAttackEnd"], receiver.calls);
        animator.SetBool("isFreezing", true);
        runtime.Frame(1f / 60);
        Assert.Equal("Frozen", animator.CurrentState.Name);
        animator.SetBool("isDead", true);
        // One frame is allowed for leaving Frozen while isFreezing is still true, so death does
        // not wait for the freeze to end.
        runtime.Frame(1f / 60);
        Assert.Equal("Die", animator.CurrentState.Name);
        Assert.Equal(Played("zombie_brute", "Die").Length, animator.GetClipLength("Die"));
    }

    [Theory]
    [InlineData("spawn")]
    [InlineData("showup")]
    public void A_burrower_rises_on_either_entry_trigger_and_then_walks(string trigger)
    {
        var (runtime, animator, _) = Make("zombie", "zombie_burrower");
        animator.SetTrigger(trigger);
        runtime.Frame(1f / 60);
        Assert.Equal("Rise", animator.CurrentState.Name);

        animator.SetFloat("speed", 1f);
        // Speed is already 1 during the rise, yet 70 frames, about 1.17 s, must be enough for it
        // to end and the walk to begin.
        for (var i = 0; i < 70; i++)
        {
            runtime.Frame(1f / 60);
        }

        Assert.Equal("Walk", animator.CurrentState.Name);
    }

    [Fact]
    public void The_helicopter_leaves_when_hidden_comes_back_when_shown_and_flies_off_for_good()
    {
        var (runtime, animator, _) = Make("helicopter", null);
        Assert.Equal("Hover", animator.CurrentState.Name);

        animator.SetBool("show", false);
        Run(runtime, 3f);
        Assert.Equal("Away", animator.CurrentState.Name);
        animator.SetBool("show", true);
        Run(runtime, 3f);
        Assert.Equal("Hover", animator.CurrentState.Name);
        animator.SetTrigger("flyaway");
        // The show parameter is still true here, so FlyAway after 5 s means that it does not bring
        // the helicopter back to Hover.
        Run(runtime, 5f);
        Assert.Equal("FlyAway", animator.CurrentState.Name);
    }

    private static void Run(Runtime runtime, float seconds)
    {
        // Time is summed in floats, so the frame count can be off by one from seconds times 30; 3
        // s is about 90 frames. Zero or less runs none.
        for (var t = 0f; t < seconds; t += 1f / 30)
        {
            runtime.Frame(1f / 30);
        }
    }

    private static AnimationClip Played(string overrideSet, string clipName)
    {
        var set = Library.OverrideSets[overrideSet];
        var controller = set.Controller!;
        // The name is that of the controller's clip, not of its replacement. Resolve then gives
        // the set's replacement, or the same clip when the set has none.
        var original = controller.Clips[controller.FindClip(clipName)];
        return set.Resolve(original);
    }

    /// <summary>
    /// Walks from the last name up to the first. For a/b, b must exist, its parent must be a, and a
    /// must have no parent; b alone fails because a parent is left over.
    /// </summary>
    private static bool IsChain(RigSkeleton rig, string path)
    {
        var names = path.Split('/');
        var at = rig.IndexOf(names[^1]);
        for (var i = names.Length - 1; i >= 0; i--)
        {
            if (at < 0 || rig.Parts[at].Name != names[i])
            {
                return false;
            }

            at = rig.ParentOf(at);
        }

        return at < 0;
    }

    /// <summary>A character with every part its controller's clips name, an animator and the stand-in receiver.</summary>
    private static (Runtime Runtime, Animator Animator, GameReceiver Receiver) Make(string controllerName, string? overrideSet)
    {
        var runtime = new Runtime();
        var controller = Library.Controllers[controllerName];
        var root = runtime.CreateObject(controllerName);
        // Replacement clips of each set on this controller count too, so a part named only by an
        // override still exists whichever set is chosen.
        foreach (var path in controller.Clips.Concat(Library.OverrideSets.Values.Where(s => s.Controller == controller).SelectMany(s => s.Replacements.Values))
                     .SelectMany(c => c.Parts).Select(p => p.Path).Distinct())
        {
            var parent = root.Transform;
            foreach (var part in path.Split('/'))
            {
                // Paths with a common start share their objects: a/b and a/c make one a with two
                // children.
                parent = parent.Find(part) ?? runtime.CreateObject(part, parent).Transform;
            }
        }

        var receiver = root.AddComponent<GameReceiver>();
        // The controller and set are given before the animator joins the object, so its state can
        // be read at once, as the helicopter test does before any frame.
        var animator = new Animator
        {
            controller = controller,
            overrideSet = overrideSet is null ? null : Library.OverrideSets[overrideSet],
        };
        root.AddComponent(animator);
        return (runtime, animator, receiver);
    }
}
