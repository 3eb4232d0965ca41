/*
 * Checks controls driven by touch, and the text overlay that is filled afresh in a frame. A
 * constructor lays out a stick on the left and a Shoot button on the right; a test puts simulated
 * fingers on them, steps a frame, and reads the result from the input system, as game code would.
 * Pixels equal canvas units here, since the fixture's default screen has scale 1. The overlay
 * tests end with a busy screen run under an allocation meter, with two small behaviours as writer
 * and reader.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Tests.Widgets;

public sealed class OnScreenControlTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so held keys and fingers do not carry over.
    /// </summary>
    private readonly UiFixture _ui = new();
    private readonly VirtualStick _stick;
    private readonly VirtualButton _shoot;

    public OnScreenControlTests()
    {
        // The stick's centre is at (200, 600) with a reach of 100 units (pixels at 1280×720).
        var pad = _ui.Box("Stick", 100, 500, 200, 200);
        pad.GameObject.AddComponent<Image>();
        var knob = _ui.Box("Knob", 0, 0, 60, 60, pad.GameObject);
        // Centred anchors and pivot make an anchored position of zero the knob's rest at the pad's
        // centre.
        knob.anchorMin = knob.anchorMax = knob.pivot = new Vector2(0.5f, 0.5f);
        _stick = pad.GameObject.AddComponent<VirtualStick>();
        _stick.handle = knob;

        var fire = _ui.Box("Fire", 1100, 550, 120, 120);
        fire.GameObject.AddComponent<Image>();
        _shoot = fire.GameObject.AddComponent<VirtualButton>();
        _shoot.buttonName = "Shoot";
    }

    /// <summary>
    /// A finger at x = 250 reads (250 - 200) / 100 = 0.5. With D held the sum is 1.5 and clamps to
    /// 1; with A it is -1 + 0.5 = -0.5. Reading one source alone leaves the other out.
    /// </summary>
    [Theory]
    [InlineData(Key.D, 250f, 1f, 1f, 0.5f)]
    [InlineData(Key.A, 250f, -0.5f, -1f, 0.5f)]
    [InlineData(Key.A, 150f, -1f, -1f, -0.5f)]
    [InlineData(Key.None, 150f, -0.5f, 0f, -0.5f)]
    public void The_stick_and_the_keyboard_add_up_on_the_same_axis_and_clamp(Key key, float fingerX, float all, float hardware, float onScreen)
    {
        _ui.Sim.HoldKey(key);
        _ui.Sim.BeginTouch(0, new Vector2(fingerX, 600));
        _ui.Step();

        Assert.Equal(all, _ui.Input.GetAxisRaw("Horizontal"), 4);
        Assert.Equal(hardware, _ui.Input.GetAxisRaw("Horizontal", InputSource.Hardware), 4);
        Assert.Equal(onScreen, _ui.Input.GetAxis("Horizontal", InputSource.OnScreen), 4);
        Assert.False(_ui.Input.WorldPressDown);
    }

    [Fact]
    public void The_stick_reads_up_as_positive_follows_the_finger_and_springs_back_on_release()
    {
        _ui.Sim.BeginTouch(0, new Vector2(200, 600));
        _ui.Step();
        _ui.Sim.MoveTouch(0, new Vector2(200, 550));
        _ui.Step();
        // Screen y grows downward while the stick's y grows upward, so 50 pixels up reads +0.5.
        Assert.Equal(new Vector2(0, 0.5f), _stick.Value);
        Assert.Equal(0.5f, _ui.Input.GetAxis("Vertical"), 4);
        Assert.Equal(new Vector2(200, 550), _stick.handle!.ScreenRect.Center);

        // Dragged past its reach it reads full, and the finger may wander off the pad while held.
        _ui.Sim.MoveTouch(0, new Vector2(500, 600));
        _ui.Step();
        Assert.Equal(new Vector2(1, 0), _stick.Value);
        Assert.Equal(new Vector2(300, 600), _stick.handle.ScreenRect.Center);

        _ui.Sim.EndTouch(0);
        _ui.Step();
        Assert.Equal(Vector2.Zero, _stick.Value);
        Assert.Equal(0f, _ui.Input.GetAxisRaw("Horizontal"));
        Assert.Equal(new Vector2(200, 600), _stick.handle.ScreenRect.Center);
    }

    [Fact]
    public void One_finger_steers_while_another_fires_and_the_fire_press_counts_once()
    {
        _ui.Sim.BeginTouch(0, new Vector2(150, 600));
        _ui.Step();
        _ui.Sim.TapTouch(1, new Vector2(1150, 600));
        var shots = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            _ui.Step();
            shots.Add($"{(_ui.Input.GetButtonDown("Shoot") ? "D" : "")}{(_ui.Input.GetButton("Shoot", InputSource.OnScreen) ? "H" : "")}{(_ui.Input.GetButtonUp("Shoot") ? "U" : "")}");
            Assert.Equal(-0.5f, _ui.Input.GetAxisRaw("Horizontal"), 4);
        }

        // A tap lasts one frame: down and held together, then up, then nothing. The loop also
        // checks that the first finger's axis is undisturbed.
        Assert.Equal(["DH", "U", ""], shots);
        Assert.False(_ui.Input.GetButton("Shoot", InputSource.Hardware));
        Assert.False(_ui.Input.WorldPressDown);
    }

    [Fact]
    public void A_second_finger_on_a_held_stick_does_not_take_it_over()
    {
        _ui.Sim.BeginTouch(0, new Vector2(250, 600));
        _ui.Step();
        _ui.Sim.BeginTouch(1, new Vector2(150, 600));
        _ui.Step();

        // The second finger alone would read -0.5. Its press is still absorbed by the pad and does
        // not reach the world.
        Assert.Equal(0.5f, _stick.Value.X, 4);
        Assert.False(_ui.Input.WorldPressDown);
    }

    [Fact]
    public void Hidden_on_screen_controls_let_go_draw_nothing_and_leave_presses_to_the_world()
    {
        _ui.Sim.BeginTouch(0, new Vector2(250, 600));
        _ui.Step();
        Assert.Equal(0.5f, _ui.Input.GetAxisRaw("Horizontal"), 4);

        // The finger is still down when the controls are hidden, so the stick must drop its value
        // without a release.
        _ui.Input.ShowOnScreenControls = false;
        _ui.Step();
        Assert.Equal(0f, _ui.Input.GetAxisRaw("Horizontal"));
        Assert.Empty(_ui.Widgets.DrawList);

        _ui.Sim.TapTouch(1, new Vector2(1150, 600));
        _ui.Step();
        Assert.True(_ui.Input.WorldPressDown);
        Assert.False(_ui.Input.GetButton("Shoot"));
    }

    [Fact]
    public void A_group_that_is_not_interactable_stops_an_on_screen_button()
    {
        _shoot.GameObject.AddComponent<CanvasGroup>().interactable = false;

        _ui.Sim.TapTouch(1, new Vector2(1150, 600));
        _ui.Step();

        Assert.False(_ui.Input.GetButton("Shoot"));
        // The disabled button gives no Shoot, but the press still counts as consumed.
        Assert.True(_ui.Input.PointerConsumedThisFrame);
    }
}

public sealed class OverlayTests
{
    [Fact]
    public void Overlay_labels_last_one_frame_and_are_drawn_over_everything()
    {
        var ui = new UiFixture();
        var writer = ui.Runtime.CreateObject("Fps").AddComponent<FrameTimeWriter>();

        ui.Step();
        Assert.Equal([new OverlayLabel(new Rect(0, 0, 250, 20), "16.7 ms", new Color(0, 0, 0.5f, 1), 14)], ui.Widgets.Overlay.Labels);

        ui.Step();
        // Still one label after a second frame: the earlier one was dropped, not added to.
        Assert.Single(ui.Widgets.Overlay.Labels);

        writer.Enabled = false;
        ui.Step();
        Assert.Empty(ui.Widgets.Overlay.Labels);
    }

    [Fact]
    public void A_steady_frame_of_widgets_input_and_overlay_allocates_nothing()
    {
        var ui = new UiFixture();
        var pad = ui.Box("Stick", 100, 500, 200, 200);
        pad.GameObject.AddComponent<Image>();
        pad.GameObject.AddComponent<VirtualStick>();
        var fire = ui.Box("Fire", 1100, 550, 120, 120);
        fire.GameObject.AddComponent<Image>();
        fire.GameObject.AddComponent<VirtualButton>();
        var hud = ui.Box("Hud", 0, 0, 1280, 100);
        hud.GameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
        for (var i = 0; i < 20; i++)
        {
            var b = ui.Button($"b{i}", i * 60, 0, 50, 50, hud.GameObject);
            ui.Box("caption", 0, 0, 50, 50, b.GameObject).GameObject.AddComponent<Label>().text = "Buy";
        }

        var bar = ui.Box("Bar", 500, 300, 200, 20).GameObject.AddComponent<Image>();
        bar.type = ImageType.Filled;
        ui.Runtime.CreateObject("Fps").AddComponent<FrameTimeWriter>();
        var reader = ui.Runtime.CreateObject("Player").AddComponent<InputReader>();

        ui.Sim.HoldKey(Key.D);
        ui.Sim.BeginTouch(0, new Vector2(250, 600));
        ui.Sim.BeginTouch(1, new Vector2(1150, 600));
        // This rests the pointer on the first button, so the measured frames include a hovered
        // widget.
        ui.Sim.MovePointer(new Vector2(30, 30));
        void Frame(int i)
        {
            // Something changes from frame to frame: the finger sweeps from 200 to 249 and the
            // bar's fill grows, held at 1 once i passes 120. Frames that changed nothing would
            // prove less.
            ui.Sim.MoveTouch(0, new Vector2(200 + i % 50, 600));
            bar.FillAmount = i / 120f;
            ui.Step();

            // What the renderer asks of each label every frame.
            var list = ui.Widgets.DrawList;
            for (var d = 0; d < list.Count; d++)
            {
                var item = list[d];
                if (item.Graphic is Label label)
                {
                    label.LayoutFor(item.ScreenRect, item.Scale, ui.Widgets.TextMeasurer);
                }
            }
        }

        // Warm-up lets lists grow and first-use work finish before measuring.
        for (var i = 0; i < 30; i++)
        {
            Frame(i);
        }

        // Kept outside the lambda so the motion carries on from the warm-up, even if the window is
        // run more than once.
        var frame = 30;
        var allocated = AllocationMeter.LeastBytesPerWindow(() =>
        {
            for (var i = 0; i < 40; i++)
            {
                Frame(frame++);
            }
        });

        Assert.Equal(0, allocated);
        // Zero bytes would mean little if input had not arrived, so the reader must have seen both
        // the button and the stick.
        Assert.True(reader.shots > 0 && reader.moved);
    }

    private sealed class FrameTimeWriter : Behaviour
    {
        /// <summary>
        /// A constant, so writing the label builds no string in the measured frames.
        /// </summary>
        private const string Text = "16.7 ms";

        protected internal override void Update() =>
            Runtime.Overlay().Label(new Rect(0, 0, 250, 20), Text, new Color(0, 0, 0.5f, 1), 14);
    }

    private sealed class InputReader : Behaviour
    {
        public int shots;
        public bool moved;

        protected internal override void Update()
        {
            var input = Runtime.Input();
            // The sources are read apart because the combined axis clamps at 1. D gives 1, so the
            // sum passes 1 when the stick adds a rightward value; once true, the flag stays true.
            moved |= input.GetAxis("Horizontal", InputSource.OnScreen) + input.GetAxis("Horizontal", InputSource.Hardware) > 1f;
            if (input.GetButton("Shoot"))
            {
                shots++;
            }
        }
    }
}
