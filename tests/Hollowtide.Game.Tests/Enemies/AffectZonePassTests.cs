/*
 * Checks what each kind of zone does to the enemies standing in it: lightning strikes them one
 * after another in repeated passes, poison is applied again on each pass, and frost lands once. A
 * test spawns recording enemies, runs a frame, strikes the middle zone through StrikeMiddle and
 * lets game time run. It then compares the recorded hits, poisons and freezes with the sounds
 * played and the pooled effects shown.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Helpers;

namespace Hollowtide.Game.Tests.Enemies;

public sealed class AffectZonePassTests
{
    private static readonly Hollowtide.Engine.Audio.AudioClip s_sting = CombatLevel.Clip("zone_sting");
    private static readonly Hollowtide.Engine.Audio.AudioClip s_start = CombatLevel.Clip("zone_start");

    /// <summary>
    /// Builds an effect template that counts its showings. With onlyDisactive set a copy is
    /// switched off after a second and not destroyed, so Showings can still find and count it.
    /// </summary>
    private static GameObject Fx(string name)
    {
        var fx = GameFixture.Template<ShowCounter>(name);
        fx.AddComponent(new AutoDestroy { onlyDisactive = true, destroyAfterTime = 1f });
        return fx;
    }

    // Each pooled copy was shown once when the pool made it.
    private static int Showings(ZoneLevel level) => level.Runtime.FindObjectsOfType<ShowCounter>(includeInactive: true).Sum(c => c.shown - 1);

    [Fact]
    public void Lightning_strikes_each_enemy_inside_a_moment_apart_and_again_every_second_until_its_time_is_up()
    {
        var bolt = Fx("Bolt");
        var level = new ZoneLevel(configureZones: z => (z.lightingFX, z.lightingSound, z.lightingStartSound, z.lightingDamage) = (bolt, s_sting, s_start, 10f), pooled: (bolt, 6));
        var enemies = new[] { level.Level.Enemy(new Vector2(-1f, -2.5f)), level.Level.Enemy(new Vector2(0f, -2.5f)), level.Level.Enemy(new Vector2(1f, -2.5f)) };
        var outside = level.Level.Enemy(new Vector2(5f, 2f));
        level.Step();

        var tapped = level.StrikeMiddle(level.Lighting);
        level.Seconds(3.2);

        Assert.Empty(outside.hits);
        var all = enemies.SelectMany(e => e.hits).OrderBy(h => h.Time).ToList();
        Assert.All(all, h => Assert.Equal((10f, (object?)level.Zones[1], WEAPON_EFFECT.LIGHTING), (h.Damage, h.Instigator, h.Effect)));
        Assert.All(all, h => Assert.InRange(h.Time - tapped, 0.0, 3.0));

        // Passes: one enemy after another, 0.1 to 0.2 s apart (give or take a frame), a second between passes.
        var passes = all.Chunk(3).ToList();
        Assert.True(passes.Count >= 2, $"{passes.Count} passes");
        // Strikes in a pass are 0.1 to 0.2 s apart and the pause between passes is 1.1 to 1.2 s,
        // so passes of three start about 1.3 to 1.6 s apart. Two fit into the 3 s and a third may
        // be cut short, so a chunk of fewer than three hits is left out.
        foreach (var pass in passes.Where(p => p.Length == 3))
        {
            Assert.Equal(3, pass.Select(h => enemies.Single(e => e.hits.Contains(h))).Distinct().Count());
            for (var i = 1; i < pass.Length; i++)
            {
                Assert.InRange(pass[i].Time - pass[i - 1].Time, 0.1 - 1e-6, 0.2 + 1.0 / 60 + 1e-6);
            }
        }

        // The pause is the full second plus one more gap of 0.1 to 0.2 s; the upper limit leaves
        // two frames for rounding.
        Assert.InRange(passes[1][0].Time - passes[0][^1].Time, 1.1 - 1e-6, 1.2 + 2.0 / 60);
        Assert.Equal(all.Count, Showings(level));
        Assert.Equal(all.Count, level.Level.Plays(s_sting));
        Assert.Equal(1, level.Level.Plays(s_start));
        Assert.False(level.Manager.isAffectZoneWorking);
        Assert.Empty(level.Shown);
    }

    [Fact]
    public void Poison_reaches_an_enemy_that_walks_in_later_and_does_not_restart_on_an_enemy_already_poisoned()
    {
        var cloud = Fx("Cloud");
        var level = new ZoneLevel(
            configureZones: z => (z.poisonFX, z.poisonSound, z.poisonDamage, z.poisonActiveTime, z.poisonAffectTime, z.poisonRate) = (cloud, s_sting, 10f, 3f, 0.4f, 0.5f),
            pooled: (cloud, 20));
        var inside = level.Level.Enemy(new Vector2(0f, -2.5f), health: 100);
        var latecomer = level.Level.Enemy(new Vector2(0f, 3f), health: 100);
        level.Step();

        var tapped = level.StrikeMiddle(level.Poison);
        level.Seconds(0.2);
        // The enemy is moved in 0.2 s after the tap, between two passes. Its first poison is due
        // at about 0.5 s, so the next pass must pick it up, not the moment of entering.
        latecomer.Transform.Position = new Vector3(0.5f, -2.3f, 0f);
        level.Seconds(3.4);

        // Every pass poisons what stands inside, with its visual and sound each time.
        Assert.InRange(inside.poisons.Count, 5, 7);
        Assert.All(inside.poisons, p => Assert.Equal((10f, 3f), (p.Damage, p.Seconds)));
        Assert.InRange(latecomer.poisons[0].Time - tapped, 0.45, 0.6);
        var calls = inside.poisons.Count + latecomer.poisons.Count;
        Assert.Equal(calls, level.Level.Plays(s_sting));
        Assert.Equal(calls, Showings(level));

        // The first poison runs its three ticks of 8 or 9; the repeats did not start it over.
        Assert.InRange(100 - inside.currentHealth, 24, 27);
        Assert.Equal(ENEMYEFFECT.NONE, inside.enemyEffect);
        Assert.False(level.Manager.isAffectZoneWorking);
    }

    [Fact]
    public void Frost_hurts_and_freezes_everyone_inside_once_the_immune_ones_only_hurt_and_its_ice_lasts_the_freeze()
    {
        var ice = Fx("Ice");
        var level = new ZoneLevel(
            configureZones: z => (z.frozenFX, z.forzenSound, z.frozenDamage, z.frozenAffectTime) = (ice, s_sting, 10f, 2f),
            pooled: (ice, 4));
        var plain = level.Level.Enemy(new Vector2(-0.5f, -2.5f), health: 100);
        var immune = level.Level.Enemy(new Vector2(0.5f, -2.5f), health: 100, e => e.canBeFreeze = false);
        level.Step();

        level.StrikeMiddle(level.Frozen);
        level.Seconds(0.5);

        Assert.Equal((90, 90), (plain.currentHealth, immune.currentHealth));
        Assert.Equal((ENEMYEFFECT.FREEZE, ENEMYEFFECT.NONE), (plain.enemyEffect, immune.enemyEffect));
        // The freeze call reaches the immune enemy too; canBeFreeze decides whether that enemy
        // takes on the FREEZE state.
        Assert.Equal([2f, 2f], plain.freezes.Concat(immune.freezes).Select(f => f.Seconds));
        Assert.Empty(level.Shown);
        Assert.False(level.Manager.isAffectZoneWorking);

        var shown = level.Runtime.FindObjectsOfType<ShowCounter>();
        Assert.Equal(2, shown.Length);
        // At 1.8 s the ice is still there, though its template would switch off after 1 s; at 2.2
        // s it is gone. Its life therefore follows frozenAffectTime, 2 s here.
        level.Seconds(1.3);
        Assert.Equal(2, level.Runtime.FindObjectsOfType<ShowCounter>().Length);
        level.Seconds(0.4);
        Assert.Empty(level.Runtime.FindObjectsOfType<ShowCounter>());
        Assert.Single(plain.hits);
    }

    [Fact]
    public void An_enemy_that_leaves_or_is_removed_is_struck_no_more()
    {
        var level = new ZoneLevel(configureZones: z => z.lightingActiveTime = 3f);
        var leaving = level.Level.Enemy(new Vector2(-0.5f, -2.5f));
        var removed = level.Level.Enemy(new Vector2(0.5f, -2.5f));
        level.Step();

        level.StrikeMiddle(level.Lighting);
        // Half a second holds the first pass over both enemies and ends well before a second pass
        // could begin.
        level.Seconds(0.5);
        Assert.Single(leaving.hits);
        Assert.Single(removed.hits);
        leaving.Transform.Position = new Vector3(0f, 4f, 0f);
        // One enemy moves out and the other is destroyed, and the zone's list must drop both, or
        // the next pass would still strike them.
        level.Runtime.Destroy(removed.GameObject);
        level.Seconds(0.2);
        Assert.Empty(level.Zones[1].listEnemyInZone);
        level.Seconds(2.4);

        Assert.Single(leaving.hits);
        // The log is checked because a pass over a destroyed enemy could fail without changing the
        // hit count of the other one.
        Assert.Empty(level.Level.Game.LogLines.Errors);
    }
}
