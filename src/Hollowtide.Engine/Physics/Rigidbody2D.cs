using System.Numerics;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Physics;

/// <summary>How a body moves.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by velocity, gravity, forces and contacts.</summary>
    Dynamic,

    /// <summary>Moved by its velocity only; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Never moved by physics.</summary>
    Static,
}

/// <summary>How a force is applied.</summary>
public enum ForceMode2D
{
    /// <summary>Spread over the next physics step (a push: velocity changes by force / mass × step time).</summary>
    Force,

    /// <summary>At once (a kick: velocity changes by force / mass).</summary>
    Impulse,
}

/// <summary>
/// A body that moves its object in the physics step: velocity, gravity, drag, forces, torque, and contacts
/// with solid colliders (it rests on them and bounces off them without passing through). It writes its
/// object's position and its turn about the screen's normal; a transform moved by other code is taken as
/// the body's new place at the next step. Colliders on the object and on its children move with it.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;

    /// <summary>Mass in kilograms; spread over the solid colliders by area for turning.</summary>
    public float mass = 1f;

    /// <summary>Multiplies the world's gravity.</summary>
    public float gravityScale = 1f;

    /// <summary>Slows linear motion: velocity shrinks by 1 / (1 + drag × step) each step.</summary>
    public float linearDrag;

    /// <summary>Slows turning the same way.</summary>
    public float angularDrag = 0.05f;

    /// <summary>Keeps the body from turning (contacts and torque leave its angle alone).</summary>
    public bool freezeRotation;

    /// <summary>False takes the body and its colliders out of the simulation, queries and contacts.</summary>
    public bool simulated = true;

    private readonly List<Collider2D> _colliders = [];
    private PhysicsWorld? _world;

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => AngularSpeed * Angles.Rad2Deg;
        set => AngularSpeed = value * Angles.Deg2Rad;
    }

    /// <summary>The object's world position in the plane.</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>The angle in degrees of the object's x axis in the world.</summary>
    public float Rotation
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            return Angles.Wrap(MathF.Atan2(m.M12, m.M11) * Angles.Rad2Deg);
        }
    }

    /// <summary>Resistance to turning about the centre of mass (from the mass and the solid colliders).</summary>
    public float Inertia
    {
        get
        {
            EnsureMass();
            return InertiaValue;
        }
    }

    public Vector2 WorldCenterOfMass
    {
        get
        {
            EnsureMass();
            return Position + CenterOffset;
        }
    }

    public IReadOnlyList<Collider2D> AttachedColliders => _colliders;

    internal float AngularSpeed { get; set; }

    internal bool Registered { get; set; }

    internal Vector2 PendingForce { get; set; }

    internal float PendingTorque { get; set; }

    internal bool MassDirty { get; set; } = true;

    internal float InverseMass { get; set; }

    internal float InverseInertia { get; set; }

    internal float InertiaValue { get; set; }

    /// <summary>From the object's position to the centre of mass, in world axes.</summary>
    internal Vector2 CenterOffset { get; set; }

    internal float MassUsed { get; set; }

    internal bool FreezeUsed { get; set; }

    internal int WrittenVersion { get; set; } = int.MinValue;

    internal bool SimulatedSeen { get; set; } = true;

    internal List<Collider2D> Colliders => _colliders;

    /// <summary>Adds a force through the centre of mass, in world axes. Only dynamic bodies respond.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic || !float.IsFinite(force.X) || !float.IsFinite(force.Y))
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            EnsureMass();
            Velocity += force * InverseMass;
        }
        else
        {
            PendingForce += force;
        }
    }

    /// <summary>Adds a force given in the object's own axes (they turn and mirror with it).</summary>
    public void AddRelativeForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        var m = Transform.LocalToWorldMatrix;
        var x = new Vector2(m.M11, m.M12);
        var y = new Vector2(m.M21, m.M22);
        x = x == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(x);
        y = y == Vector2.Zero ? Vector2.UnitY : Vector2.Normalize(y);
        AddForce((x * force.X) + (y * force.Y), mode);
    }

    /// <summary>Adds a turning force, counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic || !float.IsFinite(torque))
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            EnsureMass();
            AngularSpeed += torque * InverseInertia;
        }
        else
        {
            PendingTorque += torque;
        }
    }

    protected internal override void OnEnable()
    {
        _world = Runtime.Physics();
        _world.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        PendingForce = Vector2.Zero;
        PendingTorque = 0f;
        _world?.RemoveBody(this);
    }

    private void EnsureMass()
    {
        if (_world is not null && Registered)
        {
            _world.EnsureMass(this);
        }
        else
        {
            InverseMass = 1f / MathF.Max(mass, 1e-4f);
        }
    }
}
