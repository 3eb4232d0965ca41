/*
 * Follows art from its JSON description to sprites that can be loaded by name, and checks the
 * pixel form in which atlas pages are uploaded. The order matters: the library is parsed, the
 * painter packs its pictures into an atlas, and Register joins the two into sprites held by
 * Resources.
 */
using System.Numerics;
using Hollowtide.Engine.Art;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Raylib.Rendering;
using Hollowtide.Engine.Rendering;

namespace Hollowtide.Desktop.Tests;

public sealed class SpriteSheetTests
{
    private const string Art = """
        {
          "pictures": [
            { "name": "ui/panel", "size": [40, 30], "pivot": [0, 1], "pixelsPerUnit": 50, "border": [4, 6, 8, 10],
              "shapes": [{ "type": "rect", "width": 40, "height": 30, "fill": "#336699" }] },
            { "name": "dot", "size": [8, 8], "shapes": [{ "type": "circle", "cx": 4, "cy": 4, "r": 3, "fill": "#ff0000" }] }
          ]
        }
        """;

    [Fact]
    public void Every_painted_picture_becomes_a_sprite_where_the_atlas_put_it()
    {
        var errors = new ContentErrors();
        var library = ArtLibrary.Parse([("art/test.json", Art)], errors);
        Assert.Empty(errors.All);
        var atlas = new ArtPainter(library).Paint();
        var resources = new Resources();

        SpriteSheet.Register(library, atlas, resources);

        var panel = resources.Load<Sprite>("ui/panel")!;
        // The packer chooses the position, so the expected corner is read from the atlas; only the
        // 40 by 30 size is known beforehand.
        Assert.True(atlas.TryGetRegion("ui/panel", out var region));
        Assert.Equal(new PixelRect(region.X, region.Y, 40, 30), panel.Rect);
        Assert.Equal((atlas.Pages[region.Page].Width, atlas.Pages[region.Page].Height), (panel.PageWidth, panel.PageHeight));
        Assert.Equal(new Vector2(0f, 1f), panel.Pivot);
        Assert.Equal(50f, panel.PixelsPerUnit);
        Assert.Equal(new SpriteBorder(4, 6, 8, 10), panel.Border);
        // Size is in units: 40 / 50 = 0.8 and 30 / 50 = 0.6.
        Assert.Equal(new Vector2(0.8f, 0.6f), panel.Size);
        Assert.NotNull(resources.Load<Sprite>("dot"));
    }

    [Fact]
    public void Pages_go_up_premultiplied()
    {
        // Three pixels with alpha last. At alpha 128, green 128 becomes 128 * 128 / 255, about 64;
        // alpha 0 clears the colour, and alpha 255 leaves it unchanged.
        byte[] straight = [255, 128, 0, 128, 10, 20, 30, 0, 200, 100, 50, 255];
        Assert.Equal([128, 64, 0, 128, 0, 0, 0, 0, 200, 100, 50, 255], AtlasTextures.Premultiplied(straight));
    }
}
