/*
 * Checks the clip length lookup on a small controller and on the inputs that have no answer.
 * Controller also serves the tests of AnimDisableAuto, which times itself by such a clip.
 */
using Hollowtide.Engine.Animation;
using Hollowtide.Game.Helpers;

namespace Hollowtide.Game.Tests.Helpers;

public sealed class AnimationHelperTests
{
    /// <summary>
    /// Makes one state per clip in the given order, none of them looping.
    /// </summary>
    internal static AnimatorController Controller(params (string Clip, float Length)[] clips) =>
        new("effect", [], [.. clips.Select(c => new AnimatorState(c.Clip, new AnimationClip(c.Clip, c.Length, loop: false)))], []);

    [Fact]
    public void The_length_is_that_of_the_first_clip_with_exactly_that_name_and_zero_otherwise()
    {
        var game = new GameFixture();
        var animator = game.Spawn<Animator>("Effect", a => a.controller = Controller(("Idle", 1f), ("clipTrigger", 0.6f), ("cliptrigger", 2f)));
        var bare = game.Spawn<Animator>("Bare");

        Assert.Equal(0.6f, AnimationHelper.getAnimationLength(animator, "clipTrigger"));
        // Zero stands for an unknown name, an animator without a controller and no animator at
        // all.
        Assert.Equal(0f, AnimationHelper.getAnimationLength(animator, "Missing"));
        Assert.Equal(0f, AnimationHelper.getAnimationLength(bare, "clipTrigger"));
        Assert.Equal(0f, AnimationHelper.getAnimationLength(null, "clipTrigger"));
    }
}
