using System.Numerics;
using Hollowtide.Engine.Particles;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Rendering;

/// <summary>
/// Draws the live particles of the <see cref="ParticleSystem"/> on its object: one quad per particle, as
/// large as the particle's size (the sprite keeps its own proportions), turned by its rotation and tinted
/// by its colour times <see cref="color"/>. Without a sprite each particle is a solid square.
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    /// <summary>The picture each particle shows; null draws solid squares.</summary>
    public Sprite? sprite;

    /// <summary>Multiplies every particle's own colour.</summary>
    public Color color = Color.White;

    private ParticleSystem? _system;

    /// <summary>The emitter drawn: the one on this object.</summary>
    public ParticleSystem? System => _system ??= GetComponent<ParticleSystem>();

    public override bool TryGetWorldBounds(out WorldRect bounds)
    {
        bounds = default;
        var system = System;
        if (system is null || system.ParticleCount == 0)
        {
            return false;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var particle in system.Particles)
        {
            var p = system.ToWorld(particle);
            var half = new Vector2(particle.Size * 0.75f);
            min = Vector2.Min(min, p - half);
            max = Vector2.Max(max, p + half);
        }

        bounds = new WorldRect(min, max);
        return true;
    }

    public override void Render(IRenderer target)
    {
        var system = System;
        if (system is null || system.ParticleCount == 0 || color.A <= 0f)
        {
            return;
        }

        // Particles simulated in the emitter's space move with it: the world matrix is taken once.
        var local = system.simulationSpace == SimulationSpace.Local;
        var m = local ? WorldMatrix2D() : Matrix3x2.Identity;
        var aspect = sprite is { Rect.Width: > 0 } s ? (float)s.Rect.Height / s.Rect.Width : 1f;
        var quad = new SpriteQuad
        {
            page = sprite?.Page ?? SpriteQuad.SolidPage,
            uvMin = sprite?.UvMin ?? Vector2.Zero,
            uvMax = sprite?.UvMax ?? Vector2.One,
        };
        foreach (ref readonly var particle in system.Particles)
        {
            var c = particle.Color;
            quad.color = new Color(c.X * color.R, c.Y * color.G, c.Z * color.B, c.W * color.A);
            if (quad.color.A <= 0f || particle.Size <= 0f)
            {
                continue;
            }

            var centre = local ? Vector2.Transform(particle.Position, m) : particle.Position;
            var (sin, cos) = MathF.SinCos(particle.Rotation * (MathF.PI / 180f));
            var half = particle.Size * 0.5f;
            var right = new Vector2(cos, sin) * half;
            var up = new Vector2(-sin, cos) * (half * aspect);
            quad.bottomLeft = centre - right - up;
            quad.bottomRight = centre + right - up;
            quad.topRight = centre + right + up;
            quad.topLeft = centre - right + up;
            target.DrawQuad(quad);
        }
    }
}
