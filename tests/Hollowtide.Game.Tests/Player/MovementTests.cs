/*
 * Checks how stick and keys move the player, where movement stops, which way the player faces and
 * what speed the animator is given. Rig places the player between fixed horizontal limits, and
 * Stick holds the axes for a time and then releases them. The expected distances rest on a
 * full-stick speed of 10 units a second and frames of a sixtieth of a second. The last test adds a
 * main camera, whose view then sets the horizontal limits in place of the fixed ones.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Rendering;
using Hollowtide.Game.Levels;

namespace Hollowtide.Game.Tests.Player;

public sealed class MovementTests
{
    private static PlayerRig Rig(Vector3 at, bool facingRight = true)
    {
        var rig = PlayerRig.Create(p => (p.limitLeft, p.limitRight) = (-5f, 5f), PlayerRig.GunRecord("gun"));
        // Set after Create, because Create already runs game time in which the player updates.
        rig.Player.Transform.Position = at;
        rig.Player.Transform.Rotation = Angles.FromEuler(0f, facingRight ? 0f : 180f, 0f);
        return rig;
    }

    private static void Stick(PlayerRig rig, float x, float y, double seconds)
    {
        rig.Input.SetAxis("Horizontal", x);
        rig.Input.SetAxis("Vertical", y);
        rig.Seconds(seconds);
        rig.Input.SetAxis("Horizontal", 0f);
        rig.Input.SetAxis("Vertical", 0f);
        // One more frame lets the player see the released stick before the caller asserts.
        rig.Step();
    }

    [Fact]
    public void Full_stick_walks_move_speed_units_a_second()
    {
        // Half stick at 10 units a second covers 5 units in one second, from -4 to 1, which stays
        // clear of the right limit at 5.
        var rig = Rig(new Vector3(-4f, -2f, 0f));
        Stick(rig, 0.5f, 0f, 1.0);

        Assert.Equal(1f, rig.Player.Transform.Position.X, 0.1f);
        Assert.Equal(-2f, rig.Player.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void Keys_and_the_on_screen_stick_add_up_unclamped()
    {
        var rig = Rig(new Vector3(-4f, -2f, 0f));
        rig.Input.HoldKey(Key.D);
        rig.Seconds(0.5);
        var start = rig.Player.Transform.Position.X;
        rig.Input.SetAxis("Horizontal", 1f);
        rig.Step();

        // The held key gives 1 and the axis gives 1, and the sum is not cut back to 1. One frame
        // therefore moves 2 * 10 / 60, about 0.33 units.
        Assert.Equal(2f, rig.Player.input.X, 1e-4f);
        Assert.Equal(2f * 10f / 60f, rig.Player.Transform.Position.X - start, 1e-3f);
    }

    [Theory]
    [InlineData(1f, -0.8f)]
    [InlineData(-1f, -3.65f)]
    public void Walking_past_the_band_stops_exactly_on_its_line(float stickY, float line)
    {
        var rig = Rig(new Vector3(0f, -2f, 0f));
        Stick(rig, 0f, stickY, 1.0);

        // Compared without a tolerance: the player is put on the line itself, not merely stopped
        // near it.
        Assert.Equal(line, rig.Player.Transform.Position.Y);
    }

    /// <summary>
    /// Each case starts at a limit facing inward, so a turn towards the stick would show up as a
    /// changed facing.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, false)]
    [InlineData(-5f, -1f, true)]
    public void At_a_view_edge_the_stick_outward_neither_moves_nor_turns(float x, float stickX, bool facingRight)
    {
        var rig = Rig(new Vector3(x, -2f, 0f), facingRight);
        Stick(rig, stickX, 0f, 0.5);

        Assert.Equal(x, rig.Player.Transform.Position.X);
        Assert.Equal(facingRight, rig.Player.isFacingRight);
    }

    [Fact]
    public void Walking_turns_the_player_by_a_half_turn_and_never_mirrors_it_by_scale()
    {
        var rig = Rig(new Vector3(0f, -2f, 0f));
        Stick(rig, -1f, 0f, 0.1);
        Assert.False(rig.Player.isFacingRight);
        Assert.Equal(180f, Angles.Wrap(rig.Player.Transform.EulerAngles.Y), 1e-3f);
        // After a half turn about Y the player's own right axis points to world left, which a
        // mirrored scale would not cause.
        Assert.True(rig.Player.Transform.Right.X < -0.99f);

        Stick(rig, 1f, 0f, 0.1);
        Assert.True(rig.Player.isFacingRight);
        Assert.Equal(Vector3.One, rig.Player.Transform.LocalScale);

        // Straight up or down keeps the facing.
        Stick(rig, 0f, 1f, 0.1);
        Assert.True(rig.Player.isFacingRight);
    }

    [Fact]
    public void Speed_follows_the_stick_and_holds_its_last_value_while_paused()
    {
        var rig = Rig(new Vector3(0f, -2f, 0f));
        rig.Input.SetAxis("Horizontal", 0.6f);
        rig.Input.SetAxis("Vertical", 0.8f);
        rig.Step(2);
        // The animator gets the length of the stick vector: 0.6 and 0.8 give the root of 0.36 +
        // 0.64, which is 1.
        Assert.Equal(1f, rig.Player.anim!.GetFloat("speed"), 1e-4f);

        rig.Manager.Gamepause();
        var at = rig.Player.Transform.Position;
        rig.Input.SetAxis("Horizontal", 0f);
        rig.Input.SetAxis("Vertical", 0f);
        rig.Step(5);

        Assert.Equal(1f, rig.Player.anim!.GetFloat("speed"), 1e-4f);
        Assert.Equal(at, rig.Player.Transform.Position);
    }

    [Fact]
    public void An_obstacle_just_ahead_in_the_stick_direction_freezes_the_player_clamp_included()
    {
        // Above the band, so a frame that moved would also clamp down to the far line.
        var rig = Rig(new Vector3(0f, 0f, 0f));
        // The box spans 0.1 to 1.1 on X, so it begins just ahead of the player's position without
        // covering it.
        Targets.Box(rig, new Vector2(0.6f, 0f), new Vector2(1f, 1f), layer: Targets.WallLayer, receiver: false);

        rig.Input.SetAxis("Horizontal", 1f);
        rig.Seconds(0.5);
        Assert.Equal(new Vector3(0f, 0f, 0f), rig.Player.Transform.Position);

        // Away from it the way is free, and the clamp applies again.
        Stick(rig, -1f, 0f, 0.1);
        Assert.True(rig.Player.Transform.Position.X < -0.5f);
        Assert.Equal(-0.8f, rig.Player.Transform.Position.Y);
    }

    [Fact]
    public void Obstacles_off_the_blocking_layers_do_not_stop_the_player()
    {
        var rig = Rig(new Vector3(0f, -2f, 0f));
        // The rig blocks movement only on the wall layer, so a box of the same size on the enemy
        // layer is walked through.
        Targets.Box(rig, new Vector2(0.6f, -2f), new Vector2(1f, 1f), layer: Targets.EnemyLayer);

        Stick(rig, 1f, 0f, 0.2);

        Assert.True(rig.Player.Transform.Position.X > 1f);
    }

    [Fact]
    public void The_horizontal_limits_follow_the_safe_part_of_the_main_camera_view()
    {
        var rig = Rig(new Vector3(10f, -2f, 0f));
        var cameraObject = rig.Game.Runtime.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        cameraObject.Transform.Position = new Vector3(10f, 0f, -10f);
        var view = cameraObject.AddComponent<Camera>();
        // The limits are refreshed while the game runs, so a frame must pass after the camera is
        // added before they can be read.
        rig.Step();
        var (left, right) = SafeView.Horizontal(view.ViewBounds, onScreenControls: true);

        Assert.Equal(left + 0.5f, rig.Player.limitLeft, 1e-4f);
        Assert.Equal(right - 0.5f, rig.Player.limitRight, 1e-4f);

        Stick(rig, 1f, 0f, 3.0);
        // One frame at full stick covers about 0.17 units, so the player may end up to one stride
        // past the limit; the 0.2 margin allows for that.
        Assert.InRange(rig.Player.Transform.Position.X, rig.Player.limitRight, rig.Player.limitRight + 0.2f);

        // The view moves on: so do the limits.
        cameraObject.Transform.Position = new Vector3(20f, 0f, -10f);
        Stick(rig, 1f, 0f, 3.0);
        var (_, movedRight) = SafeView.Horizontal(view.ViewBounds, onScreenControls: true);
        Assert.InRange(rig.Player.Transform.Position.X, movedRight - 0.5f, movedRight - 0.3f);
    }
}
