using System.Numerics;

namespace Hollowtide.Engine.Particles;

/// <summary>Where new particles start and which way they fly, in the emitter's own space.</summary>
public enum EmissionShape
{
    /// <summary>From the emitter's origin, in any direction.</summary>
    Point,

    /// <summary>From anywhere in a disc of <see cref="ParticleSystem.shapeRadius"/>, outwards.</summary>
    Circle,

    /// <summary>From a line of <see cref="ParticleSystem.shapeRadius"/> each side, within <see cref="ParticleSystem.shapeAngle"/> of the axis.</summary>
    Cone,
}

/// <summary>Whether live particles move with the emitter (local) or stay where they were let go (world).</summary>
public enum SimulationSpace
{
    Local,
    World,
}

/// <summary>A number drawn between two ends (either end may come up).</summary>
public struct FloatRange(float min, float max)
{
    public float min = min;
    public float max = max;

    public FloatRange(float value) : this(value, value)
    {
    }
}

/// <summary>A colour (red, green, blue, alpha in 0..1) drawn between two colours.</summary>
public struct ColorRange(Vector4 min, Vector4 max)
{
    public Vector4 min = min;
    public Vector4 max = max;

    public ColorRange(Vector4 color) : this(color, color)
    {
    }
}

/// <summary>Particles let go at <see cref="time"/> seconds into each cycle.</summary>
public struct ParticleBurst(float time, int count)
{
    public float time = time;
    public int count = count;
}

/// <summary>A colour over a particle's life: start to end, optionally through a middle key.</summary>
public struct ColorOverLife(Vector4 start, Vector4 end)
{
    public Vector4 start = start;
    public Vector4 end = end;
    public bool useMiddle;
    public Vector4 middle;

    /// <summary>When the middle key applies, as a fraction of the life (0..1).</summary>
    public float middleTime = 0.5f;

    public static ColorOverLife White => new(Vector4.One, Vector4.One);

    public readonly Vector4 Evaluate(float t) => useMiddle
        ? t < middleTime ? Vector4.Lerp(start, middle, Keys.Fraction(t, 0f, middleTime)) : Vector4.Lerp(middle, end, Keys.Fraction(t, middleTime, 1f))
        : Vector4.Lerp(start, end, t);
}

/// <summary>A size factor over a particle's life: start to end, optionally through a middle key.</summary>
public struct SizeOverLife(float start, float end)
{
    public float start = start;
    public float end = end;
    public bool useMiddle;
    public float middle;
    public float middleTime = 0.5f;

    public static SizeOverLife Constant => new(1f, 1f);

    public readonly float Evaluate(float t) => useMiddle
        ? t < middleTime ? float.Lerp(start, middle, Keys.Fraction(t, 0f, middleTime)) : float.Lerp(middle, end, Keys.Fraction(t, middleTime, 1f))
        : float.Lerp(start, end, t);
}

internal static class Keys
{
    public static float Fraction(float t, float from, float to) => to - from <= 1e-6f ? 1f : Math.Clamp((t - from) / (to - from), 0f, 1f);
}

/// <summary>One live particle, as the renderer reads it: position in the emitter's simulation space, current size, colour and turn.</summary>
public struct Particle
{
    /// <summary>In world space, or in the emitter's space when it simulates locally (see <see cref="ParticleSystem.ToWorld"/>).</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Velocity { get; internal set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; internal set; }

    /// <summary>Current size in world units (start size × size over life).</summary>
    public float Size { get; internal set; }

    /// <summary>Current colour (start colour × colour over life).</summary>
    public Vector4 Color { get; internal set; }

    public float Age { get; internal set; }

    public float Lifetime { get; internal set; }

    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;

    internal float AngularVelocity { get; set; }

    internal float StartSize { get; set; }

    internal Vector4 StartColor { get; set; }
}

/// <summary>Implemented by components that want to hear when particles of an emitter on their object hit its floor.</summary>
public interface IParticleCollisionHandler
{
    /// <summary>Called after an update in which at least one particle of <paramref name="system"/> touched the floor.</summary>
    void OnParticleCollision(ParticleSystem system);
}
