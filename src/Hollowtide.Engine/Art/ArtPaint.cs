using System.Numerics;

namespace Hollowtide.Engine.Art;

/// <summary>How a shape's inside is painted.</summary>
public enum ArtFillKind
{
    None,
    Solid,
    Linear,
    Radial,
}

/// <summary>One colour stop of a gradient, at an offset from 0 to 1.</summary>
public readonly record struct ArtGradientStop(float Offset, ArtColor Color);

/// <summary>
/// A shape's fill: nothing, one colour, or a gradient. Gradient points are in the shape's own
/// coordinates (picture pixels before the shape's transform).
/// </summary>
public sealed class ArtFill
{
    public static readonly ArtFill None = new() { Kind = ArtFillKind.None };

    public ArtFillKind Kind { get; init; }

    public ArtColor Color { get; init; }

    /// <summary>Linear: the start point. Radial: the centre.</summary>
    public Vector2 Start { get; init; }

    /// <summary>Linear: the end point.</summary>
    public Vector2 End { get; init; }

    /// <summary>Radial: the radius.</summary>
    public float Radius { get; init; }

    public IReadOnlyList<ArtGradientStop> Stops { get; init; } = [];

    public static ArtFill Solid(ArtColor color) => new() { Kind = ArtFillKind.Solid, Color = color };
}

/// <summary>A shape's outline: a colour and a width in picture pixels; width 0 means none.</summary>
public readonly record struct ArtOutline(ArtColor Color, float Width)
{
    public static readonly ArtOutline None = new(ArtColor.Transparent, 0);

    public bool IsVisible => Width > 0 && Color.A > 0;
}
