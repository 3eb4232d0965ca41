/*
 * Runs movers at 20 and 10 frames a second, where one step can be longer than the distance left to
 * the target. Each test sets the host's frame time first, then steps frame by frame or by seconds
 * and checks where the follower, a walker or the autoplay bot ends up. Checks made inside the
 * loops catch an overshoot that a later frame would undo.
 */
using System.Numerics;
using Hollowtide.Game.Autoplay;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Player;
using Hollowtide.Game.Tests.Enemies;
using Hollowtide.Game.Tests.Player;

namespace Hollowtide.Game.Tests.Levels;

/// <summary>On a slow machine one frame's step is long: no mover may pass its target, or swing about it for ever.</summary>
public sealed class SlowFrameMovementTests
{
    public static TheoryData<float> SlowFrames => [1f / 20f, 1f / 10f];

    [Theory]
    [MemberData(nameof(SlowFrames))]
    public void The_follower_stops_at_its_distance_and_boards_at_its_point(float frameTime)
    {
        var rig = PlayerRig.Create();
        rig.Game.Host.FrameTime = frameTime;
        var player = rig.Player.Transform.Position;
        var follower = rig.Game.Spawn<BabeFollower>("Follower", f => f.Transform.Position = player + new Vector3(7.3f, 0f, 0f));

        var nearest = float.PositiveInfinity;
        // Dividing by the frame time keeps the simulated span at three seconds: about 60 frames at
        // 1/20 and 30 at 1/10.
        for (var frame = 0; frame < 3f / frameTime; frame++)
        {
            rig.Step();
            // The closest approach is kept, not the last position, because a follower that ran too
            // near and backed off would otherwise pass.
            nearest = MathF.Min(nearest, Vector3.Distance(follower.Transform.Position, player));
        }

        Assert.False(follower.isMoving);
        Assert.InRange(nearest, follower.stopDistance - 1e-3f, follower.stopDistance + 0.05f);

        follower.MoveToHelicopter(new Vector2(player.X - 4.3f, player.Y));
        rig.Seconds(1.5);
        Assert.False(follower.GameObject.ActiveSelf, $"the follower is at {follower.Transform.Position}, not aboard");
    }

    [Theory]
    [MemberData(nameof(SlowFrames))]
    public void A_walker_closes_on_the_player_without_passing_him(float frameTime)
    {
        var level = new EnemyLevel();
        level.Game.Host.FrameTime = frameTime;
        level.Player!.Transform.Position = new Vector3(0f, 0f, 0f);
        // With no weapon to stop and strike with, it walks right up to him.
        var walker = level.Walker(new Vector2(2.3f, 0.35f), w => (w.walkSpeed, w.delayChasePlayerWhenDetect, w.attackType) = (9f, 0f, ATTACKTYPE.RANGE), facingRight: false);

        for (var frame = 0; frame < 2f / frameTime; frame++)
        {
            level.Step();
            var at = walker.Transform.Position;
            // The walker starts at positive X and Y, so passing the player shows as a negative
            // coordinate. At speed 9 a tenth of a second covers 0.9, so from 2.3 away an unclamped
            // third step would overshoot.
            Assert.True(at.X >= -1e-4f && at.Y >= -1e-4f, $"frame {frame}: the walker at {at} passed the player at the origin");
        }
    }

    [Theory]
    [MemberData(nameof(SlowFrames))]
    public void The_bot_walks_onto_its_goal_and_stands_there(float frameTime)
    {
        var rig = PlayerRig.Create();
        rig.Game.Host.FrameTime = frameTime;
        AutoplayBot.Install(rig.Game.Runtime);
        var player = rig.Player;
        player.Transform.Position = new Vector3(0f, player.limitBelowPos + 0.2f, 0f);

        // A coin the soldier cannot pick up, up the lane and along the street: the bot's goal stays put.
        var goal = rig.Game.Spawn<CoinItem>("Coin", c => c.Transform.Position = new Vector3(3.3f, player.limitBelowPos + 1.35f, 0f));
        rig.Seconds(2);
        var settled = rig.Player.Transform.Position;
        rig.Seconds(0.5);

        var at = rig.Player.Transform.Position;
        Assert.InRange(at.X - goal.Transform.Position.X, -AutoplayBot.GoalTolerance, AutoplayBot.GoalTolerance);
        Assert.InRange(at.Y - goal.Transform.Position.Y, -AutoplayBot.LineTolerance, AutoplayBot.LineTolerance);
        // Being within tolerance is not enough, since a swing could stay inside it; two positions
        // half a second apart must also agree.
        Assert.True(Vector3.Distance(settled, at) < 1e-3f, $"the soldier swings about his goal: {settled} then {at}");
    }
}
