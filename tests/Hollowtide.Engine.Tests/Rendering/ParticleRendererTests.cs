/*
 * Checks the quads that a ParticleRenderer submits for particles on a real Runtime. Emitter builds
 * an object whose particle ranges each hold a single value, so the tests can state exact corners.
 * They then emit by hand and call RenderOne, which hands the renderer a Recorder that appends to
 * the shared _quads list. The last test runs a whole frame instead and looks at the renderer's
 * visibility and bounds.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Particles;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Tests.Rendering;

public sealed class ParticleRendererTests
{
    private readonly Runtime _runtime = new();
    private readonly List<SpriteQuad> _quads = [];

    /// <summary>
    /// With a point shape and zero speed, a particle stays exactly where it was born, at (2, 1) in
    /// world space, until a test moves the emitter.
    /// </summary>
    private (ParticleSystem System, ParticleRenderer Renderer) Emitter(SimulationSpace space)
    {
        var obj = _runtime.CreateObject("sparks");
        obj.Transform.Position = new Vector3(2f, 1f, 0f);
        var system = obj.AddComponent<ParticleSystem>();
        system.playOnAwake = false;
        system.shape = EmissionShape.Point;
        system.startSpeed = new FloatRange(0f);
        system.startLifetime = new FloatRange(5f);
        system.startSize = new FloatRange(0.5f);
        system.startRotation = new FloatRange(90f);
        system.startColor = new ColorRange(new Vector4(1f, 0.5f, 0f, 1f));
        system.simulationSpace = space;
        var renderer = obj.AddComponent<ParticleRenderer>();
        return (system, renderer);
    }

    private SpriteQuad RenderOne(ParticleRenderer renderer)
    {
        // Emptied first so that Single counts the quads of this call alone.
        _quads.Clear();
        renderer.Render(new Recorder(_quads));
        return Assert.Single(_quads);
    }

    [Fact]
    public void Each_particle_is_a_turned_square_of_its_size_in_its_colour_times_the_tint()
    {
        var (system, renderer) = Emitter(SimulationSpace.World);
        renderer.color = new Color(1f, 1f, 1f, 0.5f);
        system.Emit(1);

        var quad = RenderOne(renderer);
        Assert.Equal(SpriteQuad.SolidPage, quad.page);
        // A quarter turn: the square's right edge now points up.
        Assert.Equal(2.25f, quad.bottomLeft.X, 0.0001f);
        // The half size is 0.25. Turned by 90 degrees, the corner (-0.25, -0.25) becomes (0.25,
        // -0.25), which lands at (2.25, 0.75) around the centre (2, 1).
        Assert.Equal(0.75f, quad.bottomLeft.Y, 0.0001f);
        Assert.Equal(1.75f, quad.topRight.X, 0.0001f);
        Assert.Equal(1.25f, quad.topRight.Y, 0.0001f);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), quad.color);
    }

    [Fact]
    public void Local_particles_follow_the_emitter_and_a_sprite_keeps_its_proportions()
    {
        var (system, renderer) = Emitter(SimulationSpace.Local);
        system.startRotation = new FloatRange(0f);
        renderer.sprite = new Sprite("spark", 3, new PixelRect(0, 0, 20, 10), 100, 100, new Vector2(0.5f, 0.5f));
        system.Emit(1);
        // Moved after the emission: a particle kept in world space would stay at (2, 1), a local
        // one must come along.
        system.Transform.Position = new Vector3(-4f, 0f, 0f);

        var quad = RenderOne(renderer);
        Assert.Equal(3, quad.page);
        // The size 0.5 is the width; a 20 × 10 picture makes the height 0.25, so the corners lie
        // 0.25 and 0.125 from the centre (-4, 0).
        Assert.Equal(new Vector2(-4.25f, -0.125f), quad.bottomLeft);
        Assert.Equal(new Vector2(-3.75f, 0.125f), quad.topRight);
    }

    [Fact]
    public void An_emitter_with_nothing_alive_draws_nothing_and_is_not_collected()
    {
        var (_, renderer) = Emitter(SimulationSpace.World);
        // Without a camera nothing would be collected at all, and the test would pass for the
        // wrong reason.
        _runtime.CreateObject("camera").AddComponent<Camera>();

        _runtime.Frame(1f / 60f);

        Assert.False(renderer.IsVisible);
        Assert.False(renderer.TryGetWorldBounds(out _));
    }

    private sealed class Recorder(List<SpriteQuad> quads) : IRenderer
    {
        public void DrawQuad(in SpriteQuad quad) => quads.Add(quad);
    }
}
