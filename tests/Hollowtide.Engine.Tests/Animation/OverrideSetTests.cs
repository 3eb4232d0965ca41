/*
 * Checks that an override set changes which clip a state plays, along with its length and events,
 * and that clip lengths can be asked for by name. The tests build walkers from the shared fixture,
 * set parameters or swap the set, advance frames, and then read the current state or the event
 * log. A frame must pass before a trigger shows in the state, whereas a new set changes the length
 * lookup at once.
 */
using Hollowtide.Engine.Animation;

namespace Hollowtide.Engine.Tests.Animation;

/// <summary>Override sets and clip lengths, on the walker rig authored in content/animations.</summary>
public sealed class OverrideSetTests
{
    private readonly AnimationFixture _fx = new(File.ReadAllText(Path.Combine(AnimationFixture.ContentFolder, "test_walker.json")), "test_walker.json");

    private (Animator Animator, EventLog Events) Walker(string name = "walker") =>
        _fx.Make("test_walker", name, "Body/Head", "Body/ArmR", "Body/ArmL", "LegL", "LegR");

    /// <summary>
    /// The name die differs from Die only in case and still reads 0, so the lookup is case
    /// sensitive.
    /// </summary>
    [Theory]
    [InlineData("Die", 1.2f)]
    [InlineData("Idle", 1.0f)]
    [InlineData("Walk", 0.8f)]
    [InlineData("Attack", 0.6f)]
    [InlineData("die", 0f)]
    [InlineData("clipTrigger", 0f)]
    public void Clip_lengths_are_found_by_exact_name(string clip, float length)
    {
        var (animator, _) = Walker();

        Assert.Equal(length, animator.GetClipLength(clip));
    }

    [Fact]
    public void An_unknown_clip_name_reads_0_and_warns_once()
    {
        var (animator, _) = Walker();
        var (other, _) = Walker("other");

        // Three lookups by two animators give one warning, so the memory of names already warned
        // about is not kept per animator.
        animator.GetClipLength("Dead");
        animator.GetClipLength("Dead");
        other.GetClipLength("Dead");

        Assert.Single(_fx.Log.Warnings, w => w.Contains("'Dead'", StringComparison.Ordinal));
    }

    [Fact]
    public void An_override_set_swaps_the_clip_its_length_and_its_events_and_can_change_at_run_time()
    {
        var (animator, events) = Walker();
        var heavy = _fx.Library.OverrideSets["test_walker_heavy"];

        animator.overrideSet = heavy;
        Assert.Equal(0.9f, animator.GetClipLength("Attack"));
        // The replacement's own name finds it too.
        Assert.Equal(0.9f, animator.GetClipLength("AttackHeavy"));
        Assert.Equal(1.2f, animator.GetClipLength("Die"));

        animator.SetTrigger("attack");
        _fx.Frames(1, 1f / 60f);
        Assert.Equal("AttackHeavy", animator.CurrentState.ClipName);
        Assert.Equal(0.9f, animator.CurrentState.Length);
        // The first frame only starts the clip; 30 more frames of 1/60 s reach 0.5 s, so the log
        // shows 31/60, or 0.517.
        _fx.Frames(60, 1f / 60f);
        // The heavy strike lands at 0.5 s into its clip, which began after the first frame.
        Assert.Equal(["Hit@0.517"], events.calls);

        animator.overrideSet = null;
        Assert.Equal(0.6f, animator.GetClipLength("Attack"));
        animator.SetTrigger("attack");
        _fx.Frames(60, 1f / 60f);
        Assert.Equal(2, events.calls.Count);
        Assert.Equal("Idle", animator.CurrentState.Name);
    }

    [Fact]
    public void Swapping_sets_mid_clip_keeps_the_state_and_its_time()
    {
        var (animator, _) = Walker();
        animator.SetTrigger("attack");
        _fx.Frames(3);

        animator.overrideSet = _fx.Library.OverrideSets["test_walker_heavy"];
        _fx.Frames(1);

        Assert.Equal("Attack", animator.CurrentState.Name);
        Assert.Equal("AttackHeavy", animator.CurrentState.ClipName);
        // The time in seconds is kept, not the fraction: 0.375 over the new 0.9 is about 0.417,
        // while the old length 0.6 would give 0.625.
        Assert.Equal(0.375f / 0.9f, animator.CurrentState.NormalizedTime, 3);
    }

    [Fact]
    public void The_walker_walks_by_speed_strikes_by_trigger_and_falls_for_good()
    {
        var (animator, events) = Walker();
        var legL = animator.Transform.Find("LegL")!;

        animator.SetFloat("speed", 1f);
        _fx.Frames(2, 0.1f);
        Assert.Equal("Walk", animator.CurrentState.Name);
        Assert.NotEqual(0f, legL.LocalRotation.Z);
        Assert.Equal(["Footstep:left"], events.calls);

        animator.SetFloat("speed", 0f);
        _fx.Frames(1, 0.1f);
        animator.SetTrigger("attack");
        _fx.Frames(1, 0.1f);
        Assert.Equal("Attack", animator.CurrentState.Name);

        // Both parameters are pending for the same frame, so this shows that death goes first.
        // Twenty frames of 0.1 s are 2 s, enough for the 1.2 s Die clip to finish.
        animator.SetBool("isDead", true);
        animator.SetTrigger("attack");
        _fx.Frames(20, 0.1f);
        Assert.Equal("Die", animator.CurrentState.Name);
        Assert.Contains("Fallen", events.calls);
        // A strike asked for after death stays pending: the dead do not strike.
        Assert.True(animator.GetBool("attack"));
    }
}
