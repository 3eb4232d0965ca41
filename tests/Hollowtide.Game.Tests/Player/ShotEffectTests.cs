using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Tests.Player;

/// <summary>What one press of Shoot does: one hit, its fire sound, and a streak that stops at the target.</summary>
public sealed class ShotEffectTests
{
    private static readonly AudioClip s_fire = new("gun_fire", new float[50], sampleRate: 1000);

    /// <summary>A single-shot gun with no rate to wait out, a target box 4 units ahead of the muzzle.</summary>
    private static (PlayerRig Rig, DamageProbe Target, RecordingAudioBackend Audio) Range(Action<GunTypeID>? gun = null)
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("gun", g =>
        {
            (g.rate, g.accuracy, g.soundFire, g.shootingMethob) = (0f, 1f, s_fire, ShootingMethob.SingleShoot);
            gun?.Invoke(g);
        }));
        var audio = AudioSystem.Install(rig.Game.Runtime).Recording!;
        rig.Game.Spawn<SoundManager>("SoundManager");
        var muzzle = rig.Muzzle;
        var target = Targets.Box(rig, new Vector2(muzzle.X + 4.5f, muzzle.Y), new Vector2(1f, 4f))!;
        rig.Step();
        return (rig, target, audio);
    }

    [Fact]
    public void One_press_of_Shoot_held_for_many_frames_hits_once_and_sounds_its_fire_once()
    {
        var (rig, target, audio) = Range();

        rig.Input.HoldButton("Shoot");
        rig.Step(12);
        rig.Input.ReleaseButton("Shoot");
        rig.Step(3);

        Assert.Single(target.hits);
        Assert.Equal(1, audio.Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == s_fire.Name));
    }

    [Fact]
    public void The_streak_stops_where_the_ray_hit_the_target_not_at_the_end_of_its_reach()
    {
        var tracer = GameFixture.Template<TracerMotion>("Tracer", t => t.speed = 30f);
        var (rig, target, _) = Range(g => g.muzzleTracerFX = tracer);
        rig.Game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = ([tracer], [2]));
        rig.Step();
        var muzzle = rig.Muzzle;

        rig.Player.Shoot();
        rig.Step(2);
        var streak = rig.Game.Runtime.FindObjectsOfType<TracerMotion>().Single();
        rig.Seconds(1);

        // It flew from the muzzle to the target's face, 4 units, and went out there.
        Assert.Single(target.hits);
        Assert.False(streak.GameObject.ActiveSelf);
        Assert.Equal(muzzle.X + 4f, streak.Transform.Position.X, 2);
    }
}
