/*
 * Tests the status effects of an enemy: which one holds when two meet, how long each lasts, what
 * it costs in health and what it does to speed and animator flags. Effects are started by direct
 * calls, through Apply() where pairs are compared, and then run as level time is stepped. Damage
 * numbers are read from level.Texts and the animator flags through Bool().
 */
using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Game.Enemies;

namespace Hollowtide.Game.Tests.Enemies;

public sealed class StatusEffectTests
{
    /// <summary>
    /// Freeze, lightning and poison get 10 s, far more than the single step that follows. Burn,
    /// poison and shock get a damage of 0, so the enemy can't die and blur the result.
    /// </summary>
    private static void Apply(Enemy enemy, string effect)
    {
        switch (effect)
        {
            case "freeze":
                enemy.Freeze(10f, null);
                break;
            case "lightning":
                enemy.Lighting(10f, null);
                break;
            case "burn":
                enemy.Burning(0f, null);
                break;
            case "poison":
                enemy.Poison(0f, 10f, null);
                break;
            case "shock":
                enemy.Shoking(0f, null);
                break;
        }
    }

    private static bool Bool(Enemy enemy, string name) => enemy.GetComponent<Animator>()!.GetBool(name);

    /// <summary>
    /// Freeze and lightning both report FREEZE, so in the rows that pair them enemyEffect can't
    /// tell which one won; the animator flags checked at the end do.
    /// </summary>
    [Theory]
    [InlineData("burn", "poison", ENEMYEFFECT.BURNING)]
    [InlineData("poison", "burn", ENEMYEFFECT.BURNING)]
    [InlineData("shock", "burn", ENEMYEFFECT.BURNING)]
    [InlineData("burn", "shock", ENEMYEFFECT.SHOKING)]
    [InlineData("freeze", "lightning", ENEMYEFFECT.FREEZE)]
    [InlineData("lightning", "freeze", ENEMYEFFECT.FREEZE)]
    [InlineData("poison", "freeze", ENEMYEFFECT.FREEZE)]
    [InlineData("burn", "freeze", ENEMYEFFECT.FREEZE)]
    [InlineData("freeze", "poison", ENEMYEFFECT.POISON)]
    [InlineData("freeze", "burn", ENEMYEFFECT.BURNING)]
    [InlineData("lightning", "shock", ENEMYEFFECT.SHOKING)]
    [InlineData("poison", "poison", ENEMYEFFECT.POISON)]
    public void One_effect_at_a_time_each_replacing_or_yielding_to_the_one_in_force(string first, string second, ENEMYEFFECT after)
    {
        var level = new EnemyLevel();
        var enemy = level.Enemy<Enemy>(Vector2.Zero);

        Apply(enemy, first);
        Apply(enemy, second);
        level.Step();

        Assert.Equal(after, enemy.enemyEffect);

        // What was thawed or left shows no more; a lightning strike on a frozen enemy never starts.
        Assert.Equal(after == ENEMYEFFECT.FREEZE && (first == "freeze" || second == "freeze") && !(first == "lightning"), Bool(enemy, "isFreezing"));
        // True only for lightning followed by freeze, where the lightning stays in force and the
        // freeze yields to it.
        Assert.Equal(first == "lightning" && after == ENEMYEFFECT.FREEZE, Bool(enemy, "isLighting"));
    }

    [Fact]
    public void A_freeze_holds_for_its_time_and_a_second_freeze_meanwhile_does_not_lengthen_it()
    {
        var level = new EnemyLevel();
        var enemy = level.Enemy<Enemy>(Vector2.Zero);

        enemy.Freeze(1f, null);
        level.Seconds(0.5);
        enemy.Freeze(5f, null);
        // 0.95 s in all, just inside the first freeze. At 1.05 s it must be over, while a freeze
        // lengthened by the second call would hold for seconds more.
        level.Seconds(0.45);
        Assert.Equal(ENEMYEFFECT.FREEZE, enemy.enemyEffect);
        Assert.True(Bool(enemy, "isFreezing"));

        level.Seconds(0.1);
        Assert.Equal(ENEMYEFFECT.NONE, enemy.enemyEffect);
        Assert.False(Bool(enemy, "isFreezing"));
    }

    [Fact]
    public void An_immunity_stops_the_effect_but_not_the_clearing_before_it_while_lightning_ignores_immunities()
    {
        var level = new EnemyLevel();
        var enemy = level.Enemy<Enemy>(Vector2.Zero, e => (e.canBeFreeze, e.canBePoison, e.canBeBurn, e.canBeShock) = (false, false, false, false));

        // Writes the field directly, so no burn is running. The refused freeze must still clear
        // the value.
        enemy.enemyEffect = ENEMYEFFECT.BURNING;
        enemy.Freeze(3f, null);
        Assert.Equal(ENEMYEFFECT.NONE, enemy.enemyEffect);

        // Each immunity on its own: no later call may clear an effect before it is looked at.
        var health = enemy.currentHealth;
        enemy.Poison(80f, 3f, null);
        Assert.Equal(ENEMYEFFECT.NONE, enemy.enemyEffect);
        enemy.Shoking(5f, null);
        Assert.Equal(ENEMYEFFECT.NONE, enemy.enemyEffect);
        enemy.Burning(5f, null);
        Assert.Equal(ENEMYEFFECT.NONE, enemy.enemyEffect);
        // Long enough for a first poison tick at one second, so unchanged health shows that none
        // of the refused effects is running unseen.
        level.Seconds(1.1);
        Assert.Equal(health, enemy.currentHealth);

        enemy.Lighting(Enemy.LightingTime, null);
        // Lightning reports FREEZE although canBeFreeze is false, so that flag doesn't hold it
        // back.
        Assert.Equal(ENEMYEFFECT.FREEZE, enemy.enemyEffect);
        level.Seconds(0.55);
        Assert.Equal(ENEMYEFFECT.NONE, enemy.enemyEffect);
        Assert.False(Bool(enemy, "isLighting"));
    }

