/*
 * Drives simulated keys, a gamepad and a mouse against small screens and checks which control
 * holds the focus and what a press reaches. A test builds its widgets, sets a starting focus where
 * it needs one, feeds input through ui.Sim, then runs frames with ui.Step so that the widgets
 * react. Grid supplies the shared five-button screen, Press a short key stroke, and ShootWatcher
 * plays the game code that listens to the same input.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Tests.Widgets;

/// <summary>The keyboard and gamepad focus: where arrows lead, what Enter and Escape reach, and where the focus goes as panels open and close.</summary>
public sealed class FocusNavigationTests
{
    // A B C      three in a row on top, one wide button under them, and D lower right
    // [  wide ]
    //         D
    private static (UiFixture Ui, Dictionary<string, Button> Buttons) Grid()
    {
        // Positions decide the expected moves. The wide button's centre is at x = 100 + 520 / 2 =
        // 360, the same as B's, so Up from it leads to B. C sits 10 lower than B, so a row need
        // not line up exactly.
        var ui = new UiFixture();
        var buttons = new Dictionary<string, Button>
        {
            ["A"] = ui.Button("A", 100, 100, 120, 60),
            ["B"] = ui.Button("B", 300, 100, 120, 60),
            ["C"] = ui.Button("C", 500, 110, 120, 60),
            ["wide"] = ui.Button("wide", 100, 250, 520, 60),
            ["D"] = ui.Button("D", 560, 400, 120, 60),
        };
        ui.Step(2);
        return (ui, buttons);
    }

    private static void Press(UiFixture ui, Key key)
    {
        ui.Sim.PressKey(key);
        ui.Step(2);
    }

    /// <summary>
    /// An arrow with nothing that way leaves the focus in place, as Left from A does. D's centre is
    /// 60 to the right of C's but 290 below it, and Right from C still stays on C. Down from C
    /// picks the wide button at y = 250 before D at y = 400.
    /// </summary>
    [Theory]
    [InlineData("A", Key.Right, "B")]
    [InlineData("B", Key.Right, "C")]
    [InlineData("C", Key.Right, "C")]
    [InlineData("A", Key.Left, "A")]
    [InlineData("B", Key.Down, "wide")]
    [InlineData("wide", Key.Up, "B")]
    [InlineData("wide", Key.Down, "D")]
    [InlineData("D", Key.Up, "wide")]
    [InlineData("C", Key.Down, "wide")]
    public void Arrows_move_the_focus_to_the_nearest_control_that_way(string from, Key key, string expected)
    {
        var (ui, buttons) = Grid();
        ui.Widgets.Focus(buttons[from]);

        Press(ui, key);

        Assert.Same(buttons[expected], ui.Widgets.Focused);
    }

    [Fact]
    public void The_d_pad_and_the_stick_move_it_too_and_a_held_direction_repeats_after_a_pause()
    {
        var (ui, buttons) = Grid();
        ui.Sim.SetGamepadConnected(true);
        ui.Widgets.Focus(buttons["A"]);

        ui.Sim.PressGamepadButton(GamepadButton.DpadRight);
        ui.Step(2);
        Assert.Same(buttons["B"], ui.Widgets.Focused);

        ui.Sim.SetGamepadAxis(GamepadAxis.LeftStickX, -1f);
        ui.Step(2);
        Assert.Same(buttons["A"], ui.Widgets.Focused);
        // The stick is centred first, or it would go on asking for left while the key asks for
        // right.
        ui.Sim.SetGamepadAxis(GamepadAxis.LeftStickX, 0f);
        ui.Step(2);

        // Held: one step at once, then nothing until the repeat delay, then a step every interval.
        ui.Sim.HoldKey(Key.Right);
        ui.Step(1);
        Assert.Same(buttons["B"], ui.Widgets.Focused);
        // After 19 held frames the focus is still on B, and by frame 31 at least one repeat has
        // moved it on. C ends the row, so further repeats would not show.
        ui.Step(18);
        Assert.Same(buttons["B"], ui.Widgets.Focused);
        ui.Step(12);
        Assert.Same(buttons["C"], ui.Widgets.Focused);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_the_key_does_not_reach_a_named_button_until_let_go()
    {
        var (ui, buttons) = Grid();
        var clicks = new List<string>();
        foreach (var (name, button) in buttons)
        {
            button.Clicked += _ => clicks.Add(name);
        }

        // Space is bound to Shoot here and also presses the focused button, so one key has two
        // possible takers.
        ui.Input.Bindings = new InputBindings { buttons = [new ButtonBinding { name = "Shoot", keys = [Key.Space] }] };
        var fired = 0;
        var watcher = ui.Runtime.CreateObject("Watcher").AddComponent<ShootWatcher>();
        watcher.fired = () => fired++;
        ui.Widgets.Focus(buttons["B"]);

        // Holding for several frames checks that neither the hold nor the release leaks through to
        // Shoot, and that B is clicked once.
        ui.Sim.HoldKey(Key.Space);
        ui.Step(5);
        ui.Sim.ReleaseKey(Key.Space);
        ui.Step(2);
        Assert.Equal(["B"], clicks);
        Assert.Equal(0, fired);

        // With nothing focusable left, Space is the game's again.
        foreach (var button in buttons.Values)
        {
            button.GameObject.SetActive(false);
        }

        ui.Step();
        Press(ui, Key.Space);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_panel_that_opens_over_the_screen_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var (ui, buttons) = Grid();
        var backs = new List<string>();
        ui.CanvasObject.AddComponent<BackAction>().Invoked += _ => backs.Add("screen");
        ui.Widgets.Focus(buttons["C"]);
        ui.Step();

        // The popup's dimmed backdrop covers the screen: its controls alone are in reach, the first first.
        var popup = ui.Box("Popup", 0, 0, 1280, 720);
        popup.GameObject.AddComponent<Image>();
        popup.GameObject.AddComponent<BackAction>().Invoked += _ => backs.Add("popup");
        var yes = ui.Button("Yes", 400, 300, 200, 80, popup.GameObject);
        var no = ui.Button("No", 700, 300, 200, 80, popup.GameObject);
        ui.Step();
        Assert.Same(yes, ui.Widgets.Focused);
        Press(ui, Key.Right);
        Assert.Same(no, ui.Widgets.Focused);
        // C lies above No on the screen underneath, yet Up stays put because the popup shuts it
        // out.
        Press(ui, Key.Up);
        Assert.Same(no, ui.Widgets.Focused);

        // Back reaches the top-most back action only.
        Press(ui, Key.Escape);
        Assert.Equal(["popup"], backs);

        popup.GameObject.SetActive(false);
        ui.Step();
        Assert.Same(buttons["C"], ui.Widgets.Focused);
        Press(ui, Key.Backspace);
        Assert.Equal(["popup", "screen"], backs);
    }

    [Fact]
    public void Controls_in_a_group_that_is_not_navigable_and_on_screen_controls_never_take_the_focus()
    {
        var ui = new UiFixture();
        var hud = ui.Box("HUD", 0, 0, 1280, 720);
        hud.GameObject.AddComponent<CanvasGroup>().navigable = false;
        var pause = ui.Button("Pause", 1100, 20, 80, 80, hud.GameObject);
        var stickBox = ui.Box("Fire", 1100, 500, 120, 120);
        stickBox.GameObject.AddComponent<Image>();
        stickBox.GameObject.AddComponent<VirtualButton>().buttonName = "Shoot";
        var clicks = 0;
        pause.Clicked += _ => clicks++;
        ui.Step(2);

        // Neither a confirm key nor an arrow may pick up a first focus here, as both the button
        // and the on-screen control are excluded.
        Press(ui, Key.Enter);
        Press(ui, Key.Right);

        Assert.Null(ui.Widgets.Focused);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Along_a_focused_slider_the_arrows_step_its_value_and_across_it_they_move_on()
    {
        var ui = new UiFixture();
        var box = ui.Box("Volume", 100, 100, 400, 40);
        box.GameObject.AddComponent<Image>();
        var slider = box.GameObject.AddComponent<Slider>();
        slider.value = 0.5f;
        var below = ui.Button("Close", 100, 300, 200, 60);
        ui.Step(2);
        ui.Widgets.Focus(slider);

        // Two steps up and one down from 0.5, with equal steps of 0.1, give 0.6.
        Press(ui, Key.Right);
        Press(ui, Key.Right);
        Press(ui, Key.Left);
        Assert.Equal(0.6f, slider.Value, 3);
        Assert.Same(slider, ui.Widgets.Focused);

        Press(ui, Key.Down);
        Assert.Same(below, ui.Widgets.Focused);
    }

    [Fact]
    public void The_focus_is_drawn_while_keys_are_in_use_and_hidden_once_the_mouse_moves()
    {
        var (ui, buttons) = Grid();
        ui.Widgets.Focus(buttons["A"]);
        ui.Step();
        // Setting the focus from code does not count as key use, so no frame is drawn yet.
        Assert.Null(ui.Widgets.FocusFrame);

        Press(ui, Key.Right);
        Assert.Equal(buttons["B"].GetComponent<RectWidget>()!.ScreenRect, ui.Widgets.FocusFrame);
        Assert.Equal(SelectionState.Highlighted, buttons["B"].State);

        // The point lies on none of the buttons, so B turns normal because the focus is hidden.
        ui.Sim.MovePointer(new System.Numerics.Vector2(900, 600));
        ui.Step(2);
        Assert.Null(ui.Widgets.FocusFrame);
        Assert.Equal(SelectionState.Normal, buttons["B"].State);
    }

    /// <summary>Counts the frames a named button went down in.</summary>
    public sealed class ShootWatcher : Behaviour
    {
        public Action? fired;

        protected internal override void Update()
        {
            // Asks for the named button and not the key, so a press held back by the widgets is
            // not counted.
            if (Runtime.Input().GetButtonDown("Shoot"))
            {
                fired?.Invoke();
            }
        }
    }
}
