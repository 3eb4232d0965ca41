/*
 * Drives the input state through simulated devices and checks what game code would read from it
 * frame by frame. A test changes the simulated keys, sticks, touches or on-screen controls, runs a
 * frame with Step, and only then queries InputState, since the frame is what turns device state
 * into edges and axis values. Many tests record one short string per frame and compare the whole
 * sequence, which catches an edge that comes late, twice or not at all. The runtime, the simulator
 * and the state are shared by the helpers within a test.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Input;

namespace Hollowtide.Engine.Tests.Input;

public sealed class InputStateTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so held keys and changed
    /// bindings do not leak from one case to the next.
    /// </summary>
    private readonly Runtime _runtime = new();
    private readonly SimulatedInput _sim;
    private readonly InputState _input;

    public InputStateTests()
    {
        _sim = _runtime.SimulatedInput();
        _input = _runtime.Input();
    }

    private void Step(float frameTime = 1f / 60f) => _runtime.Frame(frameTime);

    /// <summary>
    /// Packs the three queries into letters: D for went down, H for held, U for went up. A normal
    /// press reads "DH", then "H" while held, then "U" without H on the release frame, then an
    /// empty string.
    /// </summary>
    private string KeyEdges(Key key) => $"{(_input.GetKeyDown(key) ? "D" : "")}{(_input.GetKey(key) ? "H" : "")}{(_input.GetKeyUp(key) ? "U" : "")}";

    private string ButtonEdges(string name, InputSource source = InputSource.All) =>
        $"{(_input.GetButtonDown(name, source) ? "D" : "")}{(_input.GetButton(name, source) ? "H" : "")}{(_input.GetButtonUp(name, source) ? "U" : "")}";

    /// <summary>
    /// The frame times run from far shorter to far longer than a usual frame, so edges must follow
    /// the polled frames and not the elapsed time.
    /// </summary>
    [Theory]
    [InlineData(1f / 144f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 12f)]
    public void A_held_key_goes_down_once_and_up_once_whatever_the_frame_rate(float frameTime)
    {
        var key = new List<string>();
        var shoot = new List<string>();
        void Record()
        {
            Step(frameTime);
            key.Add(KeyEdges(Key.J));
            shoot.Add(ButtonEdges("Shoot"));
        }

        _sim.HoldKey(Key.J);
        Record();
        Record();
        Record();
        _sim.ReleaseKey(Key.J);
        Record();
        Record();

        Assert.Equal(["DH", "H", "H", "U", ""], key);
        Assert.Equal(["DH", "H", "H", "U", ""], shoot);
    }

    [Fact]
    public void A_press_for_one_frame_and_a_tap_between_polls_both_count_as_one_frame_held()
    {
        // PressKey needs no release call: the key is held for the next frame and let go by itself
        // in the one after.
        _sim.PressKey(Key.K);
        var seen = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            Step();
            seen.Add(ButtonEdges("Melee"));
        }

        Assert.Equal(["DH", "U", ""], seen);

        // A desktop backend that saw the key go down and up again inside one frame.
        var tapped = false;
        _runtime.Input().Backend = new Backend(raw =>
        {
            // The backend is polled on each frame, so the flag limits the tap to the first poll;
            // without it the key would be tapped again each time and the expected "U" and "" would
            // not come.
            if (!tapped)
            {
                raw.TapKey(Key.K);
                tapped = true;
            }
        });
        seen.Clear();
        for (var i = 0; i < 3; i++)
        {
            Step();
            seen.Add(KeyEdges(Key.K));
        }

        Assert.Equal(["DH", "U", ""], seen);
    }

    [Fact]
    public void A_button_held_from_two_sources_has_one_press_and_one_release_but_each_source_keeps_its_own_edges()
    {
        var all = new List<string>();
        var onScreen = new List<string>();
        void Record()
        {
            Step();
            all.Add(ButtonEdges("Shoot"));
            onScreen.Add(ButtonEdges("Shoot", InputSource.OnScreen));
        }

        // The four frames hold the key alone, key and on-screen button, on-screen button alone,
        // then nothing. Over all sources the button never comes free until frame 4, so the overlap
        // adds no second press, while the on-screen view sees its own press in frame 2.
        _sim.HoldKey(Key.Space);
        Record();
        _sim.HoldButton("Shoot");
        Record();
        _sim.ReleaseKey(Key.Space);
        Record();
        _sim.ReleaseButton("Shoot");
        Record();

        Assert.Equal(["DH", "H", "H", "U"], all);
        Assert.Equal(["", "DH", "H", "U"], onScreen);
        Assert.False(_input.GetButton("Shoot", InputSource.Hardware));
    }

    /// <summary>
    /// Hardware is limited to -1..1 before the on-screen value is added: A with Left reads -1, and
    /// adding -0.75 is clamped to -1 again. A and D cancel to 0, which leaves the 0.25 from the
    /// screen, and an on-screen 3 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 0f, 1f, 1f, 0f)]
    [InlineData(new[] { Key.D }, 0.5f, 1f, 1f, 0.5f)]
    [InlineData(new[] { Key.A }, 0.5f, -0.5f, -1f, 0.5f)]
    [InlineData(new[] { Key.A, Key.Left }, -0.75f, -1f, -1f, -0.75f)]
    [InlineData(new[] { Key.A, Key.D }, 0.25f, 0.25f, 0f, 0.25f)]
    [InlineData(new Key[0], 3f, 1f, 0f, 1f)]
    public void Axis_sources_are_summed_then_clamped(Key[] held, float onScreen, float all, float hardware, float screenOnly)
    {
        foreach (var key in held)
        {
            _sim.HoldKey(key);
        }

        _sim.SetAxis("Horizontal", onScreen);
        Step();

        Assert.Equal(all, _input.GetAxisRaw("Horizontal"), 4);
        Assert.Equal(hardware, _input.GetAxisRaw("Horizontal", InputSource.Hardware), 4);
        // GetAxis, the smoothed query, already gives the full value after one frame, so an
        // on-screen axis is not eased as keys are.
        Assert.Equal(screenOnly, _input.GetAxis("Horizontal", InputSource.OnScreen), 4);
    }

    [Fact]
    public void Keys_ease_the_smoothed_axis_in_and_out_while_the_raw_axis_jumps()
    {
        _sim.HoldKey(Key.D);
        Step(0.1f);
        // 0.3 after 0.1 s means the axis climbs by 3 per second; five more such frames would pass
        // 1, where it stops.
        Assert.Equal(0.3f, _input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, _input.GetAxisRaw("Horizontal"));
        for (var i = 0; i < 5; i++)
        {
            Step(0.1f);
        }

        Assert.Equal(1f, _input.GetAxis("Horizontal"), 4);

        // Reversing snaps through zero instead of sliding back across it.
        _sim.ReleaseKey(Key.D);
        _sim.HoldKey(Key.A);
        Step(0.1f);
        // Sliding back from 1 would read 0.7 here. Starting again from zero gives 0 - 3 * 0.1 =
        // -0.3.
        Assert.Equal(-0.3f, _input.GetAxis("Horizontal"), 4);

        _sim.ReleaseKey(Key.A);
        Step(0.05f);
        // With no key held the value falls back to zero at the same rate: -0.3 + 3 * 0.05 = -0.15.
        Assert.Equal(-0.15f, _input.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, _input.GetAxisRaw("Horizontal"));
    }

    /// <summary>
    /// The numbers fit a dead zone of 0.2 with the rest stretched to the full range: (0.6 - 0.2) /
    /// 0.8 = 0.5. It works on the length of the stick vector, so (1, 1) keeps its direction and is
    /// shortened to length 1, or 0.7071 on each axis.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]
    public void Sticks_lose_a_radial_dead_zone_and_drive_the_named_axes(float x, float y, float expectedX, float expectedY)
    {
        _sim.SetGamepadAxis(GamepadAxis.LeftStickX, x);
        _sim.SetGamepadAxis(GamepadAxis.LeftStickY, y);
        Step();

        Assert.Equal(expectedX, _input.GetGamepadAxis(0, GamepadAxis.LeftStickX), 3);
        Assert.Equal(expectedY, _input.GetGamepadAxis(0, GamepadAxis.LeftStickY), 3);
        Assert.Equal(expectedX, _input.GetAxis("Horizontal"), 3);
        Assert.Equal(expectedY, _input.GetAxis("Vertical", InputSource.Hardware), 3);
    }

    [Fact]
    public void Gamepad_buttons_and_the_dpad_feed_the_named_controls()
    {
        _sim.HoldGamepadButton(GamepadButton.DpadLeft, pad: 1);
        _sim.PressGamepadButton(GamepadButton.FaceWest, pad: 1);
        Step();

        Assert.Equal(-1f, _input.GetAxisRaw("Horizontal"));
        Assert.True(_input.GetButtonDown("Melee"));
        Assert.True(_input.GetGamepadButtonDown(1, GamepadButton.FaceWest));
        Assert.False(_input.GetButton("Shoot"));

        // Nothing lets go of the held D-pad button, so the axis returns to 0 only because the pad
        // is gone.
        _sim.SetGamepadConnected(false, pad: 1);
        Step();
        Assert.Equal(0f, _input.GetAxisRaw("Horizontal"));
        Assert.True(_input.GetButtonUp("Melee"));
    }

    [Fact]
    public void Rebinding_takes_effect_at_once_and_unknown_names_warn_once()
    {
        var log = new CaptureLogSink();
        _runtime.Log.AddSink(log);
        var table = InputBindings.CreateDefault();
        table.buttons[0].keys = [Key.L];
        _input.Bindings = table;

        _sim.HoldKey(Key.J);
        Step();
        Assert.False(_input.GetButton("Shoot"));
        _sim.HoldKey(Key.L);
        Step();
        Assert.True(_input.GetButtonDown("Shoot"));

        Assert.Equal(0f, _input.GetAxis("Jump"));
        Assert.False(_input.GetButton("Jump"));
        Assert.False(_input.GetButton("Jump"));
        // The three queries give two warnings, one for "Jump" as an axis and one for it as a
        // button; the repeated button query adds none.
        Assert.Equal(2, log.Warnings.Count());

        // Asked every frame, an unknown name costs nothing after its one warning.
        Assert.Equal(0, AllocationMeter.LeastBytesPerWindow(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                _ = _input.GetButtonDown("Jump");
                _ = _input.GetAxis("Jump");
            }
        }));
    }

    [Fact]
    public void Fingers_go_through_began_stationary_moved_and_ended_once()
    {
        var phases = new List<string>();
        void Record()
        {
            Step();
            phases.Add(string.Join(",", Enumerable.Range(0, _input.TouchCount).Select(i => $"{_input.GetTouch(i).Id}{_input.GetTouch(i).Phase}")));
        }

        _sim.BeginTouch(3, new Vector2(10, 10));
        Record();
        Record();
        _sim.MoveTouch(3, new Vector2(20, 10));
        // A tap needs no EndTouch: finger 5 begins in this frame and ends in the next, side by
        // side with finger 3.
        _sim.TapTouch(5, new Vector2(50, 50));
        Record();
        _sim.EndTouch(3);
        Record();
        Record();

        // An ended finger stays in the list for one frame so that its end can be read, and the
        // frame after that has no touches.
        Assert.Equal(["3Began", "3Stationary", "3Moved,5Began", "3Ended,5Ended", ""], phases);
    }

    [Fact]
    public void Without_widgets_every_press_is_a_press_on_the_world()
    {
        // The 60 units are spread over three frames, 20 each, after a first frame at the start
        // point. The release comes one frame after the end point is reached, and the position
        // keeps its last value when nothing is pressed.
        _sim.Drag(new Vector2(100, 100), new Vector2(160, 100), frames: 3);
        var seen = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            Step();
            seen.Add($"{(_input.WorldPressDown ? "D" : "")}{(_input.WorldPressHeld ? "H" : "")}{(_input.WorldPressUp ? "U" : "")}@{_input.WorldPressPosition.X}");
        }

        Assert.Equal(["DH@100", "H@120", "H@140", "H@160", "U@160", "@160"], seen);
        Assert.False(_input.PointerConsumedThisFrame);
    }

    /// <summary>
    /// Turns a lambda into a backend, so a test can write raw input at the moment of the poll.
    /// </summary>
    private sealed class Backend(Action<RawInput> poll) : IInputBackend
    {
        public void Poll(RawInput raw) => poll(raw);
    }
}
