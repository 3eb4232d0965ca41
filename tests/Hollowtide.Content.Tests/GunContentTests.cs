using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Game;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;

namespace Hollowtide.Content.Tests;

/// <summary>The shipped guns as the shop and the player meet them.</summary>
public sealed class GunContentTests
{
    private static List<GunTypeID> ShippedGuns()
    {
        var runtime = new Runtime();
        var content = GameContent.Load(runtime, ContentPaths.Find()!);
        Assert.True(content.Errors.Count == 0, content.Errors.ToString());
        var manager = runtime.Resources.Load<GameObject>("GunManager")?.GetComponent<GunManager>();
        Assert.NotNull(manager);
        return manager.listGun;
    }

    [Fact]
    public void Twelve_guns_six_of_each_type_with_unique_ids_and_the_first_of_each_type_owned_from_the_start()
    {
        var guns = ShippedGuns();

        Assert.Equal(12, guns.Count);
        Assert.Equal(12, guns.Select(g => g.gunID).Distinct().Count());
        Assert.Equal(6, guns.Count(g => g.gunType == GUNTYPE.typeA));
        Assert.Equal(6, guns.Count(g => g.gunType == GUNTYPE.typeB));
        // The weapon choice fills an empty primary slot with the first primary gun, owned or not.
        Assert.Equal(["smg", "pistol"], guns.Where(g => g.unlockDefault).Select(g => g.gunID));
        Assert.True(guns.First(g => g.gunType == GUNTYPE.typeA).unlockDefault);
        Assert.True(guns.First(g => g.gunType == GUNTYPE.typeB).unlockDefault);

        // No player is left unable to fight: every sidearm (the slot the weapon choice always fills) reloads
        // its magazine for ever, while the primaries run dry and are refilled at each level start and by drops.
        Assert.All(guns, g => Assert.True(g.endlessBullets == (g.gunType == GUNTYPE.typeB), g.gunID));
        Assert.All(guns, g => Assert.False(string.IsNullOrEmpty(g.icon)));
        Assert.All(guns, g => Assert.NotNull(g.soundFire));
        Assert.All(guns, g => Assert.True(g.muzzleFX is not null && g.muzzleTracerFX is not null, g.gunID));
        Assert.All(guns, g => Assert.True(g.gunID == "magnum" ? g.shellFX is null : g.shellFX is not null, g.gunID));
        Assert.All(guns, g => Assert.Equal("soldier_" + g.gunID, g.animatorOverride?.Name));
    }

    [Fact]
    public void Every_ladder_has_three_to_six_steps_with_damage_and_price_rising_from_a_free_base()
    {
        foreach (var gun in ShippedGuns())
        {
            var steps = gun.UpgradeSteps;
            Assert.InRange(steps.Length, 3, 6);
            Assert.Equal(0, steps[0].price);
            for (var i = 1; i < steps.Length; i++)
            {
                Assert.True(steps[i].damage > steps[i - 1].damage, $"{gun.gunID} step {i} damage");
                Assert.True(i == 1 || steps[i].price > steps[i - 1].price, $"{gun.gunID} step {i} price");
                Assert.True(steps[i].price > 0, $"{gun.gunID} step {i} price");
            }
        }
    }

    [Fact]
    public void The_special_handling_is_where_the_shop_promises_it()
    {
        var guns = ShippedGuns().ToDictionary(g => g.gunID);

        Assert.Equal(6, guns["shotgun"].maxBulletPerShoot);

        // The pump and the cylinder: their shot clips start the timed reload, standing or walking.
        foreach (var id in s_reloadInShotAnimation.Keys)
        {
            var set = guns[id].animatorOverride!;
            foreach (var clip in new[] { "Shoot", "WalkShoot" })
            {
                var played = set.Replacements[clip];
                var reload = Assert.Single(played.Events, e => e.Operation == nameof(PlayerController.ReloadGun));
                Assert.Equal(s_reloadInShotAnimation[id], reload.Time, 3);
            }
        }

        Assert.True(guns["dual"].dualShot);
        Assert.True(guns["carbine"].dualShot);
        Assert.All(new[] { "rifle", "smg", "hmg" }, id => Assert.Equal(ShootingMethob.AutoShoot, guns[id].shootingMethob));
        Assert.All(new[] { "pistol", "dual", "magnum", "carbine", "shotgun" }, id => Assert.Equal(ShootingMethob.SingleShoot, guns[id].shootingMethob));
    }

    [Fact]
    public void Within_each_type_dearer_guns_deal_more_damage_per_second_at_their_base_step()
    {
        foreach (var type in new[] { GUNTYPE.typeA, GUNTYPE.typeB })
        {
            var ordered = ShippedGuns().Where(g => g.gunType == type).OrderBy(g => g.unlockPrice).ToList();
            var dps = ordered.Select(BaseDamagePerSecond).ToList();
            for (var i = 1; i < dps.Count; i++)
            {
                Assert.True(dps[i] > dps[i - 1], $"{ordered[i].gunID} ({dps[i]:0}) should out-damage {ordered[i - 1].gunID} ({dps[i - 1]:0})");
            }
        }
    }

    // Guns whose shot animation starts a timed reload, and when: the shotgun's pump, the magnum's cylinder.
    private static readonly Dictionary<string, double> s_reloadInShotAnimation = new() { ["shotgun"] = 0.22, ["magnum"] = 0.22 };

    // Mean damage per second at the base step: the mean roll, every ray of both volleys, over the shot cycle:
    // the firing interval, the per-shot reload when it is longer, or the animation's reload and the interval after it.
    private static double BaseDamagePerSecond(GunTypeID gun)
    {
        var meanRoll = gun.UpgradeSteps[0].damage * (1 + (gun.minPercentAffect / 100.0)) / 2;
        var rays = gun.maxBulletPerShoot * (gun.dualShot ? 2 : 1);
        var cycle = gun.reloadPerShoot ? Math.Max(gun.rate, gun.reloadTime + (1 / 60.0)) : gun.rate;
        if (s_reloadInShotAnimation.TryGetValue(gun.gunID, out var at))
        {
            cycle = Math.Max(cycle, at + gun.reloadTime + gun.rate);
        }

        return meanRoll * rays / cycle;
    }
}
