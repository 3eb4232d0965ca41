/*
 * Checks how the follower walks to the player and how damage to it ends the level. Each test
 * creates a PlayerRig, places a follower relative to the player and lets the rig run frames before
 * reading position, flags or game state. Movement tests use a speed of 1, so distance covered
 * equals seconds passed.
 */
using System.Numerics;
using Hollowtide.Game.Tests.Enemies;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Tests.Player;

namespace Hollowtide.Game.Tests.Levels;

public sealed class FollowerTests
{
    /// <summary>
    /// The follower stops 2 units away but sets off only beyond 2.5, so 2.4 stays and 2.6 moves.
    /// The gap keeps it from starting and stopping at every small step of the player.
    /// </summary>
    [Theory]
    [InlineData(2.4f, false)]
    [InlineData(2.6f, true)]
    public void AFollowerSetsOffOnlyPastHalfAUnitBeyondItsStopDistance(float distance, bool moves)
    {
        var rig = PlayerRig.Create();
        var player = rig.Player.Transform.Position;
        var follower = rig.Game.Spawn<BabeFollower>("Follower", f => (f.Transform.Position, f.moveSpeed) = (player + new Vector3(distance, 0f, 0f), 1f));
        rig.Step(2);
        Assert.Equal(moves, follower.isMoving);
        if (moves)
        {
            // From 2.6 it needs 0.6 s to come to 2 units, so one second is enough to arrive and
            // stop.
            rig.Seconds(1);
            Assert.False(follower.isMoving);
            Assert.InRange(follower.Transform.Position.X - player.X, 1.95f, 2.001f);
            // The player is on its left, so it must have turned to face that way.
            Assert.False(follower.isFacingRight);
        }
    }

    [Fact]
    public void AFollowerAboveThePlayerMovesStraightDownWithoutFalling()
    {
        var rig = PlayerRig.Create();
        var player = rig.Player.Transform.Position;
        var follower = rig.Game.Spawn<BabeFollower>("Follower", f => (f.Transform.Position, f.moveSpeed) = (player + new Vector3(0f, 5f, 0f), 1f));
        rig.Seconds(1);
        Assert.Equal(player.X, follower.Transform.Position.X, 3);
        // One second at speed 1 takes it from 5 to about 4 units above; a fall would bring it much
        // lower.
        Assert.InRange(follower.Transform.Position.Y - player.Y, 3.9f, 4.1f);
    }

    [Fact]
    public void HitsLowerTheBarAndTheLastOneLosesTheLevel()
    {
        var rig = PlayerRig.Create();
        var bar = new BarProbe();
        var follower = rig.Game.Spawn<BabeFollower>("Follower");
        rig.Step();
        // The probe is attached after the first frame, so it records only what the hits send.
        follower.healthBar = bar;

        follower.TakeDamage(30f, Vector2.Zero, Vector2.Zero, null, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        // 30 off 100 leaves 0.7 of the bar, and Single also proves that one hit sends one value.
        Assert.Equal(0.7f, bar.values.Single(), 4);
        Assert.NotEqual(GameState.GameOver, rig.Manager.State);

        follower.TakeDamage(70f, Vector2.Zero, Vector2.Zero, null, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        Assert.Equal(0f, follower.currentHealth);
        Assert.Equal(GameState.GameOver, rig.Manager.State);
    }
}
