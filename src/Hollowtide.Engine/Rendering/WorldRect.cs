using System.Numerics;

namespace Hollowtide.Engine.Rendering;

/// <summary>An axis-aligned rectangle in world units, y up.</summary>
public readonly record struct WorldRect(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;

    public Vector2 Size => Max - Min;

    public bool Overlaps(in WorldRect other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    /// <summary>The bounds of a local rectangle after the 2D part of a world matrix.</summary>
    public static WorldRect Around(in Matrix3x2 m, Vector2 localMin, Vector2 localMax)
    {
        var a = Vector2.Transform(localMin, m);
        var b = Vector2.Transform(localMax, m);
        var c = Vector2.Transform(new Vector2(localMin.X, localMax.Y), m);
        var d = Vector2.Transform(new Vector2(localMax.X, localMin.Y), m);
        return new WorldRect(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