    [Fact]
    public void Lightning_replaces_a_burn_without_ending_it_and_the_burn_then_finds_it_changed_and_leaves_it()
    {
        var level = new EnemyLevel();
        var enemy = level.Enemy<Enemy>(Vector2.Zero, e => e.health = 1000);

        enemy.Burning(2f, null);
        level.Step(3);
        var burnt = 1000 - enemy.currentHealth;
        // Three frames at 2 a frame; burn damage is taken per frame, not per second.
        Assert.Equal(6, burnt);

        enemy.Lighting(Enemy.LightingTime, null);
        level.Seconds(0.3);
        Assert.Equal(ENEMYEFFECT.FREEZE, enemy.enemyEffect);
        // The health has not moved since the strike: the burn stops costing health once the effect
        // is no longer BURNING.
        Assert.Equal(1000 - burnt, enemy.currentHealth);

        // Time enough for the lightning to end. The effect must then be NONE, with no burn coming
        // back.
        level.Seconds(1.0);
        Assert.Equal(ENEMYEFFECT.NONE, enemy.enemyEffect);
        Assert.True(enemy.GameObject.ActiveSelf);
    }

    [Fact]
    public void Burning_and_shock_take_their_damage_every_frame_silently_and_end_on_time()
    {
        var level = new EnemyLevel();
        var burning = level.Enemy<Enemy>(Vector2.Zero, e => e.health = 1000);
        var shocked = level.Enemy<Enemy>(Vector2.Zero, e => (e.health, e.timeShocking) = (1000, 0.5f));

        // 1.9 a frame costs 10 health in 10 frames, so the fraction is dropped at each frame: 1
        // each, not 19 in all. The shock takes 3 a frame, 30 in all.
        burning.Burning(1.9f, null);
        shocked.Shoking(3f, null);
        level.Step(10);

        Assert.Equal(990, burning.currentHealth);
        Assert.Equal(970, shocked.currentHealth);
        Assert.Empty(level.Texts.Shown);

        level.Seconds(1.0);
        Assert.Equal(ENEMYEFFECT.NONE, burning.enemyEffect);
        Assert.Equal(ENEMYEFFECT.NONE, shocked.enemyEffect);
        var (b, s) = (burning.currentHealth, shocked.currentHealth);
        // Ten more frames must cost nothing, which catches an effect that reads NONE but still
        // takes health.
        level.Step(10);
        Assert.Equal((b, s), (burning.currentHealth, shocked.currentHealth));
    }

    [Fact]
    public void Poison_of_80_for_5_seconds_with_10_percent_resistance_ticks_five_times_one_a_second_for_64_to_72_each_and_shows_each()
    {
        var level = new EnemyLevel();
        var enemy = level.Enemy<Enemy>(Vector2.Zero, e => e.health = 1000);

        enemy.Poison(80f, 5f, null);
        Assert.Equal(0.3f, enemy.multipleSpeed);
        Assert.True(Bool(enemy, "isPoisoning"));

        var health = enemy.currentHealth;
        for (var second = 1; second <= 5; second++)
        {
            // Looks 0.05 s before each full second and again on it, so a tick that comes early or
            // late fails.
            level.Seconds(0.95);
            Assert.Equal(second - 1, level.Texts.Shown.Count);
            level.Seconds(0.05);
            Assert.Equal(second, level.Texts.Shown.Count);
            var tick = health - enemy.currentHealth;
            // The bounds are what PoisonTick gives for 80 at 10 percent resistance with a draw of
            // 0 and of 1. The shown text must carry the same number as the health lost.
            Assert.InRange(tick, 64, 72);
            Assert.Equal((DamageNumbers.Text(tick), Enemy.DamageColor), (level.Texts.Shown[^1].Text, level.Texts.Shown[^1].Color));
            health = enemy.currentHealth;
        }

        // A sixth tick would fall in this time; the count must stay at five, and the speed must be
        // back from 0.3 to 1.
        level.Seconds(1.5);
        Assert.Equal(5, level.Texts.Shown.Count);
        Assert.Equal(ENEMYEFFECT.NONE, enemy.enemyEffect);
        Assert.Equal(1f, enemy.multipleSpeed);
        Assert.False(Bool(enemy, "isPoisoning"));

        // Worn off, not dead: the enemy is still there and still fighting.
        Assert.True(enemy.GameObject.ActiveInHierarchy);
        Assert.NotEqual(ENEMYSTATE.DEATH, enemy.enemyState);
    }

