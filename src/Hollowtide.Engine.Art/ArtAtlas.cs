namespace Hollowtide.Engine.Art;

/// <summary>Where one picture sits in the atlas: page index and pixel rectangle (top-left origin).</summary>
public readonly record struct AtlasRegion(int Page, int X, int Y, int Width, int Height);

/// <summary>One atlas page: RGBA8 pixels with straight (not premultiplied) alpha, rows from the top.</summary>
public sealed class AtlasPage(int width, int height, byte[] pixels)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Pixels { get; } = pixels;
}

/// <summary>Every painted picture packed into a few pages, ready to upload as textures.</summary>
public sealed class ArtAtlas(IReadOnlyList<AtlasPage> pages, IReadOnlyDictionary<string, AtlasRegion> regions)
{
    public IReadOnlyList<AtlasPage> Pages { get; } = pages;

    public IReadOnlyDictionary<string, AtlasRegion> Regions { get; } = regions;

    public bool TryGetRegion(string picture, out AtlasRegion region) => Regions.TryGetValue(picture, out region);
}
