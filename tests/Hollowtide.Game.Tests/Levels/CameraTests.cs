/*
 * Covers the cameras and the things that move with them: the follower with its limits, the
 * fixed-width camera, pinned and scrolling backgrounds, and the drag camera. Level, Background and
 * DragCamera each build one setup and run it for a frame or two, so a test starts from a camera
 * that is already working. From there the tests move the player, the camera or a finger, step the
 * game and compare positions. Most expected numbers come from a view 3.8 units high on either side
 * of its centre and 6.7556 wide on either side.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Menus;
using Hollowtide.Game.Tests.Player;

namespace Hollowtide.Game.Tests.Levels;

public sealed class CameraTests
{
    // 3.8 × 1280 / 720: the level camera's half width on the reference screen.
    private const float HalfWidth = 6.7555556f;

    /// <summary>
    /// Position is read from the live transform, not stored. PlayerAt only places the player, so a
    /// step has to follow before the camera reacts.
    /// </summary>
    private sealed record View(PlayerRig Rig, CameraFollow Follow, Camera Camera)
    {
        public Vector3 Position => Follow.Transform.Position;

        public void PlayerAt(float x, float y = -2f) => Rig.Player.Transform.Position = new Vector3(x, y, 0f);
    }

    /// <summary>A playing level with the player and a 3.8-high level camera at the origin.</summary>
    private static View Level(Action<CameraFollow>? configure = null)
    {
        var rig = PlayerRig.Create();
        var obj = rig.Game.Runtime.CreateObject("Main Camera");
        obj.Tag = Camera.MainTag;
        // Kept inactive while the components are added, so that the size and the caller's settings
        // are in place when the follower first wakes.
        obj.SetActive(false);
        var camera = obj.AddComponent<Camera>();
        camera.orthographicSize = 3.8f;
        var follow = obj.AddComponent<CameraFollow>();
        configure?.Invoke(follow);
        obj.SetActive(true);
        rig.Step();
        return new View(rig, follow, camera);
    }

    /// <summary>
    /// The centre has to stay half a view inside the limits -5 and 50: -5 + 6.7556 = 1.7556 and 50
    /// - 6.7556 = 43.2444. A player between those two is met exactly.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.7555556f)]
    [InlineData(48f, 43.244444f)]
    [InlineData(20f, 20f)]
    [InlineData(-30f, 1.7555556f)]
    public void The_camera_follows_the_player_inside_the_default_limits(float playerX, float cameraX)
    {
        var view = Level();
        Assert.Equal(HalfWidth, view.Follow.CameraHalfWidth, 4);

        view.PlayerAt(playerX);
        view.Rig.Step();

        Assert.Equal(cameraX, view.Position.X, 3);
        Assert.Equal((0f, CameraFollow.Depth), (view.Position.Y, view.Position.Z));
    }

    /// <summary>
    /// The stretch from 22 to 34 is 12 wide and the view 13.51, so the bounds cross: lower 28.7556,
    /// upper 27.2444. Below the lower bound the camera takes the lower one, as for 25; otherwise it
    /// takes the upper, as for 30. Math.Clamp would throw on such crossed bounds.
    /// </summary>
    [Theory]
    [InlineData(25f, 28.755556f)]
    [InlineData(30f, 27.244444f)]
    [InlineData(40f, 27.244444f)]
    public void A_stretch_narrower_than_the_view_holds_the_camera_at_the_lower_bound_below_it_and_the_upper_otherwise(float playerX, float cameraX)
    {
        var view = Level();
        view.Follow.TempLimitCamera(22f, 34f);

        view.PlayerAt(playerX);
        view.Rig.Step();

        Assert.Equal(cameraX, view.Position.X, 3);
        // The temporary limit replaces only the horizontal bounds; the vertical ones stay at -3
        // and 5.
        Assert.Equal(new Vector2(-3f, 5f), new Vector2(view.Follow.Min.Y, view.Follow.Max.Y));
    }

    [Fact]
    public void The_default_limits_come_back_when_the_wave_is_over()
    {
        var view = Level();
        view.Follow.TempLimitCamera(22f, 34f);
        view.PlayerAt(40f);
        view.Rig.Step();
        Assert.Equal(27.244444f, view.Position.X, 3);

        view.Follow.SetDefaultLimit();
        view.Rig.Step();

        // At 40 the player lies well inside the default bounds again, so the camera reaches it in
        // a single frame.
        Assert.Equal(40f, view.Position.X, 3);
        Assert.Equal((new Vector2(-5f, -3f), new Vector2(50f, 5f)), (view.Follow.Min, view.Follow.Max));
    }

    [Theory]
    [InlineData(0.5f, new[] { 5f, 7.5f, 8.75f })]
    [InlineData(1f, new[] { 10f, 10f, 10f })]
    [InlineData(3f, new[] { 10f, 10f, 10f })]
    [InlineData(0f, new[] { 0f, 0f, 0f })]
    public void Smooth_is_the_share_of_the_remaining_way_covered_each_frame_whatever_the_frame_time(float smooth, float[] path)
    {
        // The left limit is moved far out, because the default one would lift the camera from 0 to
        // 1.7556 and spoil the path.
        var view = Level(f => (f.smooth, f.limitLeft) = (smooth, -100f));
        view.Follow.Transform.Position = new Vector3(0f, 0f, CameraFollow.Depth);
        view.PlayerAt(10f);

        foreach (var expected in path)
        {
            // In the row for 0.5 the first frame lasts 1/60 s and the later ones 1/20 s. The
            // distance left still halves each time, 10, 5, 2.5, 1.25, so frame time plays no part.
            view.Rig.Game.Host.FrameTime = expected == path[0] ? 1f / 60f : 1f / 20f;
            view.Rig.Step();
            Assert.Equal(expected, view.Position.X, 3);
        }
    }

    [Fact]
    public void Vertical_following_clamps_by_the_orthographic_size_and_the_offset_moves_the_aim()
    {
        // The aim is player plus offset: 12 across and -1.5 up. Vertically the centre may range
        // from -3 + 3.8 = 0.8 to 5 - 3.8 = 1.2, so it stops at 0.8. With the offset raised to 5
        // the aim is 3 and the upper bound holds.
        var view = Level(f => (f.followY, f.offset) = (true, new Vector2(2f, 0.5f)));

        view.PlayerAt(10f, -2f);
        view.Rig.Step();
        Assert.Equal(12f, view.Position.X, 4);
        Assert.Equal(0.8f, view.Position.Y, 4);

        view.Follow.offset = new Vector2(2f, 5f);
        view.Rig.Step();
        Assert.Equal(1.2f, view.Position.Y, 4);
    }

    [Fact]
    public void Under_manual_control_the_camera_stays_where_it_is_put()
    {
        var view = Level(f => f.manualControl = true);
        view.Follow.Transform.Position = new Vector3(3f, 1f, CameraFollow.Depth);

        view.PlayerAt(20f);
        view.Rig.Step(3);

        Assert.Equal(new Vector3(3f, 1f, CameraFollow.Depth), view.Position);
    }

    [Fact]
    public void The_main_view_is_read_from_the_camera_for_floating_texts_and_taps()
    {
        var view = Level();
        view.PlayerAt(20f);
        view.Rig.Step();

        var widgets = view.Rig.Game.Runtime.Widgets();
        // The camera is centred on x 20, so that world point falls in the middle of a 1280 by 720
        // screen. The next check goes the other way: the right screen edge lies half a view
        // further right.
        Assert.Equal(new Vector2(640f, 360f), WorldView.ToWidgetScreen(view.Rig.Game.Runtime, new Vector2(20f, 0f)));
        Assert.Equal(20f + HalfWidth, Hollowtide.Game.Levels.LevelView.ScreenToWorld(view.Rig.Game.Runtime, new Vector2(widgets.ScreenSize.X, 360f)).X, 3);
    }

    [Fact]
    public void A_fixed_camera_shows_the_reference_width_on_every_screen_shape_once_the_run_began_normally()
    {
        var game = new GameFixture();
        // The fixed camera adapts only when a GameMode exists; the next test leaves it out and the
        // authored size stays.
        game.Spawn<GameMode>("GameMode");
        game.Runtime.Screen.Report(1024, 768, false, 96f);
        var obj = game.Runtime.CreateObject("Main Camera");
        var camera = obj.AddComponent<Camera>();
        var fixedCamera = obj.AddComponent<FixedCamera>();
        game.Step();

        Assert.Equal(HalfWidth, fixedCamera.fixedWidth, 4);
        // The size is half width divided by aspect: 6.7556 / 1.3333 = 5.0667 on the 4:3 screen,
        // and 3.8 again on 16:9.
        Assert.Equal(HalfWidth / (1024f / 768f), camera.orthographicSize, 4);
        Assert.Equal(HalfWidth, camera.HalfWidth, 4);

        // The window changes shape mid-level: the width shown stays.
        game.Runtime.Screen.Report(1280, 720, false, 96f);
        game.Step();
        Assert.Equal(3.8f, camera.orthographicSize, 4);
    }

    [Fact]
    public void Without_the_runs_settings_the_fixed_camera_keeps_the_authored_size()
    {
        var game = new GameFixture();
        game.Runtime.Screen.Report(1024, 768, false, 96f);
        var obj = game.Runtime.CreateObject("Main Camera");
        var camera = obj.AddComponent<Camera>();
        camera.orthographicSize = 4.5f;
        obj.AddComponent<FixedCamera>();
        game.Step(2);

        Assert.Equal(4.5f, camera.orthographicSize);
    }

    [Fact]
    public void A_background_pinned_to_the_camera_sees_where_the_camera_went_this_frame_whatever_the_update_order()
    {
        var rig = PlayerRig.Create();
        var game = rig.Game;
        // Made before the camera, so its own late update would come first.
        var sky = game.Spawn<FollowCamera>("Sky", f => f.Transform.Position = new Vector3(0f, 2f, 5f));
        var hills = game.Spawn<FollowCamera>("Hills", f => (f.followY, f.Transform.Position) = (true, new Vector3(0f, 2f, 5f)));
        var obj = game.Runtime.CreateObject("Main Camera");
        obj.AddComponent<Camera>().orthographicSize = 3.8f;
        obj.AddComponent<CameraFollow>().followY = true;

        rig.Player.Transform.Position = new Vector3(30f, -2f, 0f);
        rig.Step();

        // Sky follows only across and keeps its height of 2. Hills also takes the camera's height,
        // which the limits raise from the player's -2 to 0.8. Both end at depth 0 although they
        // started at 5.
        Assert.Equal(new Vector3(30f, 2f, 0f), sky.Transform.Position);
        Assert.Equal(30f, hills.Transform.Position.X, 4);
        Assert.Equal(0.8f, hills.Transform.Position.Y, 4);
        Assert.Equal(0f, hills.Transform.Position.Z);
    }

    /// <summary>
    /// Travel times rate, without its whole part: -4 × 0.3 = -1.2 leaves -0.2, and 12.5 × 0.1 =
    /// 1.25 leaves 0.25. The sign survives, as with the % operator in C#.
    /// </summary>
    [Theory]
    [InlineData(-4f, 0.3f, -0.2f)]
    [InlineData(4f, 0.3f, 0.2f)]
    [InlineData(12.5f, 0.1f, 0.25f)]
    [InlineData(10f, 0.2f, 0f)]
    public void A_layers_offset_is_the_remainder_of_its_travel_keeping_the_sign(float x, float rate, float offset)
    {
        Assert.Equal(offset, BackGroundControllerX.LayerOffset(x, rate), 4);
    }

    /// <summary>
    /// The camera starts at x 2 rather than 0, so travel since the start differs from plain
    /// position. The layers get a vertical texture offset of 0.75, which scrolling must leave
    /// alone.
    /// </summary>
    private static (GameFixture Game, BackGroundControllerX Scroller, SpriteRenderer[] Layers, Transform Camera) Background(bool autoScrolling, Follow timeBase)
    {
        var game = new GameFixture();
        var cameraObj = game.Runtime.CreateObject("Main Camera");
        cameraObj.AddComponent<Camera>();
        cameraObj.Transform.Position = new Vector3(2f, 0f, -10f);
        var layers = Enumerable.Range(0, 3).Select(i =>
        {
            var layer = game.Runtime.CreateObject("Layer " + i).AddComponent<SpriteRenderer>();
            layer.textureOffset = new Vector2(0f, 0.75f);
            return layer;
        }).ToArray();
        var scroller = game.Spawn<BackGroundControllerX>("Background", b =>
            (b.autoScrolling, b.timeBase, b.Background, b.Midground, b.Forceground) = (autoScrolling, timeBase, layers[0], layers[1], layers[2]));
        game.Step();
        return (game, scroller, layers, cameraObj.Transform);
    }

    [Fact]
    public void Scrolling_on_its_own_advances_with_game_time_in_physics_steps()
    {
        var (game, scroller, layers, _) = Background(autoScrolling: true, Follow.FixedUpdate);
        var start = scroller.x;

        game.Host.RunGameSeconds(2);

        // Two seconds advance x by about 2, one unit per second. Comparing to one decimal leaves
        // room for a physics step more or less.
        Assert.Equal(2f, scroller.x - start, 1);
        Assert.Equal(BackGroundControllerX.LayerOffset(scroller.x, 0.3f), layers[2].textureOffset.X, 4);
        Assert.Equal(0.75f, layers[2].textureOffset.Y);
    }

    [Fact]
    public void Scrolling_with_the_camera_follows_its_travel_since_the_start_at_each_layers_rate()
    {
        var (game, scroller, layers, camera) = Background(autoScrolling: false, Follow.Update);

        camera.Position = new Vector3(7f, 0f, -10f);
        game.Step();

        // The camera went from 2 to 7, so the travel is 5. At its rate of 0.3 the last layer has
        // moved 1.5 and shows 0.5, while the middle one has moved a whole number of textures and
        // shows 0.
        Assert.Equal((2f, 5f), (scroller.startPosX, scroller.x));
        Assert.Equal([0.5f, 0f, 0.5f], layers.Select(l => MathF.Round(l.textureOffset.X, 4)));
    }

    private static (PlayerRig Rig, CameraController Controller, Camera Camera) DragCamera()
    {
        var rig = PlayerRig.Create();
        var obj = rig.Game.Runtime.CreateObject("Main Camera");
        obj.SetActive(false);
        // Starts far left of the allowed range, so that the target is pulled to the limit and the
        // easing has a long way to go.
        obj.Transform.Position = new Vector3(-20f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.orthographicSize = 3.8f;
        var controller = obj.AddComponent<CameraController>();
        obj.SetActive(true);
        rig.Step(2);
        return (rig, controller, camera);
    }

    [Fact]
    public void The_drag_camera_starts_inside_its_limits_and_eases_there_by_its_speed_times_the_physics_step()
    {
        var (rig, controller, camera) = DragCamera();

        Assert.True(controller.allowWorking);
        // The left limit is -6, and the centre stays half a view inside it, at 0.7556.
        Assert.Equal(-6f + HalfWidth, controller.target.X, 4);
        var before = camera.Transform.Position.X;
        rig.Step();
        var after = camera.Transform.Position.X;
        // Speed 2 times the physics step 0.02 covers 4 % of the remaining way in this frame.
        Assert.Equal((controller.target.X - before) * 2f * 0.02f, after - before, 4);
    }

    [Fact]
    public void Dragging_left_on_the_play_field_moves_the_view_right_but_presses_on_the_screens_controls_do_not_pan()
    {
        var (rig, controller, camera) = DragCamera();
        // Lets the easing run out first, so that the camera's position equals its target and can
        // serve as the start value.
        rig.Step(400);
        var start = camera.Transform.Position.X;

        rig.Input.Drag(new Vector2(700f, 300f), new Vector2(500f, 300f), frames: 4);
        rig.Step(8);
        // A drag of 200 pixels to the left moves the target 2 units to the right, 0.01 for each
        // pixel.
        Assert.Equal(start + 2f, controller.target.X, 3);
        Assert.False(controller.isDragging);

        // A button under the finger keeps the press for itself.
        var canvas = rig.Game.Runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = rig.Game.Runtime.CreateObject("Button", canvas.Transform);
        // Anchors from zero to one with no extra size stretch the button over the whole canvas, so
        // the next drag is bound to begin on it.
        button.AddComponent(new RectWidget { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        rig.Step();
        var target = controller.target.X;
        rig.Input.Drag(new Vector2(700f, 300f), new Vector2(300f, 300f), frames: 4);
        rig.Step(8);
        // Had the press reached the camera, these 400 pixels would have shifted the target.
        Assert.Equal(target, controller.target.X, 3);
    }

    [Fact]
    public void The_drag_camera_pans_only_during_play()
    {
        var (rig, controller, _) = DragCamera();
        // The same drag that moves the target by 2 during play must leave it where it was once the
        // game is paused.
        rig.Manager.Gamepause();
        var target = controller.target.X;

        rig.Input.Drag(new Vector2(700f, 300f), new Vector2(500f, 300f), frames: 4);
        rig.Step(8);

        Assert.Equal(target, controller.target.X, 4);
    }
}
