/*
 * Checks which boxes a target detector finds with its fan of look-ahead lines, its circle and its
 * box, and how the requested direction mirrors them. Each test builds a level without a player,
 * puts small boxes on the player layer, configures a detector at the origin and asks it for a
 * direction. Answers come from the physics world at the moment of the call, so no frame is stepped
 * in between.
 */
using System.Numerics;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Enemies;

namespace Hollowtide.Game.Tests.Enemies;

public sealed class CheckTargetTests
{
    /// <summary>
    /// Configures the detector after it is attached to an active object, which works because the
    /// tests' settings are read when a check is made. The levels leave out the player, who would
    /// stand at the origin on the very layer being searched.
    /// </summary>
    private static CheckTargetHelper Detector(EnemyLevel level, Action<CheckTargetHelper> configure)
    {
        var obj = level.Runtime.CreateObject("Detector");
        var detector = obj.AddComponent<CheckTargetHelper>();
        detector.targetLayer = LayerMask.Of(EnemyLevel.PlayerLayer);
        configure(detector);
        return detector;
    }

    [Theory]
    [InlineData(1, 5f)]
    [InlineData(-1, -5f)]
    public void Six_look_ahead_lines_end_one_unit_apart_on_a_segment_five_high_centred_five_ahead(int direction, float x)
    {
        var level = new EnemyLevel(withPlayer: false);
        var detector = Detector(level, d => (d.detectDistance, d.width, d.numberLineCheck) = (5f, 5f, 5));
        detector.CheckTarget(direction);

        // CheckTarget must run first, since it sets the side FanEnd points to. Five gaps over a
        // width of 5 give six ends 1 apart, from +2.5 down to -2.5.
        var ends = Enumerable.Range(0, 6).Select(i => detector.FanEnd(Vector2.Zero, Vector2.UnitY, 5f, i)).ToArray();

        Assert.Equal([2.5f, 1.5f, 0.5f, -0.5f, -1.5f, -2.5f], ends.Select(e => MathF.Round(e.Y, 5)));
        Assert.All(ends, e => Assert.Equal(x, e.X));
        Assert.Equal(new Vector3(x, 2.5f, 0f), detector.limitUp);
    }

    [Theory]
    [InlineData(5f, 1.5f, true)]
    [InlineData(5f, -2.5f, true)]
    [InlineData(5f, 1f, false)]
    [InlineData(2.5f, 0.75f, true)]
    [InlineData(-5f, 1.5f, false)]
    [InlineData(6f, 0f, false)]
    public void The_fan_finds_what_its_lines_cross_and_misses_what_lies_between_or_behind(float x, float y, bool found)
    {
        var level = new EnemyLevel(withPlayer: false);
        level.Box(new Vector2(x, y), new Vector2(0.1f, 0.1f));
        var detector = Detector(level, d => (d.detectDistance, d.width, d.numberLineCheck) = (5f, 5f, 5));

        // The line to (5, 1.5) passes through (2.5, 0.75), so the nearer box is hit too. A box at
        // (5, 1) falls between the ends at 1.5 and 0.5, and one at x = 6 lies past them.
        Assert.Equal(found, detector.CheckTarget(1));
    }

    [Fact]
    public void With_no_gaps_one_line_goes_straight_ahead_and_a_negative_count_finds_nothing()
    {
        var level = new EnemyLevel(withPlayer: false);
        level.Box(new Vector2(4f, 0f), new Vector2(0.1f, 0.1f));
        level.Box(new Vector2(-4f, 0.8f), new Vector2(0.1f, 0.1f));
        var detector = Detector(level, d => (d.detectDistance, d.width, d.numberLineCheck) = (5f, 2f, 0));

        Assert.True(detector.CheckTarget(1));
        Assert.False(detector.CheckTarget(-1));
        // One gap over a width of 2 means two lines ending at y = 1 and -1. At x = -4 the upper
        // one is at 0.8, right where the box is; the single straight line passed under it.
        detector.numberLineCheck = 1;
        Assert.True(detector.CheckTarget(-1));
        detector.numberLineCheck = -1;
        Assert.False(detector.CheckTarget(1));
    }

    [Theory]
    [InlineData(CheckTargetHelper.CheckTargetType.Circle)]
    [InlineData(CheckTargetHelper.CheckTargetType.Box)]
    public void Circle_and_box_offsets_turn_with_the_direction_asked_for(CheckTargetHelper.CheckTargetType type)
    {
        var level = new EnemyLevel(withPlayer: false);
        level.Box(new Vector2(-3f, 0f), new Vector2(0.2f, 0.2f));
        var detector = Detector(level, d => (d.checkTargetType, d.circleOffset, d.boxOffset, d.radius, d.size) = (type, new Vector2(3f, 0f), new Vector2(3f, 0f), 0.5f, Vector2.One));

        Assert.False(detector.CheckTarget(1));
        Assert.True(detector.CheckTarget(-1));
        // The mirrored offset is written back to the field: 3 becomes -3 and stays so after the
        // call.
        Assert.Equal(-3f, type == CheckTargetHelper.CheckTargetType.Circle ? detector.circleOffset.X : detector.boxOffset.X);
        Assert.Equal(-1, detector.dir);
    }

    [Fact]
    public void The_manual_test_looks_ahead_at_its_own_distance_whatever_the_shape()
    {
        var level = new EnemyLevel(withPlayer: false);
        level.Box(new Vector2(8f, 0f), new Vector2(0.2f, 0.2f));
        // Two gaps give three lines, the middle one level whatever the width. It meets the box's
        // near side at 7.9, so a distance of 9 finds it and 7 does not.
        var detector = Detector(level, d => (d.checkTargetType, d.radius, d.numberLineCheck) = (CheckTargetHelper.CheckTargetType.Circle, 1f, 2));

        Assert.False(detector.CheckTarget(1));
        Assert.True(detector.CheckTargetManual(1, 9f));
        Assert.False(detector.CheckTargetManual(1, 7f));
    }
}
