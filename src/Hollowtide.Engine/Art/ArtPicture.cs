using System.Numerics;

namespace Hollowtide.Engine.Art;

/// <summary>Border widths in pixels for nine-slice drawing: corners keep their size, edges and middle stretch.</summary>
public readonly record struct ArtBorder(float Left, float Top, float Right, float Bottom)
{
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>
/// A picture ("sprite") described by vector shapes, painted into the atlas at start.
/// Picture pixels have their origin at the top-left with y down; world units have y up.
/// </summary>
public sealed class ArtPicture
{
    public required string Name { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>The point the picture is placed and turned by, from (0,0) top-left to (1,1) bottom-right.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>How many picture pixels make one world unit.</summary>
    public float PixelsPerUnit { get; init; } = 100;

    /// <summary>Nine-slice borders; empty for pictures that are not stretched.</summary>
    public ArtBorder Border { get; init; }

    /// <summary>True when the picture repeats seamlessly left to right (backgrounds, ground).</summary>
    public bool TileX { get; init; }

    public IReadOnlyList<ArtShape> Shapes { get; init; } = [];

    /// <summary>The content file (relative to the content root) and line that define the picture.</summary>
    public string File { get; init; } = "";

    public int Line { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 SizeInUnits => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>
    /// Maps picture pixels to the picture's local world space: the pivot lands on the origin,
    /// y flips to point up, and pixels shrink by <see cref="PixelsPerUnit"/>.
    /// </summary>
    public Matrix3x2 PixelToLocal
    {
        get
        {
            var s = 1 / PixelsPerUnit;
            return new Matrix3x2(s, 0, 0, -s, -Pivot.X * Width * s, Pivot.Y * Height * s);
        }
    }

    /// <summary>The picture's rectangle in local units: bottom-left corner and size.</summary>
    public (Vector2 Min, Vector2 Size) LocalBounds
    {
        get
        {
            var size = SizeInUnits;
            return (new Vector2(-Pivot.X * size.X, -(1 - Pivot.Y) * size.Y), size);
        }
    }

    public Vector2 ToLocal(Vector2 pixel) => Vector2.Transform(pixel, PixelToLocal);
}
