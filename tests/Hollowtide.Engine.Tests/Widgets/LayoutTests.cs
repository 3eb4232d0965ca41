/*
 * Checks where widgets land on the screen and what the draw list holds. The placement tests follow
 * the path from anchors, pivot and size in canvas units, through the canvas scale, to pixels, and
 * read ScreenRect without running a frame. The draw-list tests call ui.Step first, because they
 * check what a frame gathers. AssertRect compares rectangles where scaling can bring rounding.
 */
using System.Numerics;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Tests.Widgets;

public sealed class LayoutTests
{
    /// <summary>
    /// The reference is 1280 by 720. At 1024 by 768 the ratios are 0.8 and 1.0667: Expand takes the
    /// smaller, Shrink the larger, and MatchWidthOrHeight here gives their geometric mean, sqrt(0.8
    /// * 1.0667) = 0.9238.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.Expand, 1280, 720, 1f)]
    [InlineData(CanvasScaleMode.Expand, 1920, 1080, 1.5f)]
    [InlineData(CanvasScaleMode.Expand, 1024, 768, 0.8f)]
    [InlineData(CanvasScaleMode.Expand, 2560, 1080, 1.5f)]
    [InlineData(CanvasScaleMode.Shrink, 1024, 768, 1.0667f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1024, 768, 0.9238f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1920, 1080, 1.5f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 1920, 1080, 1f)]
    public void The_canvas_scales_its_reference_resolution_to_the_screen(CanvasScaleMode mode, float width, float height, float scale)
    {
        var ui = new UiFixture(width, height);
        ui.Canvas.scaleMode = mode;

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 3);
        Assert.Equal(width / scale, ui.Canvas.Size.X, 1);
    }

    /// <summary>
    /// The groups are minimum anchor, maximum anchor, pivot, size delta and anchored position. For
    /// the top strip the anchors span 1280 units, so a delta of -40 leaves 1240, centred by the 0.5
    /// pivot at x = 20. At scale 0.8 that becomes 992 pixels at x = 16.
    /// </summary>
    public static TheoryData<string, float, float, Rect> Layouts => new()
    {
        // centred, fixed size
        { "0.5 0.5 | 0.5 0.5 | 0.5 0.5 | 200 100 | 0 0", 1280, 720, new Rect(540, 310, 200, 100) },
        { "0.5 0.5 | 0.5 0.5 | 0.5 0.5 | 200 100 | 0 0", 1920, 1080, new Rect(810, 465, 300, 150) },
        { "0.5 0.5 | 0.5 0.5 | 0.5 0.5 | 200 100 | 0 0", 1024, 768, new Rect(432, 344, 160, 80) },
        // pinned to the top-left corner by its own top-left
        { "0 0 | 0 0 | 0 0 | 100 50 | 20 30", 1280, 720, new Rect(20, 30, 100, 50) },
        { "0 0 | 0 0 | 0 0 | 100 50 | 20 30", 1024, 768, new Rect(16, 24, 80, 40) },
        // pinned to the bottom-right corner by its own bottom-right
        { "1 1 | 1 1 | 1 1 | 100 50 | -10 -10", 1280, 720, new Rect(1170, 660, 100, 50) },
        { "1 1 | 1 1 | 1 1 | 100 50 | -10 -10", 1024, 768, new Rect(936, 720, 80, 40) },
        // a strip along the top, 20 in from each side
        { "0 0 | 1 0 | 0.5 0 | -40 60 | 0 10", 1280, 720, new Rect(20, 10, 1240, 60) },
        { "0 0 | 1 0 | 0.5 0 | -40 60 | 0 10", 1024, 768, new Rect(16, 8, 992, 48) },
        // full screen less a 50-unit margin
        { "0 0 | 1 1 | 0.5 0.5 | -100 -100 | 0 0", 1280, 720, new Rect(50, 50, 1180, 620) },
        { "0 0 | 1 1 | 0.5 0.5 | -100 -100 | 0 0", 1024, 768, new Rect(40, 40, 944, 688) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_size_and_position_place_the_rectangle_in_pixels(string layout, float width, float height, Rect expected)
    {
        var ui = new UiFixture(width, height);
        var parts = layout.Split('|').Select(p => p.Trim().Split(' ').Select(float.Parse).ToArray()).ToArray();
        var rect = ui.Box("w", 0, 0, 0, 0);
        rect.anchorMin = new Vector2(parts[0][0], parts[0][1]);
        rect.anchorMax = new Vector2(parts[1][0], parts[1][1]);
        rect.pivot = new Vector2(parts[2][0], parts[2][1]);
        // The delta is added to the span between the anchors, so it is a plain size where they
        // coincide and, when negative, a margin where they stretch.
        rect.sizeDelta = new Vector2(parts[3][0], parts[3][1]);
        rect.anchoredPosition = new Vector2(parts[4][0], parts[4][1]);

        AssertRect(expected, rect.ScreenRect);
    }

    [Fact]
    public void A_child_lays_out_in_its_parent_and_scales_with_it_about_the_parent_pivot()
    {
        var ui = new UiFixture();
        var parent = ui.Box("panel", 100, 100, 400, 200);
        var child = ui.Box("item", 0, 0, 100, 50, parent.GameObject);
        child.anchorMin = child.anchorMax = child.pivot = new Vector2(0.5f, 0.5f);
        // The parent's centre is (300, 200), so the 100 by 50 child starts at (250, 175).
        AssertRect(new Rect(250, 175, 100, 50), child.ScreenRect);

        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        AssertRect(new Rect(100, 100, 800, 400), parent.ScreenRect);
        // The parent grows from its top-left pivot, which moves its centre to (500, 300) and the
        // child with it.
        AssertRect(new Rect(400, 250, 200, 100), child.ScreenRect);

        child.SetScreenPosition(new Vector2(700, 200));
        Assert.Equal(new Vector2(700, 200), child.ScreenRect.Center);
        // The target is (200, -100) pixels from the parent's centre, and the parent's scale of 2
        // halves that into the anchored position.
        Assert.Equal(new Vector2(100, -50), child.anchoredPosition);
    }

    [Fact]
    public void Draw_order_follows_the_hierarchy_and_canvases_follow_their_sorting_order()
    {
        var ui = new UiFixture();
        var a = ui.Box("a", 0, 0, 10, 10).GameObject.AddComponent<Image>();
        var a1 = ui.Box("a1", 0, 0, 10, 10, a.GameObject).GameObject.AddComponent<Image>();
        var b = ui.Box("b", 0, 0, 10, 10).GameObject.AddComponent<Label>();
        var back = ui.Runtime.CreateObject("Back");
        // Created last but sorted below the fixture's canvas, so its image comes first in the
        // list.
        back.AddComponent<Canvas>().sortingOrder = -1;
        var backdrop = back.AddComponent<Image>();

        ui.Step();

        Assert.Equal([backdrop, a, a1, b], ui.Widgets.DrawList.Select(d => d.Graphic));
        Assert.Equal(new Rect(0, 0, 1280, 720), ui.Widgets.DrawList[0].ScreenRect);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_fully_faded_graphics_are_not_drawn()
    {
        var ui = new UiFixture();
        var panel = ui.Box("panel", 0, 0, 100, 100);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inner = ui.Box("inner", 0, 0, 50, 50, panel.GameObject);
        inner.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var image = inner.GameObject.AddComponent<Image>();
        image.color = new Color(1f, 0.5f, 0f, 0.8f);

        ui.Step();
        var drawn = Assert.Single(ui.Widgets.DrawList);
        // 0.8 * 0.5 * 0.5 = 0.2; the groups touch alpha and leave the colour channels alone.
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.2f), drawn.Color);
        Assert.Equal(drawn.Color, image.EffectiveColor);

        group.Alpha = 0f;
        ui.Step();
        // A zero on the outer group is enough, although the inner one still holds 0.5.
        Assert.Empty(ui.Widgets.DrawList);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // A hundredth of a pixel absorbs float rounding, and the message shows both rectangles on
        // failure.
        Assert.True(
            Math.Abs(expected.X - actual.X) < 0.01f && Math.Abs(expected.Y - actual.Y) < 0.01f
            && Math.Abs(expected.Width - actual.Width) < 0.01f && Math.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
