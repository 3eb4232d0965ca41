using Hollowtide.Engine.Art;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Raylib_cs;

namespace Hollowtide.Engine.Raylib.Rendering;

/// <summary>
/// The atlas pages as GPU textures, indexed like the pages. Pixels go up with their colour premultiplied
/// by alpha, so filtered edges of pictures never pick up a dark fringe from the transparent pixels around them.
/// </summary>
public sealed class AtlasTextures : IDisposable
{
    private readonly Texture2D[] _pages;
    private readonly uint _solid;

    private AtlasTextures(Texture2D[] pages)
    {
        _pages = pages;
        _solid = Raylib_cs.Raylib.GetShapesTexture().Id;
    }

    public int Count => _pages.Length;

    public Texture2D this[int page] => _pages[page];

    /// <summary>
    /// Uploads every page. Needs an open window (a GL context). <paramref name="premultiplied"/> gives the
    /// pages' pixels already premultiplied (<see cref="Premultiply"/>, on any thread); without it they are made here.
    /// </summary>
    public static unsafe AtlasTextures Upload(ArtAtlas atlas, IReadOnlyList<byte[]>? premultiplied = null)
    {
        var textures = new Texture2D[atlas.Pages.Count];
        for (var i = 0; i < textures.Length; i++)
        {
            var page = atlas.Pages[i];
            var pixels = premultiplied?[i] ?? Premultiplied(page.Pixels);
            fixed (byte* data = pixels)
            {
                var image = new Image
                {
                    Data = data,
                    Width = page.Width,
                    Height = page.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                textures[i] = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }

            Raylib_cs.Raylib.SetTextureFilter(textures[i], TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(textures[i], TextureWrap.Clamp);
        }

        return new AtlasTextures(textures);
    }

    /// <summary>
    /// The GL texture id of a page; Raylib's one white texel for a solid quad; 0 (draw nothing) for a page
    /// that does not exist.
    /// </summary>
    public uint IdOf(int page) => (uint)page < (uint)_pages.Length ? _pages[page].Id
        : page == SpriteQuad.SolidPage ? _solid
        : 0;

    public void Dispose()
    {
        for (var i = 0; i < _pages.Length; i++)
        {
            if (_pages[i].Id != 0)
            {
                Raylib_cs.Raylib.UnloadTexture(_pages[i]);
                _pages[i] = default;
            }
        }
    }

    /// <summary>Every page's pixels premultiplied by alpha, as they go up; needs no window.</summary>
    public static byte[][] Premultiply(ArtAtlas atlas) => [.. atlas.Pages.Select(static page => Premultiplied(page.Pixels))];

    internal static byte[] Premultiplied(byte[] straight)
    {
        var result = new byte[straight.Length];

        // Pages run to tens of megabytes: the cores share them in runs of whole pixels.
        const int run = 1 << 18;
        Parallel.For(0, (straight.Length + run - 1) / run, chunk =>
        {
            var end = Math.Min(straight.Length, (chunk + 1) * run);
            for (var i = chunk * run; i + 3 < end; i += 4)
            {
                var a = straight[i + 3];
                result[i] = (byte)(((straight[i] * a) + 127) / 255);
                result[i + 1] = (byte)(((straight[i + 1] * a) + 127) / 255);
                result[i + 2] = (byte)(((straight[i + 2] * a) + 127) / 255);
                result[i + 3] = a;
            }
        });
        return result;
    }
}

/// <summary>Turns painted pictures into <see cref="Sprite"/> assets and registers them by name.</summary>
public static class SpriteSheet
{
    /// <summary>A sprite for every picture the atlas holds, keyed by picture name.</summary>
    public static Dictionary<string, Sprite> Build(ArtLibrary library, ArtAtlas atlas)
    {
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var picture in library.PictureList)
        {
            if (!atlas.TryGetRegion(picture.Name, out var region) || (uint)region.Page >= (uint)atlas.Pages.Count)
            {
                continue;
            }

            var page = atlas.Pages[region.Page];
            var border = picture.Border;
            sprites[picture.Name] = new Sprite(
                picture.Name,
                region.Page,
                new PixelRect(region.X, region.Y, region.Width, region.Height),
                page.Width,
                page.Height,
                picture.Pivot,
                picture.PixelsPerUnit,
                new SpriteBorder(border.Left, border.Top, border.Right, border.Bottom));
        }

        return sprites;
    }

    /// <summary>Builds the sprites and adds each to <paramref name="resources"/> under its picture's name.</summary>
    public static Dictionary<string, Sprite> Register(ArtLibrary library, ArtAtlas atlas, Resources resources)
    {
        var sprites = Build(library, atlas);
        foreach (var (name, sprite) in sprites)
        {
            resources.Add(name, sprite);
        }

        return sprites;
    }
}
