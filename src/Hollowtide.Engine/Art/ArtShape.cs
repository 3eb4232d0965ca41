using System.Numerics;

namespace Hollowtide.Engine.Art;

/// <summary>The geometry kind of a shape.</summary>
public enum ArtShapeKind
{
    Rect,
    Circle,
    Ellipse,
    Polygon,
    Path,
}

/// <summary>
/// One shape of a picture, in picture pixels (origin top-left, y down), with its palette colours
/// already resolved. Shapes are painted in list order: fill first, then outline.
/// </summary>
public sealed class ArtShape
{
    public ArtShapeKind Kind { get; init; }

    /// <summary>Rect: the top-left corner.</summary>
    public Vector2 Position { get; init; }

    /// <summary>Rect: width and height.</summary>
    public Vector2 Size { get; init; }

    /// <summary>Rect: the corner radius.</summary>
    public float CornerRadius { get; init; }

    /// <summary>Circle and ellipse: the centre.</summary>
    public Vector2 Center { get; init; }

    /// <summary>Circle and ellipse: the radii (equal for a circle).</summary>
    public Vector2 Radii { get; init; }

    /// <summary>Polygon: the corners, closed back to the first.</summary>
    public IReadOnlyList<Vector2> Points { get; init; } = [];

    /// <summary>Path: the parsed path data.</summary>
    public PathData? Path { get; init; }

    public ArtFill Fill { get; init; } = ArtFill.None;

    public ArtOutline Outline { get; init; }

    /// <summary>Picture-space transform applied to the shape (translate, rotate, scale about an origin).</summary>
    public Matrix3x2 Transform { get; init; } = Matrix3x2.Identity;

    public float Opacity { get; init; } = 1;
}
