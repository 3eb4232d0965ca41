using System.Numerics;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Physics;

/// <summary>
/// A 2D shape on its object's layer that queries find and bodies collide with. It follows its object's
/// transform (turns, scales and the mirror of a 180° turn about the vertical axis included) and belongs to
/// the nearest enabled <see cref="Rigidbody2D"/> on its object or above it; without one it is static.
/// It is in the physics world exactly while it is enabled and its object is active.
/// </summary>
public abstract class Collider2D : Component
{
    [SerializeField]
    private Vector2 _offset;

    [SerializeField]
    private bool _isTrigger;

    /// <summary>Friction against other solid colliders (pairs mix as the square root of the product).</summary>
    public float friction = 0.4f;

    /// <summary>Bounce: 0 none, 1 a perfect bounce (pairs take the larger value).</summary>
    public float bounciness;

    private PhysicsWorld? _world;

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => SetShape(ref _offset, value, _offset != value);
    }

    /// <summary>A trigger reports contacts (enter, stay, exit) and never blocks bodies.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => SetShape(ref _isTrigger, value, _isTrigger != value);
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody { get; internal set; }

    /// <summary>The world box around the shape as it is now (also while disabled).</summary>
    public Aabb Bounds => ComputeShape().Bounds;

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsInWorld => ProxyIndex >= 0;

    internal int ProxyIndex { get; set; } = -1;

    /// <summary>The transform watch this collider was last to leave, kept for its next enable.</summary>
    internal ITransformObserver? SpareWatch { get; set; }

    /// <summary>Whether the point lies in the shape (edges included).</summary>
    public bool OverlapPoint(Vector2 point) => Geometry.ContainsPoint(ComputeShape(), point);

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public Vector2 ClosestPoint(Vector2 point) => Geometry.ClosestPoint(ComputeShape(), point);

    /// <summary>The shape placed by the transform as it is now.</summary>
    internal WorldShape ComputeShape() => ComputeShape(Transform.LocalToWorldMatrix);

    internal abstract WorldShape ComputeShape(in Matrix4x4 world);

    protected internal override void OnEnable()
    {
        _world = Runtime.Physics();
        _world.AddCollider(this);
    }

    protected internal override void OnDisable() => _world?.RemoveCollider(this);

    /// <summary>
    /// Sets a field of the shape (or the trigger flag) when the new value <paramref name="differs"/>, and then
    /// tells the world, so that its next look refreshes this collider alone.
    /// </summary>
    private protected void SetShape<T>(ref T field, T value, bool differs)
    {
        if (differs)
        {
            field = value;
            if (ProxyIndex >= 0)
            {
                _world!.ColliderChanged(ProxyIndex);
            }
        }
    }

    /// <summary>Reads the x and y axes and the centre of a world matrix.</summary>
    internal static void Frame(in Matrix4x4 world, Vector2 offset, out Vector2 center, out Vector2 xAxis, out Vector2 yAxis)
    {
        xAxis = new Vector2(world.M11, world.M12);
        yAxis = new Vector2(world.M21, world.M22);
        center = new Vector2(world.M41, world.M42) + (xAxis * offset.X) + (yAxis * offset.Y);
    }
}

/// <summary>A box collider: <see cref="Size"/> in the object's own space, centred on <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField]
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set => SetShape(ref _size, value, _size != value);
    }

    internal override WorldShape ComputeShape(in Matrix4x4 world)
    {
        Frame(world, Offset, out var center, out var xAxis, out var yAxis);
        var sx = xAxis.Length();
        var sy = yAxis.Length();
        var axis = sx > 1e-9f ? xAxis / sx : Vector2.UnitX;
        return WorldShape.Box(center, new Vector2(MathF.Abs(_size.X) * sx * 0.5f, MathF.Abs(_size.Y) * sy * 0.5f), axis);
    }
}

/// <summary>A circle collider of <see cref="Radius"/>, scaled by the larger of its object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField]
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        // A negated equality, so that a NaN, which equals nothing, still counts as a change.
        set => SetShape(ref _radius, value, !(_radius == value));
    }

    internal override WorldShape ComputeShape(in Matrix4x4 world)
    {
        Frame(world, Offset, out var center, out var xAxis, out var yAxis);
        var scale = MathF.Max(xAxis.Length(), yAxis.Length());
        return WorldShape.Circle(center, MathF.Abs(_radius) * scale);
    }
}
