using Hollowtide.Engine.Art;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Rendering;

/// <summary>
/// Sprites for a game that draws nothing (headless runs and tests): every picture of the art set with its
/// real size, pivot, scale and borders, each on a page of its own, so that content binds exactly as in
/// the window without painting a pixel.
/// </summary>
public static class UnpaintedSprites
{
    public static void Register(ArtLibrary library, Resources resources)
    {
        foreach (var picture in library.PictureList)
        {
            var border = picture.Border;
            resources.Add(picture.Name, new Sprite(
                picture.Name,
                page: 0,
                new PixelRect(0, 0, picture.Width, picture.Height),
                picture.Width,
                picture.Height,
                picture.Pivot,
                picture.PixelsPerUnit,
                new SpriteBorder(border.Left, border.Top, border.Right, border.Bottom)));
        }
    }
}
