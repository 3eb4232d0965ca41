/*
 * Checks the player's hitscan shots: where rays start, how far they spread, what damage they carry
 * and which colliders stop them. Rig builds a player with a gun configured by the test, boxes are
 * placed relative to the muzzle, and their recorded hits show where rays landed. A shot is only
 * traced in the following frame, so a step must run between Shoot and reading the hits.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Tests.Player;

/// <summary>Hitscan rays: traced the frame after the shot, from behind the muzzle, with their spread and damage.</summary>
public sealed class RayTests
{
    private static PlayerRig Rig(Action<GunTypeID> gun, bool facingRight = true)
    {
        // A rate of 0 lets a test fire in each frame. It is set before the test's own settings
        // run, so those can still replace it.
        var rig = PlayerRig.Create(PlayerRig.GunRecord("gun", g => { g.rate = 0f; gun(g); }), PlayerRig.GunRecord("spare"));
        rig.Player.Transform.Rotation = Angles.FromEuler(0f, facingRight ? 0f : 180f, 0f);
        return rig;
    }

    /// <summary>
    /// Fires one shot per frame in the direction the player faces. The wall does not steer the
    /// shots; it only supplies the hit list that is returned.
    /// </summary>
    private static List<(float Damage, Vector2 Force, Vector2 Point, object? Instigator)> FireAt(PlayerRig rig, DamageProbe wall, int shots)
    {
        for (var i = 0; i < shots; i++)
        {
            rig.Player.Shoot();
            rig.Step();
        }

        rig.Step();
        return wall.hits;
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.9f, true)]
    [InlineData(0.9f, false)]
    [InlineData(0.5f, true)]
    public void Every_ray_leaves_from_one_unit_behind_the_muzzle_within_its_spread(float accuracy, bool facingRight)
    {
        var rig = Rig(g => g.accuracy = accuracy, facingRight);
        var facing = facingRight ? 1f : -1f;
        var muzzle = rig.Muzzle;
        var wallX = muzzle.X + (facing * 5f);
        // The box is centred half its width beyond wallX, so its near face lies exactly 5 units
        // from the muzzle. At 40 units high it catches even the widest spread.
        var wall = Targets.Box(rig, new Vector2(wallX + (facing * 0.5f), muzzle.Y), new Vector2(1f, 40f))!;

        var hits = FireAt(rig, wall, 60);

        Assert.Equal(60, hits.Count);
        // The ray starts 1 unit behind the muzzle and travels 5 beyond it. At an accuracy of 0.9
        // it may drift by 0.1 per unit, so by at most 0.6 up or down.
        var run = 6f;
        var limit = (1f - accuracy) * run;
        Assert.All(hits, h => Assert.Equal(wallX, h.Point.X, 1e-3f));
        Assert.All(hits, h => Assert.InRange(h.Point.Y - muzzle.Y, -limit - 1e-3f, limit + 1e-3f));
        // At an accuracy of 1 the limit is 0 and the hits share one height, so there is no spread
        // to measure.
        if (accuracy < 1f)
        {
            // The spread fills its range rather than sitting on a line.
            Assert.True(hits.Max(h => h.Point.Y) - hits.Min(h => h.Point.Y) > limit);
        }
    }

    [Fact]
    public void A_target_just_behind_the_muzzle_is_hit_but_not_one_behind_the_ray_start()
    {
        var rig = Rig(g => g.accuracy = 1f);
        var muzzle = rig.Muzzle;
        // Relative to the muzzle this box spans -0.7 to -0.3 and the other -1.7 to -1.3. The ray
        // starts at -1, so it meets the first at -0.7 and has the second at its back.
        var close = Targets.Box(rig, new Vector2(muzzle.X - 0.5f, muzzle.Y), new Vector2(0.4f, 1f))!;
        var behind = Targets.Box(rig, new Vector2(muzzle.X - 1.5f, muzzle.Y), new Vector2(0.4f, 1f))!;

        FireAt(rig, close, 1);

        Assert.Single(close.hits);
        Assert.Equal(muzzle.X - 0.7f, close.hits[0].Point.X, 1e-3f);
        Assert.Empty(behind.hits);
    }

    [Fact]
    public void Rays_are_traced_the_frame_after_the_shot_with_zero_force_and_the_player_as_instigator()
    {
        var rig = Rig(g => g.accuracy = 1f);
        var target = Targets.Box(rig, rig.Muzzle + new Vector2(3f, 0f), Vector2.One)!;

        rig.Player.Shoot();
        Assert.Empty(target.hits);
        rig.Step();

        var hit = Assert.Single(target.hits);
        Assert.Equal(Vector2.Zero, hit.Force);
        Assert.Same(rig.Player.GameObject, hit.Instigator);
    }

    [Fact]
    public void Damage_is_a_whole_number_between_the_lowest_share_and_the_full_damage()
    {
        // A lowest share of 90 percent of 40 is 36, which leaves five whole values from 36 to 40.
        var rig = Rig(g => (g.minPercentAffect, g.UpgradeSteps) = (90, [new UpgradeStep { damage = 40 }]));
        var wall = Targets.Box(rig, rig.Muzzle + new Vector2(3f, 0f), new Vector2(1f, 40f))!;

        var hits = FireAt(rig, wall, 200);

        Assert.All(hits, h => Assert.InRange(h.Damage, 36f, 40f));
        Assert.All(hits, h => Assert.Equal(MathF.Floor(h.Damage), h.Damage));
        Assert.True(hits.Select(h => h.Damage).Distinct().Count() >= 3);
    }

    [Fact]
    public void A_shot_of_six_pellets_spends_one_bullet_and_traces_six_rays_each_with_its_own_spread()
    {
        var rig = Rig(g => (g.maxBulletPerShoot, g.accuracy) = (6, 0.8f));
        var wall = Targets.Box(rig, rig.Muzzle + new Vector2(3f, 0f), new Vector2(1f, 40f))!;
        var before = rig.Gun.bullet;

        var hits = FireAt(rig, wall, 1);

        Assert.Equal(before - 1, rig.Gun.bullet);
        Assert.Equal(6, hits.Count);
        Assert.Equal(6, hits.Select(h => h.Point.Y).Distinct().Count());
    }

    [Fact]
    public void Six_pellets_of_a_pump_gun_each_start_a_reload_and_all_end_together()
    {
        var rig = Rig(g => (g.maxBulletPerShoot, g.reloadPerShoot, g.reloadTime) = (6, true, 0.5f));
        var wall = Targets.Box(rig, rig.Muzzle + new Vector2(3f, 0f), new Vector2(1f, 40f))!;

        FireAt(rig, wall, 1);
        Assert.Equal(GunHandlerState.RELOADING, rig.Player.GunState);
        Assert.True(rig.Player.anim!.GetBool("isReloadPerShootNeeded"));
        // FireAt has already run two frames, so this check falls at about 0.48 seconds and the
        // next at about 0.58, either side of the 0.5 second reload. Six reloads run one after
        // another would take 3 seconds.
        rig.Seconds(0.45);
        Assert.Equal(GunHandlerState.RELOADING, rig.Player.GunState);
        rig.Seconds(0.1);

        Assert.Equal(GunHandlerState.AVAILABLE, rig.Player.GunState);
        Assert.False(rig.Player.anim!.GetBool("isReloadPerShootNeeded"));
    }

    [Fact]
    public void A_dual_shot_with_one_bullet_left_fires_both_volleys_then_switches_guns()
    {
        // The second volley follows after 0.1 seconds and the rate ends at 0.2. The checks at
        // 0.05, 0.15 and 0.25 seconds therefore see one hit, then two hits with the gun still
        // held, then the switch to the spare.
        var dual = PlayerRig.GunRecord("dual", g => (g.dualShot, g.fireSecondGunDelay, g.rate, g.accuracy) = (true, 0.1f, 0.2f, 1f));
        var spare = PlayerRig.GunRecord("spare");
        var rig = PlayerRig.Create(dual, spare);
        var target = Targets.Box(rig, rig.Muzzle + new Vector2(3f, 0f), new Vector2(1f, 4f))!;
        dual.bullet = 1;

        rig.Player.Shoot();
        rig.Seconds(0.05);
        Assert.Single(target.hits);
        rig.Seconds(0.1);
        Assert.Equal(2, target.hits.Count);
        Assert.Same(dual, rig.Player.gunTypeID);
        rig.Seconds(0.1);

        Assert.Same(spare, rig.Player.gunTypeID);
        // Both volleys came from the last bullet, and the count ends at 0, not below.
        Assert.Equal(0, dual.bullet);
    }

    [Fact]
    public void A_hit_on_a_collider_without_a_receiver_or_off_the_target_layers_does_nothing()
    {
        var rig = Rig(g => g.accuracy = 1f);
        Targets.Box(rig, rig.Muzzle + new Vector2(2f, 0f), Vector2.One, receiver: false);
        var wallBehind = Targets.Box(rig, rig.Muzzle + new Vector2(4f, 0f), Vector2.One)!;
        // This box is nearest to the muzzle but off the target mask, so the rays pass through it
        // and stop at the bare box behind it.
        var offLayer = Targets.Box(rig, rig.Muzzle + new Vector2(1f, 0f), Vector2.One, layer: Targets.WallLayer)!;

        FireAt(rig, wallBehind, 3);

        // The bare collider takes the rays; neither the receiver behind it nor the one off the mask is hurt.
        Assert.Empty(wallBehind.hits);
        Assert.Empty(offLayer.hits);
        Assert.Empty(rig.Game.LogLines.Errors);
    }
}
