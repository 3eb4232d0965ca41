using System.Numerics;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Particles;

/// <summary>
/// An emitter of simple particles (sparks, casings, blood, dust): bursts and a steady rate over a cycle of
/// <see cref="duration"/> seconds, random start values, colour and size over life, gravity, an emission
/// shape, and an optional floor line the particles bounce on (telling the object's
/// <see cref="IParticleCollisionHandler"/> components). Particles live in a fixed array of
/// <see cref="maxParticles"/>: a playing emitter allocates nothing. Simulated once a frame in game time.
/// Enabling the object restarts it when <see cref="playOnAwake"/> is set; disabling it clears it.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float Gravity = 9.81f;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 5f;

    public bool looping = true;
    public bool playOnAwake = true;
    public FloatRange startLifetime = new(5f);
    public FloatRange startSpeed = new(5f);
    public FloatRange startSize = new(1f);

    /// <summary>Start turn in degrees.</summary>
    public FloatRange startRotation = new(0f);

    /// <summary>Turning speed in degrees per second.</summary>
    public FloatRange rotationSpeed = new(0f);

    public ColorRange startColor = new(Vector4.One);
    public ColorOverLife colorOverLifetime = ColorOverLife.White;
    public SizeOverLife sizeOverLifetime = SizeOverLife.Constant;

    /// <summary>Multiplies a downward gravity of 9.81 units per second squared.</summary>
    public float gravityModifier;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;

    public ParticleBurst[] bursts = [];
    public EmissionShape shape = EmissionShape.Cone;

    /// <summary>Disc radius (circle) or half width of the base (cone), in the emitter's units.</summary>
    public float shapeRadius;

    /// <summary>Half the opening of the cone in degrees.</summary>
    public float shapeAngle = 25f;

    /// <summary>Turns the cone's axis from the emitter's up direction, in degrees counter-clockwise.</summary>
    public float shapeRotation;

    public SimulationSpace simulationSpace = SimulationSpace.Local;
    public int maxParticles = 1000;

    /// <summary>Particles bounce on the horizontal line at <see cref="floorHeight"/> (world units).</summary>
    public bool collideWithFloor;

    public float floorHeight;

    /// <summary>Share of the speed into the floor that comes back up (0 stops, 1 bounces fully).</summary>
    public float bounce = 0.5f;

    /// <summary>Share of the speed along the floor lost at each touch.</summary>
    public float dampen = 0.2f;

    /// <summary>Share of its lifetime a particle loses at each touch.</summary>
    public float lifetimeLoss;

    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _rateCarry;
    private int _nextBurst;
    private ParticleSimulator? _simulator;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or, when not looping, the end of the cycle.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Plays: emission starts (again from the cycle's start, unless it is already emitting).</summary>
    public void Play(bool withChildren = true)
    {
        if (!IsEmitting)
        {
            EnsureCapacity();
            _time = 0f;
            _rateCarry = 0f;
            _nextBurst = 0;
            IsEmitting = true;
        }

        if (withChildren)
        {
            ForChildren(static s => s.Play(false));
        }
    }

    /// <summary>Stops emitting; live particles run out their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        IsEmitting = false;
        if (withChildren)
        {
            ForChildren(static s => s.Stop(false));
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
        {
            ForChildren(static s => s.Clear(false));
        }
    }

    /// <summary>
    /// True while it emits or has live particles; with <paramref name="withChildren"/>, also while any emitter on
    /// an active child object (at any depth) is alive.
    /// </summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (IsEmitting || _count > 0)
        {
            return true;
        }

        return withChildren && AnyChildAlive(Transform);
    }

    /// <summary>Lets <paramref name="count"/> particles go at once (beyond the room left, none).</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var frame = Frame();
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            Spawn(frame);
        }
    }

    /// <summary>A particle's position in the world (the same as <see cref="Particle.Position"/> when simulating in world space).</summary>
    public Vector2 ToWorld(in Particle particle)
    {
        if (simulationSpace == SimulationSpace.World)
        {
            return particle.Position;
        }

        var world = Vector3.Transform(new Vector3(particle.Position, 0f), Transform.LocalToWorldMatrix);
        return new Vector2(world.X, world.Y);
    }

    protected internal override void Awake() => EnsureCapacity();

    protected internal override void OnEnable()
    {
        _simulator = Runtime.Particles();
        _simulator.Add(this);
        if (playOnAwake)
        {
            _count = 0;
            IsEmitting = false;
            Play(false);
        }
    }

    protected internal override void OnDisable()
    {
        _simulator?.Remove(this);
        IsEmitting = false;
        _count = 0;
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0f || (_count == 0 && !IsEmitting))
        {
            return;
        }

        var frame = Frame();
        if (IsEmitting)
        {
            Emit(frame, dt);
        }

        if (Step(frame, dt))
        {
            NotifyCollision();
        }
    }

    private void Emit(in EmitterFrame frame, float dt)
    {
        var start = _time;
        var end = _time + dt;
        var cycle = MathF.Max(duration, 1e-3f);
        var due = 0;
        if (end >= cycle)
        {
            due += BurstsUpTo(cycle, inclusive: !looping);
            due += Rate(cycle - start);
            if (looping)
            {
                // The cycle starts over within this frame.
                end = MathF.Min(end - cycle, cycle);
                _nextBurst = 0;
                due += BurstsUpTo(end, inclusive: false);
                due += Rate(end);
                _time = end;
            }
            else
            {
                IsEmitting = false;
                _time = cycle;
            }
        }
        else
        {
            due += BurstsUpTo(end, inclusive: false);
            due += Rate(dt);
            _time = end;
        }

        for (var i = 0; i < due && _count < _particles.Length; i++)
        {
            Spawn(frame);
        }
    }

    private int BurstsUpTo(float time, bool inclusive)
    {
        var due = 0;
        while (_nextBurst < bursts.Length && (bursts[_nextBurst].time < time || (inclusive && bursts[_nextBurst].time <= time)))
        {
            due += Math.Max(0, bursts[_nextBurst].count);
            _nextBurst++;
        }

        return due;
    }

    private int Rate(float seconds)
    {
        _rateCarry += MathF.Max(0f, rateOverTime) * MathF.Max(0f, seconds);
        var whole = (int)_rateCarry;
        _rateCarry -= whole;
        return whole;
    }

    private void Spawn(in EmitterFrame frame)
    {
        var random = Random;
        Vector2 position;
        Vector2 direction;
        switch (shape)
        {
            case EmissionShape.Circle:
            {
                var angle = random.Range(0f, MathF.Tau);
                var unit = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                position = unit * (MathF.Sqrt(random.Value) * shapeRadius);
                direction = unit;
                break;
            }

            case EmissionShape.Cone:
            {
                var axisAngle = (90f + shapeRotation) * Angles.Deg2Rad;
                var axis = new Vector2(MathF.Cos(axisAngle), MathF.Sin(axisAngle));
                position = new Vector2(axis.Y, -axis.X) * random.Range(-shapeRadius, shapeRadius);
                var spread = axisAngle + (random.Range(-shapeAngle, shapeAngle) * Angles.Deg2Rad);
                direction = new Vector2(MathF.Cos(spread), MathF.Sin(spread));
                break;
            }

            default:
            {
                var angle = random.Range(0f, MathF.Tau);
                position = Vector2.Zero;
                direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                break;
            }
        }

        var velocity = direction * random.Range(startSpeed.min, startSpeed.max);
        if (simulationSpace == SimulationSpace.World)
        {
            position = frame.PointToWorld(position);
            velocity = frame.DirectionToWorld(velocity);
        }

        var size = MathF.Max(0f, random.Range(startSize.min, startSize.max));
        var color = Vector4.Lerp(startColor.min, startColor.max, random.Value);
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, random.Range(startLifetime.min, startLifetime.max)),
            Rotation = random.Range(startRotation.min, startRotation.max),
            AngularVelocity = random.Range(rotationSpeed.min, rotationSpeed.max),
            StartSize = size,
            StartColor = color,
            Size = size * sizeOverLifetime.Evaluate(0f),
            Color = color * colorOverLifetime.Evaluate(0f),
        };
    }

    /// <summary>Ages and moves the live particles; returns whether any touched the floor.</summary>
    private bool Step(in EmitterFrame frame, float dt)
    {
        var gravity = new Vector2(0f, -Gravity * gravityModifier);
        if (simulationSpace == SimulationSpace.Local)
        {
            gravity = frame.DirectionToLocal(gravity);
        }

        var touched = false;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle into the dead one's place.
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (collideWithFloor && Bounce(frame, ref p))
            {
                touched = true;
            }

            var t = p.NormalizedAge;
            p.Size = p.StartSize * sizeOverLifetime.Evaluate(t);
            p.Color = p.StartColor * colorOverLifetime.Evaluate(t);
            i++;
        }

        return touched;
    }

    private bool Bounce(in EmitterFrame frame, ref Particle p)
    {
        var local = simulationSpace == SimulationSpace.Local;
        var position = local ? frame.PointToWorld(p.Position) : p.Position;
        var velocity = local ? frame.DirectionToWorld(p.Velocity) : p.Velocity;
        if (position.Y > floorHeight || velocity.Y > 0f)
        {
            return false;
        }

        position.Y = floorHeight;
        velocity = new Vector2(velocity.X * (1f - Math.Clamp(dampen, 0f, 1f)), -velocity.Y * MathF.Max(0f, bounce));
        p.Lifetime -= p.Lifetime * Math.Clamp(lifetimeLoss, 0f, 1f);
        p.Position = local ? frame.PointToLocal(position) : position;
        p.Velocity = local ? frame.DirectionToLocal(velocity) : velocity;
        return true;
    }

    private void NotifyCollision()
    {
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IParticleCollisionHandler handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    handler.OnParticleCollision(this);
                }
                catch (Exception e)
                {
                    _simulator?.Report(components[i], "OnParticleCollision", e);
                }
            }
        }
    }

    private void EnsureCapacity()
    {
        var capacity = Math.Max(0, maxParticles);
        if (_particles.Length != capacity)
        {
            Array.Resize(ref _particles, capacity);
            _count = Math.Min(_count, capacity);
        }
    }

    private EmitterFrame Frame() => new(Transform.LocalToWorldMatrix);

    private void ForChildren(Action<ParticleSystem> action)
    {
        foreach (var child in Transform.ChildList)
        {
            ForTree(child, action);
        }
    }

    private static void ForTree(Transform transform, Action<ParticleSystem> action)
    {
        if (transform.GameObject.GetComponent<ParticleSystem>() is { } system)
        {
            action(system);
        }

        foreach (var child in transform.ChildList)
        {
            ForTree(child, action);
        }
    }

    private static bool AnyChildAlive(Transform transform)
    {
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var system = child.GameObject.GetComponent<ParticleSystem>();
            if ((system is not null && system.Enabled && system.IsAlive(false)) || AnyChildAlive(child))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The emitter's placement for one update: points and directions between its space and the world.</summary>
    private readonly struct EmitterFrame
    {
        private readonly Matrix4x4 _world;
        private readonly Matrix4x4 _inverse;
        private readonly Vector2 _x;
        private readonly Vector2 _y;

        public EmitterFrame(in Matrix4x4 world)
        {
            _world = world;
            _inverse = Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity;
            var x = new Vector2(world.M11, world.M12);
            var y = new Vector2(world.M21, world.M22);
            _x = x == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(x);
            _y = y == Vector2.Zero ? Vector2.UnitY : Vector2.Normalize(y);
        }

        public Vector2 PointToWorld(Vector2 local)
        {
            var p = Vector3.Transform(new Vector3(local, 0f), _world);
            return new Vector2(p.X, p.Y);
        }

        public Vector2 PointToLocal(Vector2 world)
        {
            var p = Vector3.Transform(new Vector3(world, 0f), _inverse);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>Turns (and mirrors) a direction without scaling it: speeds stay in world units per second.</summary>
        public Vector2 DirectionToWorld(Vector2 local) => (_x * local.X) + (_y * local.Y);

        public Vector2 DirectionToLocal(Vector2 world)
        {
            // The inverse of the turn-and-mirror made of the two unit axes.
            var determinant = (_x.X * _y.Y) - (_x.Y * _y.X);
            if (MathF.Abs(determinant) < 1e-9f)
            {
                return world;
            }

            return new Vector2((world.X * _y.Y) - (world.Y * _y.X), (_x.X * world.Y) - (_x.Y * world.X)) / determinant;
        }
    }
}
