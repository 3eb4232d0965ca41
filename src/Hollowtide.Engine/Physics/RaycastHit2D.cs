using System.Numerics;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Physics;

/// <summary>
/// What a ray, line or circle cast hit: the collider and its object, the point on the collider, the
/// collider's normal there, how far the cast travelled and that distance as a fraction of the cast's length.
/// A default value means "nothing hit"; it converts to false.
/// </summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, Vector2 centroid, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Centroid = centroid;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider2D? Collider { get; }

    /// <summary>The hit point on the collider's surface (for a cast that starts inside: the start, or the nearest point of the collider).</summary>
    public Vector2 Point { get; }

    /// <summary>The collider's surface normal at the point, facing the cast.</summary>
    public Vector2 Normal { get; }

    /// <summary>Where the cast shape was when it hit (the ray's point, or the circle's centre).</summary>
    public Vector2 Centroid { get; }

    /// <summary>World units travelled from the origin to the hit.</summary>
    public float Distance { get; }

    /// <summary><see cref="Distance"/> over the cast's length (0 for casts of no or endless length).</summary>
    public float Fraction { get; }

    /// <summary>The object of the collider that was hit (not of its body).</summary>
    public Transform? Transform => Collider?.Transform;

    public GameObject? GameObject => Collider?.GameObject;

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public bool Hit => Collider is not null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;

    public bool ToBoolean() => Hit;

    public override string ToString() => Collider is null ? "no hit" : $"{Collider} at {Point} (distance {Distance})";
}
