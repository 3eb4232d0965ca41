using System.Numerics;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Rendering;

/// <summary>A rectangle of whole pixels on an atlas page, from its top-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>Nine-slice border widths in pixels: corners keep their size, edges and middle stretch.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public bool IsEmpty => Left <= 0 && Top <= 0 && Right <= 0 && Bottom <= 0;
}

/// <summary>
/// A picture on an atlas page: where it sits (pixels, top-left origin), the point it is placed and turned
/// by, how many pixels make one world unit, and optional nine-slice borders. Shared, never copied.
/// </summary>
public sealed class Sprite : IAsset
{
    /// <param name="name">The name it is found by in the resources.</param>
    /// <param name="page">Index of the atlas page (texture) it is on.</param>
    /// <param name="rect">Its pixels on that page.</param>
    /// <param name="pageWidth">Width of the page in pixels, for texture coordinates.</param>
    /// <param name="pageHeight">Height of the page in pixels.</param>
    /// <param name="pivot">From (0,0) top-left to (1,1) bottom-right of the picture, as the art describes it.</param>
    /// <param name="pixelsPerUnit">Pixels per world unit; values of zero or less become 100.</param>
    /// <param name="border">Nine-slice borders in pixels.</param>
    public Sprite(string name, int page, PixelRect rect, int pageWidth, int pageHeight, Vector2 pivot, float pixelsPerUnit = 100f, SpriteBorder border = default)
    {
        Name = name;
        Page = page;
        Rect = rect;
        PageWidth = Math.Max(1, pageWidth);
        PageHeight = Math.Max(1, pageHeight);
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : 100f;
        Border = border;
        UvMin = new Vector2((float)rect.X / PageWidth, (float)rect.Y / PageHeight);
        UvMax = new Vector2((float)(rect.X + rect.Width) / PageWidth, (float)(rect.Y + rect.Height) / PageHeight);
    }

    public string Name { get; }

    public int Page { get; }

    public PixelRect Rect { get; }

    public int PageWidth { get; }

    public int PageHeight { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public SpriteBorder Border { get; }

    /// <summary>Texture coordinates of the top-left corner (0..1, v down).</summary>
    public Vector2 UvMin { get; }

    /// <summary>Texture coordinates of the bottom-right corner.</summary>
    public Vector2 UvMax { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The bottom-left corner in local units (y up), relative to the pivot.</summary>
    public Vector2 LocalMin
    {
        get
        {
            var size = Size;
            return new Vector2(-Pivot.X * size.X, -(1f - Pivot.Y) * size.Y);
        }
    }

    public override string ToString() => Name;
}
