/*
 * Runs particle effects through the pool and checks when they leave play and how often a bouncing
 * casing is heard. Burst builds the emitter, Effect puts it on a template with the disabling
 * helper, and Pooled registers that template and runs one frame before a copy is requested. Time
 * moves only when the host is told to run, so the lit and dark moments are pinned by asserting on
 * both sides of a stretch of game time.
 */
using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Particles;
using Hollowtide.Game.Core;
using Hollowtide.Game.Helpers;

namespace Hollowtide.Game.Tests.Helpers;

/// <summary>Counts the frames in which particles of its object touched the floor.</summary>
public sealed class ContactCounter : Component, IParticleCollisionHandler
{
    /// <summary>
    /// Runs on across activations, because nothing in this class sets it back to 0.
    /// </summary>
    public int contacts;

    public void OnParticleCollision(ParticleSystem system) => contacts++;
}

public sealed class ParticleLifetimeTests
{
    // Quarter-second frames: the half-second checks fall on frame boundaries.
    private const float Frame = 0.25f;

    /// <summary>A burst of particles that live <paramref name="lifetime"/> seconds.</summary>
    private static ParticleSystem Burst(float lifetime) => new()
    {
        looping = false,
        duration = 0.1f,
        rateOverTime = 0f,
        bursts = [new ParticleBurst(0f, 5)],
        startLifetime = new FloatRange(lifetime),
        startSpeed = new FloatRange(0f),
    };

    /// <summary>
    /// The helper sits on the root in both layouts. With the emitter on a child, it has to look
    /// below its own object to learn that the particles are gone.
    /// </summary>
    private static GameObject Effect(bool onlyDeactivate, float lifetime, bool emitterOnChild = false)
    {
        var effect = new GameObject("Blood");
        effect.AddComponent(new AutoDisableParticleSystemHelper { OnlyDeactivate = onlyDeactivate });
        if (emitterOnChild)
        {
            var child = new GameObject("Drops");
            child.Transform.SetParent(effect.Transform);
            child.AddComponent(Burst(lifetime));
        }
        else
        {
            effect.AddComponent(Burst(lifetime));
        }

        return effect;
    }

    private static (GameFixture Game, GameObject Template) Pooled(GameObject template)
    {
        var game = new GameFixture(Frame);
        game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = ([template], [1]));
        game.Step();
        return (game, template);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pooled_effect_goes_dark_at_the_first_half_second_check_after_its_particles_die_and_is_reused(bool emitterOnChild)
    {
        var (game, template) = Pooled(Effect(onlyDeactivate: true, lifetime: 0.8f, emitterOnChild));

        // The second round asks the same pool again, so state left over from the first showing
        // would appear as a shifted switch-off.
        for (var round = 0; round < 2; round++)
        {
            var effect = SpawnSystemHelper.GetNextObject(template, true)!;
            // The particles live 0.8 s. After four frames (1.0 s) the effect must still be lit,
            // and after two more (1.5 s) it must be dark, which brackets the switch-off.
            game.Host.RunGameSeconds(1.0);
            Assert.True(effect.ActiveSelf);
            game.Host.RunGameSeconds(0.5);
            Assert.False(effect.ActiveSelf);
        }

        Assert.Empty(game.LogLines.Lines);
    }

    [Fact]
    public void Without_only_deactivate_the_finished_effect_is_removed()
    {
        var (game, template) = Pooled(Effect(onlyDeactivate: false, lifetime: 0.3f));
        var effect = SpawnSystemHelper.GetNextObject(template, true)!;

        // With particles of 0.3 s, the object must still exist after 0.75 s and be destroyed, not
        // merely inactive, by 1.25 s.
        game.Host.RunGameSeconds(0.75);
        Assert.False(effect.IsDestroyed);
        game.Host.RunGameSeconds(0.5);

        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void A_casing_that_bounces_many_times_plays_its_sound_once_per_activation()
    {
        var game = new GameFixture();
        var audio = AudioSystem.Install(game.Runtime).Recording!;
        game.Spawn<SoundManager>("SoundManager");
        var clink = new AudioClip("clink", new float[50], sampleRate: 1000);
        var shell = new GameObject("Shell");
        var emitter = Burst(3f);
        (emitter.startSpeed, emitter.shapeAngle, emitter.gravityModifier) = (new FloatRange(2f), 0f, 1f);
        (emitter.collideWithFloor, emitter.floorHeight, emitter.bounce) = (true, -1f, 0.6f);
        shell.AddComponent(emitter);
        shell.AddComponent(new ShellParticleSound { shellSound = clink, shellSoundVolume = 0.4f });
        shell.AddComponent(new AutoDisableParticleSystemHelper());
        shell.AddComponent(new ContactCounter());
        var template = shell;
        game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = ([template], [1]));
        game.Step();

        for (var round = 1; round <= 2; round++)
        {
            var copy = SpawnSystemHelper.GetNextObject(template, Vector2.Zero, true)!;
            game.Host.RunGameSeconds(4);
            Assert.False(copy.ActiveSelf);
            // The counter is cumulative, so the bound grows from 3 to 6. It proves that the casing
            // really touched the floor repeatedly; otherwise a single sound would show nothing.
            Assert.True(copy.GetComponent<ContactCounter>()!.contacts >= 3 * round);
            var plays = audio.Events.Where(e => e.Kind == AudioEventKind.Play).ToList();
            // The recording also keeps earlier events: one play in total after the first round,
            // two after the second.
            Assert.Equal(round, plays.Count);
            Assert.All(plays, p => Assert.Equal(("clink", 0.4f), (p.Clip, p.Volume)));
        }
    }
}
