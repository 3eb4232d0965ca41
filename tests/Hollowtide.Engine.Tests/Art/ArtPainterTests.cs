/*
 * Checks the atlas that ArtPainter makes from the repository's real art: where the pictures are
 * placed, what is in their padding, and the pixel format. Loading and painting happen once, in the
 * lazy s_painted, and the tests read that shared result, so none of them may change its pages. The
 * layout test makes a second painter, because it has to see the atlas before it is painted. Pixel
 * and Difference turn the raw page bytes into colours that can be compared.
 */
using Hollowtide.Engine.Art;
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Tests.Art;

public class ArtPainterTests
{
    private const int Padding = 2;

    /// <summary>
    /// The painter is kept beside its atlas so that the preview test can save what has already been
    /// painted.
    /// </summary>
    private static readonly Lazy<(ArtLibrary Library, ArtPainter Painter, ArtAtlas Atlas)> s_painted = new(() =>
    {
        var library = ArtLibrary.Load(Repository.Content, new ContentErrors());
        var painter = new ArtPainter(library, Padding);
        return (library, painter, painter.Paint());
    });

    /// <summary>
    /// Pages are rows of four bytes per pixel in the order R, G, B, A, with no gap between rows. On
    /// a page 256 wide, the pixel (3, 2) starts at byte (2 * 256 + 3) * 4 = 2060.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(AtlasPage page, int x, int y)
    {
        var i = ((y * page.Width) + x) * 4;
        return (page.Pixels[i], page.Pixels[i + 1], page.Pixels[i + 2], page.Pixels[i + 3]);
    }

