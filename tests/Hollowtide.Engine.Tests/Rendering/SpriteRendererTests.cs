/*
 * Checks the corners and texture coordinates of the quads a SpriteRenderer makes when simple,
 * turned, flipped, scrolled, tiled or sliced. Make puts a renderer on a new object, and Render
 * calls it directly with the Recorder, without a camera, queue or frame. Render returns the
 * recorder's own list, which the next call empties, so a test must be done with one result before
 * it renders again.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Tests.Rendering;

public sealed class SpriteRendererTests
{
    // A 200 × 100 picture at (100, 50) on a 1000 × 500 page, pivot at the bottom centre, 100 px per unit.
    private static readonly Sprite s_wide = new("wide", 2, new PixelRect(100, 50, 200, 100), 1000, 500, new Vector2(0.5f, 1f));

    private readonly Runtime _runtime = new();
    private readonly Recorder _recorder = new();

    private SpriteRenderer Make(Sprite sprite)
    {
        var renderer = _runtime.CreateObject("sprite").AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        return renderer;
    }

    private List<SpriteQuad> Render(SpriteRenderer renderer)
    {
        _recorder.Quads.Clear();
        renderer.Render(_recorder);
        return _recorder.Quads;
    }

    [Fact]
    public void Simple_quad_sits_on_the_pivot_and_shows_the_whole_picture()
    {
        var renderer = Make(s_wide);
        renderer.Transform.Position = new Vector3(5f, 1f, 0f);
        renderer.color = new Color(1f, 0.5f, 0.25f, 0.8f);

        var quad = Assert.Single(Render(renderer));
        Assert.Equal(2, quad.page);
        // The picture is 2 × 1 units and its pivot lies at the middle of the bottom edge, so from
        // (5, 1) it reaches one unit to each side and one unit up.
        Assert.Equal(new Vector2(4f, 1f), quad.bottomLeft);
        Assert.Equal(new Vector2(6f, 1f), quad.bottomRight);
        Assert.Equal(new Vector2(6f, 2f), quad.topRight);
        Assert.Equal(new Vector2(4f, 2f), quad.topLeft);
        // Pixels divided by the page size: 100 / 1000 and 50 / 500 give 0.1 for the start, 300 /
        // 1000 and 150 / 500 give 0.3 for the end.
        Assert.Equal(new Vector2(0.1f, 0.1f), quad.uvMin);
        Assert.Equal(new Vector2(0.3f, 0.3f), quad.uvMax);
        Assert.Equal(renderer.color, quad.color);
    }

    [Fact]
    public void Half_turn_about_the_vertical_axis_mirrors_through_the_matrix()
    {
        var parent = _runtime.CreateObject("walker");
        parent.Transform.Position = new Vector3(3f, 0f, 0f);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var renderer = Make(s_wide);
        // Keeping the world position would make up for the parent's turn; the child has to take
        // the turn over for the quad to be mirrored.
        renderer.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // The half turn puts the pivot at 3 - 0.5 = 2.5, and the sprite's left edge, at local -1,
        // at world 3.5.
        renderer.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);

        var quad = Assert.Single(Render(renderer));
        // Local +x now points to world −x: the arm in front of the walker is on its left.
        Assert.Equal(3.5f, quad.bottomLeft.X, 0.0001f);
        Assert.Equal(1.5f, quad.bottomRight.X, 0.0001f);
        Assert.Equal(quad.bottomLeft.X, quad.topLeft.X, 0.0001f);
        Assert.True(renderer.TryGetWorldBounds(out var bounds));
        // The quad's left corner is now the greater x, yet the bounds must still come out with the
        // smaller value as Min.
        Assert.Equal(1.5f, bounds.Min.X, 0.0001f);
        Assert.Equal(3.5f, bounds.Max.X, 0.0001f);
    }

    [Fact]
    public void Flips_mirror_about_the_pivot()
    {
        var renderer = Make(s_wide);
        renderer.flipX = true;
        renderer.flipY = true;

        var quad = Assert.Single(Render(renderer));
        // Unflipped, the corners would be (-1, 0) and (1, 1). Both axes are negated around the
        // pivot at the origin, so the picture hangs below it.
        Assert.Equal(new Vector2(1f, 0f), quad.bottomLeft);
        Assert.Equal(new Vector2(-1f, -1f), quad.topRight);
        // The texture coordinates stay as they were: the corners carry the mirroring, and swapping
        // the coordinates as well would undo it.
        Assert.Equal(new Vector2(0.1f, 0.1f), quad.uvMin);
    }

    [Theory]
    // offset x, expected quads left to right as (x from, x to, u from, u to) in picture fractions
    [InlineData(0f, new[] { -1f, 1f, 0f, 1f })]
    [InlineData(0.25f, new[] { -1f, 0.5f, 0.25f, 1f, 0.5f, 1f, 0f, 0.25f })]
    [InlineData(1.25f, new[] { -1f, 0.5f, 0.25f, 1f, 0.5f, 1f, 0f, 0.25f })]
    [InlineData(-0.25f, new[] { -1f, -0.5f, 0.75f, 1f, -0.5f, 1f, 0f, 0.75f })]
    public void Texture_offset_scrolls_and_wraps_inside_the_picture(float offset, float[] expected)
    {
        var renderer = Make(s_wide);
        // Only the fraction of the offset counts: 1.25 acts like 0.25, and -0.25 like 0.75. At
        // 0.25 the first quad shows the last three quarters of the picture over 1.5 units, and the
        // second shows the first quarter over the remaining 0.5.
        renderer.textureOffset = new Vector2(offset, 0f);

        AssertColumns(Render(renderer), expected);
    }

    [Fact]
    public void Tiled_repeats_whole_pictures_and_cuts_the_last_one()
    {
        var renderer = Make(s_wide);
        renderer.drawMode = SpriteDrawMode.Tiled;
        renderer.size = new Vector2(5f, 1f);

        // 5 units of a 2-unit picture, centred on the pivot: two whole copies and half of a third.
        AssertColumns(Render(renderer), [-2.5f, -0.5f, 0f, 1f, -0.5f, 1.5f, 0f, 1f, 1.5f, 2.5f, 0f, 0.5f]);
        // The bounds follow the size that was set, not the picture; the pivot's fractions are
        // applied to that size, so y still starts at 0.
        Assert.True(renderer.TryGetWorldBounds(out var bounds));
        Assert.Equal(new WorldRect(new Vector2(-2.5f, 0f), new Vector2(2.5f, 1f)), bounds);
    }

    [Fact]
    public void Tiled_rows_start_at_the_bottom_edge()
    {
        var renderer = Make(s_wide);
        renderer.drawMode = SpriteDrawMode.Tiled;
        renderer.size = new Vector2(2f, 1.5f);

        var quads = Render(renderer);
        // The width equals one picture, so there is a single column and each quad is a row.
        Assert.Equal(2, quads.Count);
        // The bottom row is a whole picture; the top row shows the picture's lower half (texture v from 0.2 to 0.3).
        Assert.Equal(0f, quads[0].bottomLeft.Y, 0.0001f);
        Assert.Equal(1f, quads[0].topLeft.Y, 0.0001f);
        Assert.Equal(1.5f, quads[1].topLeft.Y, 0.0001f);
        Assert.Equal(0.2f, quads[1].uvMin.Y, 0.0001f);
        Assert.Equal(0.3f, quads[1].uvMax.Y, 0.0001f);
    }

    [Fact]
    public void Sliced_keeps_corners_and_stretches_the_rest()
    {
        // At 10 pixels per unit the panel is 4 × 4 units and each border is 1 unit wide. A pivot y
        // of 1 means the bottom edge, so the panel grows up and to the right from the origin.
        var panel = new Sprite("panel", 0, new PixelRect(0, 0, 40, 40), 100, 100, new Vector2(0f, 1f), 10f, new SpriteBorder(10, 10, 10, 10));
        var renderer = Make(panel);
        renderer.drawMode = SpriteDrawMode.Sliced;
        // Columns of 1, 8 and 1 units and three rows of 1 unit give the nine quads.
        renderer.size = new Vector2(10f, 3f);

        var quads = Render(renderer);
        Assert.Equal(9, quads.Count);
        // Quads come row by row from the bottom left, so index 0 is the bottom left corner and
        // index 4 the middle. Texture v runs downwards, which is why the bottom corner reads 0.3
        // to 0.4.
        var corner = quads[0];
        Assert.Equal(new Vector2(0f, 0f), corner.bottomLeft);
        Assert.Equal(new Vector2(1f, 1f), corner.topRight);
        Assert.Equal(new Vector2(0f, 0.3f), corner.uvMin);
        Assert.Equal(new Vector2(0.1f, 0.4f), corner.uvMax);
        var middle = quads[4];
        Assert.Equal(new Vector2(1f, 1f), middle.bottomLeft);
        Assert.Equal(new Vector2(9f, 2f), middle.topRight);
        Assert.Equal(new Vector2(0.1f, 0.1f), middle.uvMin);
        Assert.Equal(new Vector2(0.3f, 0.3f), middle.uvMax);

        // Narrower than its two side borders: the corners shrink and the middle column goes.
        renderer.size = new Vector2(1f, 3f);
        // Two columns remain in each of three rows, since borders of 1 + 1 units do not fit a
        // width of 1.
        Assert.Equal(6, Render(renderer).Count);
    }

    /// <summary>
    /// Takes four numbers per quad: left x, right x, and the start and end of the picture fraction
    /// shown. Fractions are mapped onto the page range of s_wide, 0.1 to 0.3, so 0.25 becomes 0.15;
    /// the helper therefore fits that sprite only.
    /// </summary>
    private static void AssertColumns(List<SpriteQuad> quads, float[] expected)
    {
        Assert.Equal(expected.Length / 4, quads.Count);
        for (var i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            Assert.Equal(expected[i * 4], q.bottomLeft.X, 0.0001f);
            Assert.Equal(expected[(i * 4) + 1], q.bottomRight.X, 0.0001f);
            Assert.Equal(0.1f + (expected[(i * 4) + 2] * 0.2f), q.uvMin.X, 0.0001f);
            Assert.Equal(0.1f + (expected[(i * 4) + 3] * 0.2f), q.uvMax.X, 0.0001f);
        }
    }

    private sealed class Recorder : IRenderer
    {
        public List<SpriteQuad> Quads { get; } = [];

        public void DrawQuad(in SpriteQuad quad) => Quads.Add(quad);
    }
}