    [Fact]
    public void A_poison_tick_that_leaves_exactly_zero_health_kills_with_the_death_shown_and_heard()
    {
        var level = new EnemyLevel();

        // 5 a second at 90 to 100 % is 4 a tick: two ticks take 8 health to exactly 0.
        var enemy = level.Enemy<Enemy>(Vector2.Zero, e => e.health = 8);
        enemy.Poison(5f, 5f, null);
        // Just past the second tick, which takes the last 4 of the 8 health. Exactly 0 must count
        // as dead.
        level.Seconds(2.05);

        Assert.Equal(0, enemy.currentHealth);
        Assert.Equal(ENEMYSTATE.DEATH, enemy.enemyState);
        Assert.Equal(1, level.Played(EnemyLevel.DieSound));
    }

    /// <summary>
    /// The draw runs from 0 for the weakest tick to 1 for the full one: with no resistance, 0.5
    /// gives 95 percent of 80, which is 76. At full draw a resistance of 95 leaves 4. Resistance of
    /// 100 or more gives 0, never a negative tick that would add health.
    /// </summary>
    [Theory]
    [InlineData(80f, 10f, 0f, 64)]
    [InlineData(80f, 10f, 1f, 72)]
    [InlineData(80f, 0f, 0.5f, 76)]
    [InlineData(80f, 95f, 1f, 4)]
    [InlineData(80f, 100f, 1f, 0)]
    [InlineData(80f, 150f, 0.5f, 0)]
    public void A_poison_tick_is_lowered_by_the_resistance_and_never_heals(float damage, float resist, float draw, int tick) =>
        Assert.Equal(tick, Enemy.PoisonTick(damage, resist, draw));

    [Fact]
    public void A_poison_shorter_than_a_second_ticks_never_and_ends_at_once()
    {
        var level = new EnemyLevel();
        var enemy = level.Enemy<Enemy>(Vector2.Zero);

        enemy.Poison(80f, 0.9f, null);

        // Checked before any step: with no whole second to run, the call itself must leave neither
        // the effect nor the slowed speed behind.
        Assert.Equal(ENEMYEFFECT.NONE, enemy.enemyEffect);
        Assert.Equal(1f, enemy.multipleSpeed);
        level.Seconds(2);
        Assert.Equal(100, enemy.currentHealth);
    }

    [Fact]
    public void A_poison_overwritten_by_a_freeze_ticks_on_and_still_gives_the_speed_back_at_its_end()
    {
        var level = new EnemyLevel();
        var enemy = level.Enemy<Enemy>(Vector2.Zero, e => e.health = 1000);

        enemy.Poison(80f, 3f, null);
        enemy.Freeze(1f, null);
        level.Seconds(3.1);

        // The freeze changes enemyEffect but doesn't stop the poison, so all three ticks still
        // show. Its end must then restore the speed and the animator flag, although the effect is
        // no longer POISON.
        Assert.Equal(3, level.Texts.Shown.Count);
        Assert.Equal(ENEMYEFFECT.NONE, enemy.enemyEffect);
        Assert.Equal(1f, enemy.multipleSpeed);
        Assert.False(Bool(enemy, "isPoisoning"));
    }

    [Fact]
    public void A_poisoned_enemy_dies_of_the_tick_that_empties_it_and_its_body_takes_no_more()
    {
        var level = new EnemyLevel();
        var enemy = level.Enemy<Enemy>(Vector2.Zero);

        enemy.Poison(80f, 5f, null);
        // The enemy has 100 health and each tick takes 64 to 72, so the first leaves 28 to 36 and
        // the second kills.
        level.Seconds(2.05);
        Assert.Equal(ENEMYSTATE.DEATH, enemy.enemyState);
        Assert.Equal(1, level.Played(EnemyLevel.DieSound));

        level.Seconds(3);
        // The poison had three seconds left when the enemy died; the count of two shows that no
        // tick reached the body.
        Assert.Equal(2, level.Texts.Shown.Count);
    }

    [Fact]
    public void A_freeze_started_again_after_a_thaw_keeps_its_own_time_not_the_old_one()
    {
        var level = new EnemyLevel();
        var enemy = level.Enemy<Enemy>(Vector2.Zero);

        enemy.Freeze(1f, null);
        level.Seconds(0.5);
        // Used only to thaw the enemy halfway through the first freeze; a damage of 0 leaves its
        // health alone.
        enemy.Burning(0f, null);
        level.Seconds(0.1);
        enemy.Freeze(2f, null);
        // Now at 1.2 s. The first freeze would have ended at 1.0 s, so a leftover timer from it
        // would show here. The second began at 0.6 s and ends at 2.6 s, before the last check at
        // 2.7 s.
        level.Seconds(0.6);

        Assert.Equal(ENEMYEFFECT.FREEZE, enemy.enemyEffect);
        level.Seconds(1.5);
        Assert.Equal(ENEMYEFFECT.NONE, enemy.enemyEffect);
    }
}
