/*
 * Drags simulated pointers over a slider and checks the value, the fill and handle rectangles, and
 * the notifications that follow. Make builds the usual hierarchy on a UiFixture canvas; each test
 * then sets a range or value, plays a drag out over several frames and compares the result with
 * the pointer's share of the track.
 */
using System.Numerics;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Tests.Widgets;

public sealed class SliderTests
{
    private readonly UiFixture _ui = new();

    /// <summary>A slider with the usual parts: fill area with fill, handle area with a 20-unit handle.</summary>
    private Slider Make(float x, float y, float w, float h, SliderDirection direction = SliderDirection.LeftToRight)
    {
        var rect = _ui.Box("volume", x, y, w, h);
        rect.GameObject.AddComponent<Image>();
        var fillArea = Stretch(_ui.Box("Fill Area", 0, 0, 0, 0, rect.GameObject));
        var fill = Stretch(_ui.Box("Fill", 0, 0, 0, 0, fillArea.GameObject));
        fill.GameObject.AddComponent<Image>();
        var handleArea = Stretch(_ui.Box("Handle Area", 0, 0, 0, 0, rect.GameObject));
        // The handle is 20 wide with no height of its own, and its centred pivot puts its middle,
        // not its edge, on the value.
        var handle = _ui.Box("Handle", 0, 0, 20, 0, handleArea.GameObject);
        handle.pivot = new Vector2(0.5f, 0.5f);
        handle.GameObject.AddComponent<Image>();
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.direction = direction;
        slider.fillRect = fill;
        slider.handleRect = handle;
        // Places fill and handle once the parts are assigned, before any value has changed.
        slider.UpdateVisuals();
        return slider;
    }

    private static RectWidget Stretch(RectWidget rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>
    /// The track runs from x 100 to 500, so a release at x 400 is 0.75 of the way. From right to
    /// left that is 0.25; on 0 to 10 it is 7.5, rounded to 8; on -1 to 1 it is -1 + 0.75 * 2 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0f, 1f, false, 0.75f)]
    [InlineData(SliderDirection.RightToLeft, 0f, 1f, false, 0.25f)]
    [InlineData(SliderDirection.LeftToRight, 0f, 10f, true, 8f)]
    [InlineData(SliderDirection.LeftToRight, -1f, 1f, false, 0.5f)]
    public void Dragging_along_the_track_sets_the_value(SliderDirection direction, float min, float max, bool whole, float expected)
    {
        var slider = Make(100, 100, 400, 40, direction);
        (slider.minValue, slider.maxValue, slider.wholeNumbers) = (min, max, whole);
        var seen = new List<float>();
        slider.ValueChanged += (_, v) => seen.Add(v);

        _ui.Sim.Drag(new Vector2(300, 120), new Vector2(400, 120), frames: 4);
        _ui.Step(6);

        Assert.Equal(expected, slider.Value, 4);
        Assert.Equal(expected, seen[^1], 4);
        // The drag moves in one direction, so a repeated value would mean a notification without a
        // change.
        Assert.Equal(seen.Count, seen.Distinct().Count());
        Assert.False(_ui.Input.WorldPressDown || _ui.Input.WorldPressHeld);
    }

    [Fact]
    public void A_vertical_slider_grows_upward_and_a_drag_beyond_the_track_stops_at_the_end()
    {
        var slider = Make(100, 100, 40, 400, SliderDirection.BottomToTop);

        _ui.Sim.Drag(new Vector2(120, 450), new Vector2(120, 200), frames: 2);
        _ui.Step(4);
        Assert.Equal(0.75f, slider.Value, 4);
        // Anchors count from the top, so a fill of 0.75 standing on the bottom edge begins at
        // 0.25.
        Assert.Equal(new Vector2(0, 0.25f), slider.fillRect!.anchorMin);

        _ui.Sim.Drag(new Vector2(120, 450), new Vector2(120, -300), frames: 2);
        _ui.Step(4);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void Grabbing_the_handle_keeps_it_under_the_finger_instead_of_jumping()
    {
        var slider = Make(100, 100, 400, 40);
        slider.Value = 0.5f;

        // At 0.5 the handle's centre is at x 300, and the press lands 5 to its right. That offset
        // is kept: the pointer at 405 puts the centre at 400, which is 0.75, where a jump to the
        // pointer would give 0.7625.
        _ui.Sim.Drag(new Vector2(305, 120), new Vector2(405, 120), frames: 2);
        _ui.Step(4);

        Assert.Equal(0.75f, slider.Value, 4);
        Assert.Equal(new Rect(390, 100, 20, 40), slider.handleRect!.ScreenRect);
        Assert.Equal(new Rect(100, 100, 300, 40), slider.fillRect!.ScreenRect);
    }

    [Fact]
    public void Set_values_are_kept_in_range_and_changes_reach_data_handlers_with_the_value()
    {
        var slider = Make(100, 100, 400, 40);
        var receiver = slider.GameObject.AddComponent<Receiver>();
        slider.onValueChanged = [new WidgetHandler { operation = "Take" }];

        // 2 is clamped to 1 and reported; setting 1 again changes nothing and stays silent, as
        // does SetValueWithoutNotify. The handler has no argument of its own, so Take receives the
        // slider's value.
        slider.Value = 2f;
        slider.Value = 1f;
        slider.Value = 0.4f;
        slider.SetValueWithoutNotify(0.1f);

        Assert.Equal(0.1f, slider.Value);
        Assert.Equal(["Take 1", "Take 0.4"], receiver.calls);

        slider.interactable = false;
        _ui.Sim.Drag(new Vector2(150, 120), new Vector2(450, 120), frames: 2);
        _ui.Step(4);
        Assert.Equal(0.1f, slider.Value);
    }
}
