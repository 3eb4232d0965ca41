/*
 * Plays simulated taps, drags and hovers against widgets on a 1280 by 720 canvas and checks who
 * gets them: a button, a toggle, a data handler or the game world. A test builds its widgets
 * through UiFixture, queues a gesture, then steps frames, because a queued gesture takes effect
 * only as frames run. Buttons made by the local helper add their names to one click list, so the
 * tests can compare which buttons clicked and in what order.
 */
using System.Numerics;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Tests.Widgets;

public sealed class PointerDispatchTests
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _clicks = [];

    /// <summary>
    /// Records on Clicked, so a press that never becomes a click leaves no entry in the list.
    /// </summary>
    private Button Button(string name, float x, float y, float w, float h, Hollowtide.Engine.Core.GameObject? parent = null)
    {
        var button = _ui.Button(name, x, y, w, h, parent);
        button.Clicked += b => _clicks.Add(b.Name);
        return button;
    }

    /// <summary>
    /// The boxes cover x 100 to 300, y 100 to 200 and x 150 to 350, y 120 to 220. Only (200, 150)
    /// lies in both; (120, 110) is in the first alone and (320, 200) in the second alone.
    /// </summary>
    [Fact]
    public void Of_overlapping_buttons_the_later_sibling_is_on_top_and_alone_gets_the_press()
    {
        Button("under", 100, 100, 200, 100);
        Button("over", 150, 120, 200, 100);

        _ui.Click(new Vector2(200, 150));
        _ui.Click(new Vector2(120, 110));
        _ui.Click(new Vector2(320, 200));

        Assert.Equal(["over", "under", "over"], _clicks);
    }

    [Fact]
    public void A_press_on_a_button_is_not_a_press_on_the_world_and_a_press_beside_it_is()
    {
        Button("start", 100, 100, 200, 100);

        // The tap is down in the first frame and up in the second. PrimaryPressDown reports the
        // press even when a widget took it, while the World values stay false for both halves, so
        // game code reading them ignores the click.
        _ui.Sim.Tap(new Vector2(150, 150));
        _ui.Step();
        Assert.True(_ui.Input.PointerConsumedThisFrame);
        Assert.True(_ui.Input.IsPointerOverWidget);
        Assert.True(_ui.Input.PrimaryPressDown);
        Assert.False(_ui.Input.WorldPressDown);
        _ui.Step();
        Assert.False(_ui.Input.WorldPressUp);

        _ui.Sim.Tap(new Vector2(600, 400));
        _ui.Step();
        Assert.False(_ui.Input.PointerConsumedThisFrame);
        Assert.False(_ui.Input.IsPointerOverWidget);
        Assert.True(_ui.Input.WorldPressDown);
        Assert.Equal(new Vector2(600, 400), _ui.Input.WorldPressDownPosition);
        Assert.Equal(["start"], _clicks);
    }

    /// <summary>
    /// Being unable to act does not make a widget transparent: a disabled button, or one in a group
    /// that is not interactable, still swallows the press. Of these covers, only the group with
    /// blocksRaycasts off and the label let it through.
    /// </summary>
    [Theory]
    [InlineData("disabled button", false)]
    [InlineData("group not interactable", false)]
    [InlineData("group lets presses through", true)]
    [InlineData("plain image on top", false)]
    [InlineData("label on top", true)]
    public void What_lies_over_a_button_decides_whether_the_press_reaches_it(string cover, bool reachesBelow)
    {
        Button("below", 100, 100, 200, 100);
        switch (cover)
        {
            case "disabled button":
                Button("top", 100, 100, 200, 100).interactable = false;
                break;
            case "group not interactable":
                var panel = _ui.Box("panel", 0, 0, 1280, 720);
                panel.GameObject.AddComponent<CanvasGroup>().interactable = false;
                Button("top", 100, 100, 200, 100, panel.GameObject);
                break;
            case "group lets presses through":
                var pass = _ui.Box("panel", 0, 0, 1280, 720);
                pass.GameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                Button("top", 100, 100, 200, 100, pass.GameObject);
                break;
            case "plain image on top":
                _ui.Box("shade", 0, 0, 1280, 720).GameObject.AddComponent<Image>();
                break;
            case "label on top":
                _ui.Box("caption", 0, 0, 1280, 720).GameObject.AddComponent<Label>().text = "Wave 3";
                break;
        }

        _ui.Sim.Tap(new Vector2(150, 150));
        _ui.Step();
        // Holds in every case, since either the cover or the button below takes the press.
        Assert.True(_ui.Input.PointerConsumedThisFrame);
        _ui.Step();

        Assert.Equal(reachesBelow ? ["below"] : [], _clicks);
    }

    /// <summary>
    /// The button lies under the tap, but its parent's blocksRaycasts also covers children, and
    /// with no other widget there the press falls through to the world.
    /// </summary>
    [Fact]
    public void A_group_that_lets_presses_through_over_nothing_hands_them_to_the_world()
    {
        var panel = _ui.Box("hint", 0, 0, 1280, 720);
        panel.GameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Button("ok", 100, 100, 200, 100, panel.GameObject);

        _ui.Sim.Tap(new Vector2(150, 150));
        _ui.Step();

        Assert.True(_ui.Input.WorldPressDown);
    }

    [Fact]
    public void A_press_dragged_off_the_button_before_release_does_not_click()
    {
        Button("buy", 100, 100, 200, 100);

        // The button ends at x 300, so the first release at x 500 is outside. The second drag also
        // moves, but ends inside at (250, 180) and therefore counts.
        _ui.Sim.Drag(new Vector2(150, 150), new Vector2(500, 150), frames: 2);
        _ui.Step(4);
        Assert.Empty(_clicks);

        _ui.Sim.Drag(new Vector2(150, 150), new Vector2(250, 180), frames: 2);
        _ui.Step(4);
        Assert.Equal(["buy"], _clicks);
    }

    [Fact]
    public void The_target_image_shows_normal_highlighted_pressed_and_disabled_looks()
    {
        var button = Button("b", 100, 100, 200, 100);
        // Without a fade the new colour is complete within one frame, so each look can be compared
        // exactly.
        button.fadeDuration = 0f;
        var image = button.GetComponent<Image>()!;

        _ui.Step();
        Assert.Equal(button.normalColor, image.TintColor);

        _ui.Sim.MovePointer(new Vector2(150, 150));
        _ui.Step();
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Equal(button.highlightedColor, image.TintColor);

        _ui.Sim.HoldPointer();
        _ui.Step();
        Assert.Equal(button.pressedColor, image.TintColor);

        _ui.Sim.ReleasePointer();
        button.interactable = false;
        _ui.Step();
        Assert.Equal(button.disabledColor, image.TintColor);
        Assert.Equal(button.disabledColor.A, _ui.Widgets.DrawList[0].Color.A);
    }

    [Fact]
    public void A_look_change_fades_over_real_time_even_while_the_game_is_paused()
    {
        var button = Button("b", 100, 100, 200, 100);
        button.fadeDuration = 0.1f;
        var image = button.GetComponent<Image>()!;
        // Settles the normal look first, so that the fade starts from normalColor.
        _ui.Step();
        _ui.Runtime.Time.TimeScale = 0f;

        button.interactable = false;
        // Half of the 0.1 second fade gives a Lerp at 0.5, and the next 0.05 completes it. With
        // TimeScale at 0, a fade driven by scaled time would not move.
        _ui.Runtime.Frame(0.05f);
        Assert.Equal(Color.Lerp(button.normalColor, button.disabledColor, 0.5f), image.TintColor);
        _ui.Runtime.Frame(0.05f);
        Assert.Equal(button.disabledColor, image.TintColor);
    }

    [Fact]
    public void Data_handlers_call_operations_by_object_path_and_name_with_their_arguments()
    {
        var menu = _ui.Runtime.CreateObject("Menu");
        var receiver = menu.AddComponent<Receiver>();
        _ui.Runtime.CreateObject("Panel", menu.Transform);
        var button = _ui.Button("play", 100, 100, 200, 100);
        // An operation can be a bare method name or carry its component type, as in Receiver.Say.
        // Arguments are stored as text and converted by argumentKind: "7" arrives as an int,
        // "Menu/Panel" as the object at that path.
        button.onClick =
        [
            new WidgetHandler { target = "Menu", operation = "Ping" },
            new WidgetHandler { target = "Menu", operation = "Receiver.Say", argumentKind = HandlerArgumentKind.String, argument = "go" },
            new WidgetHandler { target = "Menu", operation = "Count", argumentKind = HandlerArgumentKind.Int, argument = "7" },
            new WidgetHandler { target = "Menu", operation = "Show", argumentKind = HandlerArgumentKind.Object, argument = "Menu/Panel" },
        ];
        var own = button.GameObject.AddComponent<Receiver>();
        // With no target, the handler is resolved on the button's own object, so this Ping must
        // not reach the receiver on Menu.
        button.onClick.Add(new WidgetHandler { operation = "Ping" });
        _ui.Step();

        _ui.Click(new Vector2(150, 150));

        Assert.Equal(["Ping", "Say go", "Count 7", "Show Panel"], receiver.calls);
        Assert.Equal(["Ping"], own.calls);
        Assert.Empty(_ui.LogCapture.Errors);
    }

    [Fact]
    public void A_handler_that_names_nothing_is_reported_once_and_skipped()
    {
        _ui.Runtime.CreateObject("Menu").AddComponent<Receiver>();
        var button = Button("play", 100, 100, 200, 100);
        button.onClick =
        [
            new WidgetHandler { target = "Menu", operation = "Launch" },
            new WidgetHandler { target = "Nowhere", operation = "Ping" },
            new WidgetHandler { target = "Menu", operation = "Ping" },
        ];

        _ui.Click(new Vector2(150, 150));
        _ui.Click(new Vector2(150, 150));

        // Two broken handlers over two clicks give two errors, not four, so each is reported on
        // its first failure only. The working handler behind them still runs on both clicks.
        Assert.Equal(2, _ui.LogCapture.Errors.Count());
        Assert.Contains(_ui.LogCapture.Errors, e => e.Contains("'Launch'", StringComparison.Ordinal) && e.Contains("Canvas/play", StringComparison.Ordinal));
        Assert.Equal(["Ping", "Ping"], _ui.Runtime.FindObject("Menu")!.GetComponent<Receiver>()!.calls);
        Assert.Equal(["play", "play"], _clicks);
    }

    [Fact]
    public void A_toggle_flips_on_each_press_and_shows_its_mark_only_while_on()
    {
        var rect = _ui.Box("sound", 100, 100, 50, 50);
        rect.GameObject.AddComponent<Image>();
        var mark = _ui.Box("mark", 0, 0, 50, 50, rect.GameObject).GameObject.AddComponent<Image>();
        var toggle = rect.GameObject.AddComponent<Toggle>();
        // The mark fills the toggle's box, so the first click falls on a child image and must
        // still flip the parent. The toggle starts on, hence the first value heard is false.
        toggle.graphic = mark;
        var seen = new List<bool>();
        toggle.ValueChanged += (_, on) => seen.Add(on);

        _ui.Click(new Vector2(110, 110));
        Assert.False(mark.Enabled);
        _ui.Click(new Vector2(140, 140));

        Assert.Equal([false, true], seen);
        Assert.True(mark.Enabled);
    }
}
