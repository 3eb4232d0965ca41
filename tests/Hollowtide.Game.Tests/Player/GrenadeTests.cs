/*
 * Throws grenades in a small combat level and checks their flight, bounce and blast. Level builds
 * a template and preloads it and its blast effect into the pool; Throw then takes a copy the way
 * the player does. A grenade has no timer in these tests: it goes off when it falls below its
 * starting height plus offsetBlowY. The blast then switches the grenade off, which is how the
 * tests see that it happened, and leaves a sound, an effect and hits on the targets.
 */
using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Tests.Player;

public sealed class GrenadeTests
{
    private static readonly AudioClip s_blast = CombatLevel.Clip("blast");

    /// <summary>
    /// The configure action changes the template before the level preloads it, so every pooled copy
    /// carries the settings.
    /// </summary>
    private static (CombatLevel Level, GameObject Template, GameObject Fx) Level(Action<Grenade>? configure = null, bool trigger = false)
    {
        var fx = GameFixture.Template<FxMark>("Blast");
        var template = new GameObject("Grenade") { Layer = CombatLevel.ThrownLayer };
        template.AddComponent(new Rigidbody2D());
        template.AddComponent(new CircleCollider2D { Radius = 0.15f, IsTrigger = trigger });
        var grenade = new Grenade { targetLayer = LayerMask.Of(CombatLevel.EnemyLayer), sound = s_blast, blowFX = fx };
        configure?.Invoke(grenade);
        template.AddComponent(grenade);
        return (new CombatLevel((template, 2), (fx, 2)), template, fx);
    }

    // As the player throws: from the pool unactivated, turned, placed, then activated.
    private static Grenade Throw(GameObject template, Vector2 at, bool facingRight = true)
    {
        var copy = Hollowtide.Game.Core.SpawnSystemHelper.GetNextObject(template, activateObject: false)!;
        var grenade = copy.GetComponent<Grenade>()!;
        grenade.SetDirection(facingRight);
        copy.Transform.Position = new Vector3(at, 0f);
        // Activation launches the grenade and records its starting height, so facing and position
        // must be set before it.
        copy.SetActive(true);
        return grenade;
    }

    /// <summary>
    /// Only the size of force.X counts and the facing gives the sign: -5 thrown to the right flies
    /// at 5, thrown to the left at -5.
    /// </summary>
    [Theory]
    [InlineData(5f, true, 5f)]
    [InlineData(5f, false, -5f)]
    [InlineData(-5f, true, 5f)]
    [InlineData(-5f, false, -5f)]
    public void A_throw_starts_with_the_force_turned_to_the_facing_whatever_its_sign_was(float forceX, bool facingRight, float velocityX)
    {
        var (level, template, _) = Level(g => g.force = new Vector2(forceX, 10f));

        var grenade = Throw(template, new Vector2(0f, 2f), facingRight);

        // Checked before any step, so the speed comes from activation itself; the spin is checked
        // one step later.
        Assert.Equal(new Vector2(velocityX, 10f), grenade.GetComponent<Rigidbody2D>()!.Velocity);
        Assert.Equal(2f, grenade.beginY);
        level.Step();
        Assert.NotEqual(0f, grenade.GetComponent<Rigidbody2D>()!.AngularVelocity);
    }

    [Fact]
    public void The_player_throws_from_its_throw_point_toward_its_facing()
    {
        var (level, template, _) = Level();
        var player = level.Game.Spawn<PlayerController>("Player", p => p.grenade = template);
        // Half a turn about the vertical axis makes the player face left, hence the -5.
        player.Transform.Rotation = Angles.FromEuler(0f, 180f, 0f);
        player.Transform.Position = new Vector3(3f, -1f, 0f);

        player.ThrowGrenade();

        var thrown = level.Runtime.FindObjectsOfType<Grenade>().Single();
        Assert.Equal(new Vector2(-5f, 10f), thrown.GetComponent<Rigidbody2D>()!.Velocity);
        // No throw point is set here, and the grenade starts at the player's own height of -1.
        Assert.Equal(-1f, thrown.beginY);
    }

