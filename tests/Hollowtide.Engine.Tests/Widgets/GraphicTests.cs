/*
 * Checks how images work out the part that a fill amount shows, and how labels break, place and
 * size their text. The image tests set fields on a bare Image and need no screen. The label tests
 * go through UiFixture, because a label takes its room from its box and its scale from the canvas.
 */
using System.Numerics;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Tests.Widgets;

public sealed class GraphicTests
{
    /// <summary>
    /// NaN has its own case because a plain clamp lets it through: its comparisons are false.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f, 0.3f)]
    [InlineData(FillMethod.Horizontal, 1.5f, 1f)]
    [InlineData(FillMethod.Horizontal, -0.2f, 0f)]
    [InlineData(FillMethod.Radial360, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 7f, 1f)]
    [InlineData(FillMethod.Radial360, float.NaN, 0f)]
    public void A_fill_amount_is_stored_as_given_within_zero_to_one(FillMethod method, float given, float stored)
    {
        var image = new Image { type = ImageType.Filled, fillMethod = method, FillAmount = given };

        Assert.Equal(stored, image.FillAmount);
        Assert.Equal(stored, image.fillAmount);
    }

    /// <summary>
    /// A quarter of the 400 by 40 box is 100 wide or 10 high. From the right it starts at 500 - 100
    /// = 400. With y growing downward, the default vertical fill rises from the bottom and starts
    /// at 140 - 10 = 130.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Default, 100, 100, 100, 40)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 400, 100, 100, 40)]
    [InlineData(FillMethod.Vertical, FillOrigin.Default, 100, 130, 400, 10)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 100, 100, 400, 10)]
    public void A_straight_fill_shows_the_part_from_its_origin(FillMethod method, FillOrigin origin, float x, float y, float w, float h)
    {
        var image = new Image { type = ImageType.Filled, fillMethod = method, fillOrigin = origin, FillAmount = 0.25f };

        var shape = image.GetFillShape(new Rect(100, 100, 400, 40));

        Assert.False(shape.IsRadial);
        Assert.Equal(new Rect(x, y, w, h), shape.VisibleRect);
        // The texture is cut in the same proportion, not squeezed into the smaller rectangle.
        Assert.Equal(0.25f, method == FillMethod.Horizontal ? shape.VisibleUv.Width : shape.VisibleUv.Height);
    }

    [Theory]
    [InlineData(true, 10, -10, true)]
    [InlineData(true, 10, 10, false)]
    [InlineData(true, -10, -10, false)]
    [InlineData(false, -10, -10, true)]
    [InlineData(false, 10, -10, false)]
    public void A_quarter_radial_fill_sweeps_from_the_top_in_its_turning_sense(bool clockwise, float dx, float dy, bool covered)
    {
        var image = new Image { type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillClockwise = clockwise, FillAmount = 0.25f };
        var rect = new Rect(0, 0, 100, 100);

        var shape = image.GetFillShape(rect);

        // The angles are the same for both senses; the direction enters in Covers. With y
        // downward, (10, -10) is up and to the right, which a clockwise quarter includes.
        Assert.Equal((0f, 90f), (shape.StartDegrees, shape.SweepDegrees));
        Assert.Equal(covered, shape.Covers(rect, rect.Center + new Vector2(dx, dy)));
    }

    [Fact]
    public void A_label_wraps_at_spaces_breaks_long_words_and_aligns_its_lines()
    {
        var ui = new UiFixture();
        var label = ui.Box("mission", 0, 0, 110, 100).GameObject.AddComponent<Label>();
        label.fontSize = 20;
        label.alignment = TextAlignment.MiddleCenter;
        label.text = "Hold on and fight";

        var layout = label.Layout();

        Assert.Equal(["Hold on", "and fight"], layout.Lines.Select(l => l.Text));
        Assert.Equal((16.5f, 26f), (layout.Lines[0].X, layout.Lines[0].Y));
        Assert.Equal((5.5f, 50f), (layout.Lines[1].X, layout.Lines[1].Y));
        Assert.True(layout.Fits);

        label.text = "Unbelievable\n\nok";
        label.alignment = TextAlignment.LowerRight;
        Assert.Equal(["Unbelievab", "le", "", "ok"], label.Layout().Lines.Select(l => l.Text));
        Assert.Equal(100f - 24f, label.Layout().Lines[3].Y, 3);

        label.wrap = false;
        Assert.Equal(["Unbelievable", "", "ok"], label.Layout().Lines.Select(l => l.Text));
        Assert.False(label.Layout().Fits);
    }

    /// <summary>
    /// Size 25 makes the seven letters 96.25 wide, and 26 would need 100.1 of 100. The larger
    /// screen keeps size 25 and draws it at 25 * 1.5 = 37.5 pixels.
    /// </summary>
    [Theory]
    [InlineData(200f, 1280f, 40, 40f)]
    [InlineData(100f, 1280f, 25, 25f)]
    [InlineData(100f, 1920f, 25, 37.5f)]
    public void Best_fit_picks_the_largest_size_that_fits_and_sizes_scale_with_the_canvas(float width, float screenWidth, int size, float pixels)
    {
        var ui = new UiFixture(screenWidth, screenWidth * 9 / 16);
        var label = ui.Box("title", 0, 0, width, 50).GameObject.AddComponent<Label>();
        label.text = "Victory";
        label.bestFit = true;

        var layout = label.Layout();

        Assert.Equal(size, layout.FontSize);
        Assert.Equal(pixels, layout.ScreenFontSize, 3);
        Assert.Equal(["Victory"], layout.Lines.Select(l => l.Text));
    }

    [Fact]
    public void An_unchanged_label_reuses_its_layout_without_allocating()
    {
        var ui = new UiFixture();
        var label = ui.Box("coins", 0, 0, 300, 40).GameObject.AddComponent<Label>();
        label.text = "Coins: 1250 and counting";
        var first = label.Layout();
        // The first comparison of layout keys makes the runtime's equality comparers, once per process.
        _ = label.Layout();

        // The counter covers this thread alone, and the assertions wait until after the second
        // reading so that their own allocations stay out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = label.Layout();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, again);
        Assert.Equal(0, allocated);
    }
}
