/*
 * Checks particle emission, motion, floor contacts, life curves and the alive state by running a
 * runtime under a headless host. Emitter builds a quiet particle system, lets the test adjust it,
 * and only then attaches and wakes it; the host then advances time by steps or by game seconds.
 * Counts and positions are read from the system between those advances, so the expected numbers
 * follow from rate, lifetime and elapsed time. ShellSound is the collision handler that two of the
 * tests put beside an emitter.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Particles;

namespace Hollowtide.Engine.Tests.Particles;

/// <summary>Plays a casing sound once per activation, on the first particle contact (as shells do).</summary>
public sealed class ShellSound : Component, IParticleCollisionHandler
{
    /// <summary>
    /// Open from the moment of enabling until the first contact, which closes it.
    /// </summary>
    public bool allowPlaySound = true;
    public int plays;
    public int contacts;
    /// <summary>
    /// Stays -1 until a contact has played the sound.
    /// </summary>
    public float firstContactAt = -1f;

    /// <summary>
    /// Opens the gate again on each enabling, so an object that is switched off and on can sound
    /// once more.
    /// </summary>
    protected internal override void OnEnable() => allowPlaySound = true;

    /// <summary>
    /// Each call is counted, but only the first since the last enabling plays and notes the time;
    /// later bounces find the gate closed.
    /// </summary>
    public void OnParticleCollision(ParticleSystem system)
    {
        contacts++;
        if (allowPlaySound)
        {
            plays++;
            allowPlaySound = false;
            firstContactAt = (float)Runtime.Time.Time;
        }
    }
}

public sealed class ParticleSystemTests
{
    private readonly Runtime _runtime = new(3);
    private readonly HeadlessHost _host;

    public ParticleSystemTests() => _host = new HeadlessHost(_runtime);

    /// <summary>
    /// Without a setup the emitter lets nothing go: no rate, no loop, a run of 1 s, and particles
    /// that would live 1 s and stand still. A test therefore states only what it needs, and its
    /// setup overrides these values.
    /// </summary>
    private ParticleSystem Emitter(string name = "fx", Transform? parent = null, Action<ParticleSystem>? setup = null)
    {
        // Set up on a detached object, as content does, so the first enable sees the final values.
        var obj = new GameObject(name);
        var system = new ParticleSystem { rateOverTime = 0f, looping = false, duration = 1f, startLifetime = new FloatRange(1f), startSpeed = new FloatRange(0f) };
        setup?.Invoke(system);
        obj.AddComponent(system);
        _runtime.Attach(obj, _runtime.Scenes.ActiveScene, parent);
        _runtime.WakeAndEnable(obj);
        return system;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_and_a_finished_emitter_is_no_longer_alive()
    {
        var fx = Emitter(setup: s => s.bursts = [new ParticleBurst(0f, 12), new ParticleBurst(0.5f, 3)]);

        _host.Step();
        Assert.Equal(12, fx.ParticleCount);
        _host.RunGameSeconds(0.5f);
        Assert.Equal(15, fx.ParticleCount);
        Assert.True(fx.IsAlive());

        // At about 1.05 s the first 12 particles have passed their 1 s life and the emitter its 1
        // s run, but the 3 from the burst at 0.5 s live until 1.5 s. That is why emitting ends
        // before the system is empty.
        _host.RunGameSeconds(0.55f);
        Assert.False(fx.IsEmitting);
        Assert.Equal(3, fx.ParticleCount);
        _host.RunGameSeconds(0.5f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive());
    }

    [Theory]
    [InlineData(false, 50)]
    [InlineData(true, 100)]
    public void A_rate_lets_particles_go_steadily_and_a_looping_emitter_starts_over(bool looping, int expected)
    {
        // The 10 s life outlasts the 2 s run, so the count equals what was emitted: 50 per second
        // for one run of 1 s, or for two when looping. The burst of 0 must add nothing, and one
        // particle either way is left for frame rounding.
        var fx = Emitter(setup: s =>
        {
            s.rateOverTime = 50f;
            s.looping = looping;
            s.startLifetime = new FloatRange(10f);
            s.bursts = [new ParticleBurst(0.25f, 0)];
        });

        _host.RunGameSeconds(2f);

        Assert.InRange(fx.ParticleCount, expected - 1, expected + 1);
        Assert.Equal(looping, fx.IsEmitting);
    }

    [Fact]
    public void Alive_looks_at_active_children_unless_asked_not_to()
    {
        var parent = Emitter("blast", setup: s => s.bursts = [new ParticleBurst(0f, 1)]);
        var smoke = Emitter("smoke", parent.Transform, s =>
        {
            s.startLifetime = new FloatRange(3f);
            s.bursts = [new ParticleBurst(0f, 5)];
        });

        // After 2 s the parent's single particle has passed its 1 s life, while the smoke lives
        // for 3 s, so only the child can make the parent count as alive.
        _host.RunGameSeconds(2f);

        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive());
        smoke.GameObject.SetActive(false);
        Assert.False(parent.IsAlive());
        smoke.GameObject.SetActive(true);
        Assert.True(parent.IsAlive());
        // 3.5 s is longer than the smoke's whole life, so it is gone even if switching the child
        // on started it afresh.
        _host.RunGameSeconds(3.5f);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Shells_bounce_on_the_floor_and_the_sound_plays_once_at_the_first_contact()
    {
        var shells = Emitter("shells", setup: s =>
        {
            s.bursts = [new ParticleBurst(0f, 4)];
            s.startLifetime = new FloatRange(3f);
            s.startSpeed = new FloatRange(2f);
            // With no spread and one fixed speed the four shells fly alike and meet the floor
            // together, which makes the time of first contact predictable.
            s.shapeAngle = 0f;
            s.gravityModifier = 1f;
            s.collideWithFloor = true;
            s.floorHeight = -1f;
            s.bounce = 0.4f;
        });
        var sound = shells.GameObject.AddComponent<ShellSound>();

        _host.RunGameSeconds(3f);

        // Up at 2 u/s from height 0, down to -1 under gravity: the floor is met 0.7 s after the first frame.
        Assert.InRange(sound.firstContactAt, 0.69f, 0.75f);
        Assert.Equal(1, sound.plays);
        Assert.True(sound.contacts > 1);

        // Off and on again both reopens the sound's gate through OnEnable and runs the burst anew.
        // The second fall takes about 0.7 s, so 1 s is enough for one more play.
        shells.GameObject.SetActive(false);
        shells.GameObject.SetActive(true);
        _host.RunGameSeconds(1f);
        Assert.Equal(2, sound.plays);
    }

    [Fact]
    public void Particles_never_sink_below_the_floor_line()
    {
        var sparks = Emitter(setup: s =>
        {
            s.bursts = [new ParticleBurst(0f, 40)];
            s.startSpeed = new FloatRange(1f, 8f);
            s.shape = EmissionShape.Point;
            s.gravityModifier = 2f;
            s.collideWithFloor = true;
            s.floorHeight = -0.5f;
            // In world space the stored positions can be compared with the floor height directly,
            // without ToWorld.
            s.simulationSpace = SimulationSpace.World;
            s.startLifetime = new FloatRange(2f);
        });

        for (var i = 0; i < 100; i++)
        {
            _host.Step();
            foreach (var p in sparks.Particles)
            {
                // The floor is checked after each step, not only at the end, because a particle
                // that sank and was pushed back would otherwise go unseen. The 1e-4 leaves room
                // for float rounding.
                Assert.True(p.Position.Y >= -0.5f - 1e-4f, $"particle at {p.Position}");
            }
        }
    }

    [Fact]
    public void Colour_and_size_follow_their_keys_over_life()
    {
        var fx = Emitter(setup: s =>
        {
            s.bursts = [new ParticleBurst(0f, 1)];
            s.startLifetime = new FloatRange(2f);
            s.startSize = new FloatRange(2f);
            s.startColor = new ColorRange(new Vector4(1f, 1f, 1f, 1f));
            s.colorOverLifetime = new ColorOverLife(new Vector4(1f, 0f, 0f, 1f), new Vector4(0f, 0f, 1f, 0f));
            // The factor goes from 1 to 2 at a quarter of the life, then down to 0 at its end.
            // After 0.5 s of 2 s the size is 2 * 2 = 4; at half life a third of the way down is
            // done, so it is 2 * 1.333 = 2.67.
            s.sizeOverLifetime = new SizeOverLife(1f, 0f) { useMiddle = true, middle = 2f, middleTime = 0.25f };
        });

        _host.RunGameSeconds(0.5f);
        var quarter = fx.Particles[0];
        Assert.Equal(4f, quarter.Size, 1);

        _host.RunGameSeconds(0.5f);
        var half = fx.Particles[0];
        Assert.Equal(0.5f, half.Color.X, 1);
        Assert.Equal(0.5f, half.Color.Z, 1);
        Assert.Equal(0.5f, half.Color.W, 1);
        Assert.Equal(2f * float.Lerp(2f, 0f, 1f / 3f), half.Size, 1);
    }

    [Fact]
    public void Local_particles_move_with_the_emitter_and_world_particles_stay_behind()
    {
        // One setup serves both emitters, so the simulation space is the only difference between
        // them.
        static Action<ParticleSystem> Setup(SimulationSpace space) => s =>
        {
            s.bursts = [new ParticleBurst(0f, 1)];
            s.shape = EmissionShape.Point;
            s.simulationSpace = space;
        };
        var local = Emitter("local", setup: Setup(SimulationSpace.Local));
        var world = Emitter("world", setup: Setup(SimulationSpace.World));
        _host.Step();

        // The particles must exist before the move, hence the step above. Their start speed is 0,
        // so a shift in world position can come only from the emitter.
        local.Transform.Position = new Vector3(10f, 0f, 0f);
        world.Transform.Position = new Vector3(10f, 0f, 0f);
        _host.Step();

        Assert.Equal(10f, local.ToWorld(local.Particles[0]).X, 3);
        Assert.Equal(0f, world.ToWorld(world.Particles[0]).X, 3);
    }

    [Fact]
    public void A_cone_emits_along_its_turned_and_mirrored_axis()
    {
        var cone = Emitter(setup: s =>
        {
            s.bursts = [new ParticleBurst(0f, 20)];
            s.startSpeed = new FloatRange(5f);
            // At speed 5, a lean of 10 degrees leaves 5 * cos 10 = 4.92 along the axis and at most
            // 5 * sin 10 = 0.87 across it, just inside the limits of 4.8 and 0.9 checked below.
            s.shapeAngle = 10f;
            s.shapeRotation = -90f;
            s.simulationSpace = SimulationSpace.World;
        });
        // The turn comes after enabling but before the first step, and the particles are sent out
        // in that step, so they follow it.
        cone.Transform.Rotation = Angles.FromEuler(0f, 180f, 0f);

        _host.Step();

        // Turned a quarter right of up is +x; the mirror of facing left sends it to -x.
        Assert.All(cone.Particles.ToArray(), p => Assert.True(p.Velocity.X < -4.8f && MathF.Abs(p.Velocity.Y) < 0.9f, $"{p.Velocity}"));
    }

    [Fact]
    public void Time_scale_zero_freezes_particles_and_stop_clear_and_the_cap_behave()
    {
        var fx = Emitter(setup: s =>
        {
            s.rateOverTime = 100f;
            s.looping = true;
            s.startSpeed = new FloatRange(1f);
            s.startLifetime = new FloatRange(10f);
            s.maxParticles = 30;
        });
        // About 10 particles are out by now, well below the cap of 30, so a count that grew during
        // the frozen steps would show.
        _host.RunGameSeconds(0.1f);
        var before = fx.Particles[0].Position;
        var count = fx.ParticleCount;

        _runtime.Time.TimeScale = 0f;
        _host.Step(10);
        Assert.Equal(before, fx.Particles[0].Position);
        Assert.Equal(count, fx.ParticleCount);
        _runtime.Time.TimeScale = 1f;

        // A further second at 100 per second would pass the cap, and no particle dies within its
        // 10 s life, so the count stands exactly at 30.
        _host.RunGameSeconds(1f);
        Assert.Equal(30, fx.ParticleCount);

        // Stop only ends the emission; the particles already out keep the system alive until Clear
        // removes them.
        fx.Stop();
        Assert.True(fx.IsAlive());
        fx.Clear();
        Assert.False(fx.IsAlive());
    }

    [Fact]
    public void A_playing_emitter_allocates_nothing()
    {
        // Looping, bursts, gravity, floor contacts and a handler are all in play, so the
        // measurement covers each of these paths.
        var fx = Emitter(setup: s =>
        {
            s.rateOverTime = 200f;
            s.looping = true;
            s.duration = 0.5f;
            s.bursts = [new ParticleBurst(0f, 20), new ParticleBurst(0.25f, 20)];
            s.startSpeed = new FloatRange(1f, 4f);
            s.gravityModifier = 1f;
            s.collideWithFloor = true;
            s.floorHeight = -0.5f;
            s.maxParticles = 500;
        });
        fx.GameObject.AddComponent<ShellSound>();
        // Runs the emitter in first, so that memory taken on first use is not counted in the
        // measured steps.
        _host.Step(120);

        var allocated = AllocationMeter.LeastBytesPerWindow(() => _host.Step(100));

        // Shows that the emitter was busy; an idle one would also allocate nothing.
        Assert.True(fx.ParticleCount > 100);
        Assert.Equal(0, allocated);
    }
}