    [Fact]
    public void A_grenade_thrown_from_height_two_goes_off_once_it_falls_below_one_even_in_mid_air()
    {
        var (level, template, fx) = Level();
        // Far outside the blast, so any hit on it would be wrong.
        var target = level.Target(new Vector2(30f, 0f));
        var grenade = Throw(template, new Vector2(0f, 2f));

        var lowestLive = float.PositiveInfinity;
        var frames = 0;
        // The height is noted before each step, so lowestLive covers only frames in which the
        // grenade was still live. The limit of 600 frames ends the loop if it never goes off.
        while (grenade.GameObject.ActiveSelf && frames++ < 600)
        {
            lowestLive = MathF.Min(lowestLive, grenade.Transform.Position.Y);
            level.Step();
        }

        // It rose first, came back down and went off in the first frame below 1, over empty air.
        Assert.False(grenade.GameObject.ActiveSelf);
        Assert.True(frames > 60, $"went off after {frames} frames");
        Assert.True(lowestLive >= 1f);
        var blownAt = grenade.Transform.Position;
        // The first frame below 1 may already be a little lower, depending on the falling speed,
        // so the range reaches down to 0.5.
        Assert.InRange(blownAt.Y, 0.5f, 1f - 1e-4f);

        var effect = Assert.Single(level.Runtime.FindObjectsOfType<FxMark>());
        Assert.Equal(new Vector3(blownAt.X, blownAt.Y, 0f), effect.Transform.Position);
        level.Step();
        Assert.Equal(1, level.Plays(s_blast));
        Assert.Empty(target!.hits);
    }

    [Fact]
    public void A_throw_that_touches_the_ground_sounds_its_bounce_once_before_the_blast()
    {
        // As the game's grenade: a trigger that falls through the ground it touches, over two blocks.
        var bounce = CombatLevel.Clip("bounce");
        // The blast height is 2 - 2.5 = -0.5, below the top of the ground blocks, so the grenade
        // touches ground before it goes off.
        var (level, template, _) = Level(g => (g.force, g.offsetBlowY, g.soundBounce, g.bounceLayer) = (new Vector2(1f, 0f), -2.5f, bounce, LayerMask.Of(CombatLevel.GroundLayer)), trigger: true);
        level.Box(new Vector2(0f, 0f), 1f, CombatLevel.GroundLayer);
        level.Box(new Vector2(1.5f, 0f), 1f, CombatLevel.GroundLayer);
        var grenade = Throw(template, new Vector2(0f, 2f));

        level.Seconds(2);
        Assert.False(grenade.GameObject.ActiveSelf);
        // One bounce sound in all, although there are two blocks to touch.
        Assert.Equal((1, 1), (level.Plays(bounce), level.Plays(s_blast)));
        // Play events are logged in order, so comparing the first position of each clip shows
        // which sounded first.
        var events = level.Audio.Events.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.Clip).ToList();
        Assert.True(events.IndexOf(bounce.Name) < events.IndexOf(s_blast.Name));
    }

    [Fact]
    public void A_grenade_resting_above_its_blast_height_stays_live_and_goes_off_when_it_falls_again()
    {
        // Without spin, so that it does not roll off its ledge.
        var (level, template, _) = Level(g => (g.force, g.torqueForce) = (new Vector2(0f, 1f), 0f));
        // The grenade comes to rest on top of this block at about 1.65, above its blast height of
        // 1.
        var ledge = level.Box(new Vector2(0f, 1f), 1f, CombatLevel.GroundLayer);
        var grenade = Throw(template, new Vector2(0f, 2f));

        // Three seconds at rest show that neither time nor contact sets it off.
        level.Seconds(3);
        Assert.True(grenade.GameObject.ActiveSelf);
        Assert.InRange(grenade.Transform.Position.Y, 1.5f, 1.8f);

        // With the ledge gone it falls past 1, so resting has not disarmed it.
        ledge.SetActive(false);
        level.Seconds(1);
        Assert.False(grenade.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_blast_hurts_each_damageable_collider_in_reach_once_per_collider_with_a_plain_hit()
    {
        // A positive offset sets it off on its first frame, where it was put.
        var (level, template, _) = Level(g => (g.offsetBlowY, g.radius, g.damage) = (1f, 3f, 100f));
        var near = level.Target(new Vector2(2f, 0f))!;
        var twoColliders = level.Target(new Vector2(-2f, 0f))!;
        // A second collider on the same object brings a second hit, since the blast counts
        // colliders and not objects.
        twoColliders.GameObject.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var farAway = level.Target(new Vector2(5f, 0f))!;
        // Within reach but on a layer outside targetLayer, so it must stay unhurt.
        var otherLayer = level.Target(new Vector2(0f, 1f), layer: CombatLevel.GroundLayer)!;
        // In reach and on the right layer, but with nothing to take damage; the blast must pass it
        // over without logging an error.
        level.Target(new Vector2(0f, -1f), receiver: false);

        var grenade = Throw(template, Vector2.Zero);
        level.Step();

        Assert.False(grenade.GameObject.ActiveSelf);
        var hit = Assert.Single(near.hits);
        Assert.Equal((100f, Vector2.Zero, (object?)grenade), (hit.Damage, hit.Force, hit.Instigator));
        // The hit point lies on the target's near side: its centre at 2 less half its width gives
        // 1.5.
        Assert.Equal(1.5f, hit.Point.X, 0.05f);
        Assert.Equal(2, twoColliders.hits.Count);
        Assert.Empty(farAway.hits);
        Assert.Empty(otherLayer.hits);
        Assert.Empty(level.Game.LogLines.Errors);
    }
}