    /// <summary>
    /// The largest difference in any one channel, not the sum: (10, 0, 0, 255) against (0, 0, 4,
    /// 255) gives 10. Byte subtraction is done in int, so it can't wrap round below zero.
    /// </summary>
    private static int Difference((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B, byte A) q) =>
        Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Max(Math.Abs(p.B - q.B), Math.Abs(p.A - q.A)));

    [Fact]
    public void Every_picture_gets_its_own_padded_place_on_a_page()
    {
        var (library, _, atlas) = s_painted.Value;
        Assert.Equal(library.Pictures.Count, atlas.Regions.Count);
        var regions = atlas.Regions.ToList();
        foreach (var (name, r) in regions)
        {
            var page = atlas.Pages[r.Page];
            Assert.Equal(page.Width * page.Height * 4, page.Pixels.Length);
            // A region's rectangle is the picture alone; its padding lies outside and must still
            // fit on the page.
            Assert.True(r.X >= Padding && r.Y >= Padding && r.X + r.Width + Padding <= page.Width && r.Y + r.Height + Padding <= page.Height, name);
            Assert.Equal((library.Picture(name)!.Width, library.Picture(name)!.Height), (r.Width, r.Height));
        }

        // Compares each pair of regions once. Both pictures bring their own padding, so two on the
        // same page need a gap of 2 * 2 = 4 pixels along at least one axis: a picture at x = 2
        // that is 10 wide leaves x = 16 as the first free place to its right.
        for (var i = 0; i < regions.Count; i++)
        {
            for (var j = i + 1; j < regions.Count; j++)
            {
                var (a, b) = (regions[i].Value, regions[j].Value);
                var apart = a.Page != b.Page
                    || a.X + a.Width + (2 * Padding) <= b.X || b.X + b.Width + (2 * Padding) <= a.X
                    || a.Y + a.Height + (2 * Padding) <= b.Y || b.Y + b.Height + (2 * Padding) <= a.Y;
                Assert.True(apart, $"{regions[i].Key} and {regions[j].Key} overlap");
            }
        }
    }

    [Fact]
    public void The_layout_given_before_painting_is_where_the_pictures_are_painted()
    {
        // A window makes its sprites from the layout while the pages are painted: they must point at the painted pixels.
        var (library, _, painted) = s_painted.Value;
        var painter = new ArtPainter(library, Padding);
        var layout = painter.LayOut();
        // IndexOfAnyExcept returns -1 only if no byte differs from zero, so the pages already have
        // their buffers but nothing is painted yet.
        Assert.All(layout.Pages, p => Assert.Equal(-1, p.Pixels.AsSpan().IndexOfAnyExcept((byte)0)));
        Assert.Equal(painted.Regions.OrderBy(r => r.Key, StringComparer.Ordinal), layout.Regions.OrderBy(r => r.Key, StringComparer.Ordinal));

        var atlas = painter.Paint();
        // Paint has to fill the same atlas object that LayOut returned; a new one would leave
        // earlier holders of the layout with blank pages.
        Assert.Same(layout, atlas);
        Assert.Equal(painted.Pages.Select(p => (p.Width, p.Height)), atlas.Pages.Select(p => (p.Width, p.Height)));
        // Two painters with the same library must give the same bytes. Zip stops at the shorter
        // list, so the comparison of page sizes above is what catches a missing page.
        Assert.All(painted.Pages.Zip(atlas.Pages), pair => Assert.True(pair.First.Pixels.AsSpan().SequenceEqual(pair.Second.Pixels)));
    }

    [Theory]
    [InlineData("world1/sky")]
    [InlineData("world1/city")]
    [InlineData("world1/ground")]
    public void A_tiling_picture_wraps_into_its_padding_so_the_seam_cannot_show(string name)
    {
        var atlas = s_painted.Value.Atlas;
        var r = atlas.Regions[name];
        var page = atlas.Pages[r.Page];
        // Antialiased edges crossing the seam come out a few steps apart, since coverage is not exactly
        // the same at another x; a cut shape would differ by a hundred steps over many rows.
        var total = 0;
        // On each row the padding pixel left of the picture is compared with its last column, and
        // the one right of it with its first column, as they would meet when the picture is
        // repeated.
        for (var y = r.Y; y < r.Y + r.Height; y++)
        {
            total += Difference(Pixel(page, r.X - 1, y), Pixel(page, r.X + r.Width - 1, y));
            total += Difference(Pixel(page, r.X + r.Width, y), Pixel(page, r.X, y));
        }

        // There are two comparisons per row, so this is the mean difference. At a height of 500, a
        // total up to 1000 passes, while a shape cut by 100 steps over 50 rows adds 5000 and gives
        // 5.
        Assert.InRange(total / (2.0 * r.Height), 0, 1);
        // The rows above and below repeat the edge rows, so filtering does not fade the top or bottom.
        Assert.Equal(Pixel(page, r.X + 10, r.Y), Pixel(page, r.X + 10, r.Y - 1));
        Assert.Equal(Pixel(page, r.X + 10, r.Y + r.Height - 1), Pixel(page, r.X + 10, r.Y + r.Height));
    }

    [Fact]
    public void Pixels_are_straight_alpha_with_transparent_padding()
    {
        var atlas = s_painted.Value.Atlas;
        var sky = atlas.Regions["world1/sky"];
        Assert.Equal(255, Pixel(atlas.Pages[sky.Page], sky.X + 5, sky.Y + 5).A);

        // Corners outside the heart stay clear; its middle keeps the palette colour at full strength.
        var heart = atlas.Regions["heart"];
        var page = atlas.Pages[heart.Page];
        Assert.Equal((0, 0, 0, 0), Pixel(page, heart.X - 1, heart.Y - 1));
        Assert.Equal((0, 0, 0, 0), Pixel(page, heart.X, heart.Y + heart.Height - 1));
        // The point 28 pixels in from the left and top lies inside the heart, away from its
        // antialiased edge, so the colour can be compared exactly.
        var (r, g, b, a) = Pixel(page, heart.X + 28, heart.Y + 28);
        Assert.Equal((255, 0xe5, 0x48, 0x4d), (a, r, g, b));
    }

    [Fact]
    public void The_preview_is_a_png()
    {
        var path = Path.Combine(Path.GetTempPath(), $"hollowtide-art-{Guid.NewGuid():N}.png");
        try
        {
            s_painted.Value.Painter.SavePreview(path);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        }
        finally
        {
            // Runs even when an assertion fails, so no image is left in the temp folder. Deleting
            // a file that was never written does not throw.
            File.Delete(path);
        }
    }
}
