/*
 * Checks a practice dummy's answer to damage: the floating number, the health bar, the return to
 * full health and the drops. Range builds a level around one dummy with 100 health, and Hit sends
 * it damage with no force, instigator or weapon effect. The bar the dummy makes for itself is a
 * RecordingBar, so a test reads back the fractions in the order they were sent.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Player;
using Hollowtide.Game.Tests.Menus;
using Hollowtide.Game.Tests.Player;

namespace Hollowtide.Game.Tests.Enemies;

/// <summary>A health bar that only remembers what it was told.</summary>
public sealed class RecordingBar : Component, IHealthBar
{
    /// <summary>
    /// Grows by one entry per UpdateValue call, so a repeated or surplus update shows up in the
    /// comparisons.
    /// </summary>
    public readonly List<float> values = [];
    public Transform? target;
    public Vector3 offset;

    public void Init(Transform target, Vector3 offset) => (this.target, this.offset) = (target, offset);

    public void UpdateValue(float fraction) => values.Add(fraction);
}

public sealed class TargetDummyTests
{
    /// <summary>
    /// The bar template has to be in Resources before the dummy spawns, and the frame run at the
    /// end comes after the move to (5, -1).
    /// </summary>
    private static (FloatingTextFixture Level, TargetDummy Dummy) Range()
    {
        var level = new FloatingTextFixture();
        level.Game.Runtime.Resources.Add("HealthBar", GameFixture.Template<RecordingBar>("HealthBar"));
        var dummy = level.Game.Spawn<TargetDummy>("Dummy", d => d.health = 100);
        dummy.Transform.Position = new Vector3(5f, -1f, 0f);
        level.Game.Step();
        return (level, dummy);
    }

    private static void Hit(TargetDummy dummy, float damage) =>
        dummy.TakeDamage(damage, Vector2.Zero, new Vector2(5f, 0f), null, BODYPART.NONE, null, WEAPON_EFFECT.NONE);

    [Fact]
    public void Each_hit_shows_its_whole_damage_in_red_over_the_dummy_and_lowers_the_bar()
    {
        var (level, dummy) = Range();
        var bar = (RecordingBar)dummy.HealthBar!;
        Assert.Same(dummy.Transform, bar.target);
        Assert.Equal(new Vector3(0f, 2.2f, 0f), bar.offset);

        Hit(dummy, 25.9f);

        // Inactive copies are skipped, so exactly one text may be showing. The fraction is cut,
        // not rounded: 25.9 shows as 25 and leaves 75 of 100. The text sits at the bar's height,
        // -1 + 2.2 = 1.2.
        var text = Assert.Single(level.Copies, c => c.GameObject.ActiveSelf);
        Assert.Equal("25", text.floatingText!.text);
        Assert.Equal(TargetDummy.DamageColor, text.floatingText.color);
        Assert.Equal(new Vector2(5f, 1.2f), text.currentPos);
        Assert.Equal(75, dummy.currentHealth);
        Assert.Equal([0.75f], bar.values);
    }

    [Fact]
    public void A_dummy_knocked_down_to_nothing_stands_again_at_full_health()
    {
        var (_, dummy) = Range();
        Hit(dummy, 60f);
        Hit(dummy, 60f);

        Assert.Equal(100, dummy.currentHealth);
        // 100 - 60 leaves 0.4. The second hit would go below zero, so health returns to 100 and
        // the bar hears 1 directly, with no 0 in between.
        Assert.Equal([0.4f, 1f], ((RecordingBar)dummy.HealthBar!).values);
        Assert.Equal(2, dummy.HitsTaken);
    }

    [Fact]
    public void Drops_beside_the_dummy_come_at_each_knock_down_and_on_hits_when_asked()
    {
        var (level, dummy) = Range();
        var heart = GameFixture.Template<Loot>("Heart");
        var ammo = GameFixture.Template<Loot>("Ammo");
        dummy.GameObject.AddComponent(new SpawnObjectOnDie { chanceSpawnMoney = 0f, forceItem = heart });
        dummy.GameObject.AddComponent(new SpawnItemHelper { chanceSpawn = 1f, spawnWhenHit = true, Items = [ammo] });

        Hit(dummy, 50f);
        Hit(dummy, 50f);

        var drops = level.Game.Runtime.FindObjectsOfType<Loot>().Select(l => l.Name).Order();
        // Ammo falls once for each of the two hits and once more for the knock-down at the second;
        // the heart falls only at the knock-down. Money is ruled out by its chance of 0.
        Assert.Equal(["Ammo", "Ammo", "Ammo", "Heart"], drops);
    }
}
