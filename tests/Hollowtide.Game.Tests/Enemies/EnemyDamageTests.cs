/*
 * Covers what a single call to TakeDamage does to an enemy: health loss, floating number, push,
 * effects, sparks and puddles, status effects and death. EnemyLevel supplies a running game with a
 * player at the origin, recorded sounds and texts, and pooled effects whose handouts can be
 * counted. Most results are read straight after the call without stepping a frame, because the
 * pooled effects switch themselves off on their next update. The poison test is the exception and
 * lets game time pass.
 */
using System.Numerics;
using Hollowtide.Game.Enemies;

namespace Hollowtide.Game.Tests.Enemies;

public sealed class EnemyDamageTests
{
    [Theory]
    [InlineData(25f, 75, "25")]
    [InlineData(7.9f, 93, "7")]
    [InlineData(0.5f, 100, "0")]
    public void A_hit_removes_its_truncated_damage_shows_it_in_red_over_the_enemy_and_moves_the_bar(float damage, int left, string shown)
    {
        var level = new EnemyLevel();
        var enemy = level.Enemy<Enemy>(new Vector2(3f, -1f), e => e.healthBarOffset = new Vector2(0f, 2f));

        // Damage is cut to whole points before it is subtracted and shown: 7.9 takes 7 from 100
        // and leaves 93, while 0.5 takes nothing but still shows 0. The field _damage keeps the
        // uncut value.
        enemy.TakeDamage(damage, Vector2.Zero, new Vector2(3f, 0f), level.Player!.GameObject, BODYPART.NONE, null, WEAPON_EFFECT.NONE);

        Assert.Equal(left, enemy.currentHealth);
        var text = Assert.Single(level.Texts.Shown);
        // The number appears at the enemy's position plus the bar offset, (3, -1) + (0, 2) = (3,
        // 1), not at the hit point (3, 0).
        Assert.Equal((shown, Enemy.DamageColor, new Vector2(3f, 1f)), text);
        Assert.Equal(left / 100f, Assert.IsType<BarProbe>(enemy.healthBar).values[^1]);
        Assert.Equal(damage, enemy._damage);
    }

    [Theory]
    [InlineData(-1f, 5f)]
    [InlineData(1f, -5f)]
    [InlineData(0f, -5f)]
    public void The_push_points_away_from_the_instigator_and_an_instigator_on_the_same_x_pushes_toward_negative_x(float instigatorX, float pushX)
    {
        var level = new EnemyLevel();
        var enemy = level.Enemy<Enemy>(Vector2.Zero);
        var instigator = level.Runtime.CreateObject("Shooter");
        instigator.Transform.Position = new Vector3(instigatorX, 0f, 0f);

        // Only the size of the horizontal force counts; its sign is replaced by the side the
        // instigator stands on. With the instigator at -1, a force of -5 becomes +5. The vertical
        // 2 passes through unchanged.
        enemy.TakeDamage(1f, new Vector2(-5f, 2f), Vector2.Zero, instigator, BODYPART.NONE, null, WEAPON_EFFECT.NONE);

        Assert.Equal(new Vector2(pushX, 2f), enemy.knockBackForce);
    }

    [Fact]
    public void A_hit_without_an_instigator_still_reacts_but_pushes_nothing()
    {
        var level = new EnemyLevel();
        var walker = level.Walker(Vector2.Zero);

        // Without an instigator there is no side to push away from, so the force of 5 is dropped
        // while the damage and the hit sound still go through.
        walker.TakeDamage(10f, new Vector2(5f, 0f), Vector2.Zero, null, BODYPART.NONE, null, WEAPON_EFFECT.NONE);

        Assert.Equal(Vector2.Zero, walker.knockBackForce);
        Assert.Equal(Vector2.Zero, walker.finalSpeed);
        Assert.Equal(1, level.Played(EnemyLevel.HitSound));
        Assert.Equal(90, walker.currentHealth);
    }

    [Fact]
    public void Sparks_land_around_the_hit_point_and_a_puddle_around_the_enemy_within_their_scatter()
    {
        var level = new EnemyLevel();
        var enemy = level.Enemy<Enemy>(new Vector2(4f, -2f));

        // All eight hits fall within one frame, so no spark has switched itself off yet, and eight
        // is also the number of sparks the pool preloads.
        for (var i = 0; i < 8; i++)
        {
            enemy.TakeDamage(1f, Vector2.Zero, new Vector2(5f, -1f), level.Player!.GameObject, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        }

        var sparks = level.Showing(level.Spark);
        Assert.Equal(8, sparks.Count);
        Assert.All(sparks, s =>
        {
            // Sparks scatter up to 0.2 around the hit point (5, -1), while puddles below scatter
            // up to 0.5 across and 0.25 up or down around the enemy at (4, -2).
            Assert.InRange(s.Transform.Position.X, 4.8f, 5.2f);
            Assert.InRange(s.Transform.Position.Y, -1.2f, -0.8f);
            Assert.Equal(0f, s.Transform.Position.Z);
        });
        Assert.All(level.Showing(level.Puddle), p =>
        {
            Assert.InRange(p.Transform.Position.X, 3.5f, 4.5f);
            Assert.InRange(p.Transform.Position.Y, -2.25f, -1.75f);
        });
        Assert.Equal(8, level.Handouts(level.Puddle));
    }

    // effect carried, forced effect, chance of the roll (1 holds, 0 fails), effect after the hit, reaction shown
    [Theory]
    [InlineData(null, WEAPON_EFFECT.FREEZE, 1f, ENEMYEFFECT.NONE, true)]
    [InlineData(WEAPON_EFFECT.NONE, WEAPON_EFFECT.NONE, 1f, ENEMYEFFECT.NONE, true)]
    [InlineData(WEAPON_EFFECT.FREEZE, WEAPON_EFFECT.NONE, 1f, ENEMYEFFECT.FREEZE, false)]
    [InlineData(WEAPON_EFFECT.FREEZE, WEAPON_EFFECT.NONE, 0f, ENEMYEFFECT.NONE, false)]
    [InlineData(WEAPON_EFFECT.POISON, WEAPON_EFFECT.NONE, 1f, ENEMYEFFECT.POISON, false)]
    [InlineData(WEAPON_EFFECT.POISON, WEAPON_EFFECT.NONE, 0f, ENEMYEFFECT.NONE, false)]
    [InlineData(WEAPON_EFFECT.FREEZE, WEAPON_EFFECT.POISON, 1f, ENEMYEFFECT.POISON, false)]
    [InlineData(WEAPON_EFFECT.NONE, WEAPON_EFFECT.LIGHTING, 0f, ENEMYEFFECT.FREEZE, true)]
    public void A_hit_takes_on_the_one_effect_it_carries_and_rolls_for_freeze_and_poison_instead_of_reacting(
        WEAPON_EFFECT? carried, WEAPON_EFFECT forced, float chance, ENEMYEFFECT after, bool reacts)
    {
        // A forced effect replaces the carried one but counts only if there is a record; without
        // one, a forced freeze does nothing. A failed freeze or poison roll still suppresses the
        // reaction. LIGHTING needs no roll: even at chance 0 it leaves the enemy in FREEZE, and
        // the enemy reacts as well.
        var level = new EnemyLevel();
        var walker = level.Walker(new Vector2(2f, 0f));
        // Both chances get the same value, so the row's chance applies whichever effect ends up
        // being rolled.
        var record = carried is { } type ? new WeaponEffect { effectType = type, freezeChance = chance, poisonChance = chance } : null;

        walker.TakeDamage(10f, new Vector2(5f, 0f), Vector2.Zero, level.Player!.GameObject, BODYPART.NONE, record, forced);

        Assert.Equal(after, walker.enemyEffect);
        Assert.Equal(90, walker.currentHealth);
        Assert.Single(level.Texts.Shown);
        Assert.Equal(reacts ? 1 : 0, level.Played(EnemyLevel.HitSound));
        // The player at the origin is left of the walker at x = 2, so a reaction pushes it at +5;
        // any other speed means the push was not applied.
        Assert.Equal(reacts, walker.finalSpeed.X == 5f);
    }

    [Fact]
    public void A_forced_poison_takes_the_chance_time_and_damage_of_the_record()
    {
        var level = new EnemyLevel();
        // Zero resistance lets the poison through in full, and 1000 health outlasts it, so the
        // loss can be measured.
        var enemy = level.Enemy<Enemy>(Vector2.Zero, e => (e.health, e.resistPoisonPercent) = (1000, 0f));
        var record = new WeaponEffect { effectType = WEAPON_EFFECT.FREEZE, freezeChance = 0f, poisonChance = 1f, poisonTime = 2f, poisonDamagePerSec = 50f };

        // The hit itself deals 0, so all the health lost afterwards comes from the poison.
        enemy.TakeDamage(0f, Vector2.Zero, Vector2.Zero, level.Player!.GameObject, BODYPART.NONE, record, WEAPON_EFFECT.POISON);
        level.Seconds(2.5);

        Assert.Equal(50f, enemy.damagePoisonPerSecond);
        // Two seconds at 50 per second remove at most 100, and the check accepts a loss from 90 to
        // 100. The three texts are the hit's own 0 and one for each of two poison ticks.
        Assert.InRange(enemy.currentHealth, 1000 - 100, 1000 - 90);
        Assert.Equal(3, level.Texts.Shown.Count);
        Assert.Equal(ENEMYEFFECT.NONE, enemy.enemyEffect);
    }

    [Fact]
    public void Hits_on_a_dead_or_stopping_enemy_are_ignored_entirely()
    {
        var level = new EnemyLevel();
        var stopping = level.Enemy<Enemy>(Vector2.Zero);
        stopping.isStopping = true;
        var dead = level.Enemy<Enemy>(Vector2.Zero, e => e.health = 10);
        dead.TakeDamage(10f, Vector2.Zero, Vector2.Zero, level.Player!.GameObject, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        // The killing hit has already shown a number and played a sound, so both logs are emptied
        // before the hits that must leave no trace.
        level.Texts.Shown.Clear();
        level.Audio.ClearEvents();

        foreach (var enemy in new[] { stopping, dead })
        {
            var health = enemy.currentHealth;
            // Carries a freeze that cannot fail its roll, so an effect slipping past the check
            // would show on the stopping enemy.
            enemy.TakeDamage(30f, Vector2.Zero, Vector2.Zero, level.Player!.GameObject, BODYPART.NONE, new WeaponEffect { effectType = WEAPON_EFFECT.FREEZE, freezeChance = 1f }, WEAPON_EFFECT.NONE);
            Assert.Equal(health, enemy.currentHealth);
        }

        Assert.Empty(level.Texts.Shown);
        Assert.Empty(level.Audio.Events);
        Assert.Equal(ENEMYEFFECT.NONE, stopping.enemyEffect);
    }

    [Fact]
    public void A_killing_hit_blows_a_blowup_enemy_into_one_or_two_pieces_over_two_to_four_puddles_without_a_death_sound()
    {
        var level = new EnemyLevel();
        var puddles = new HashSet<int>();
        var pieces = new HashSet<int>();
        // The counts are random, so they are gathered over forty kills and compared as whole sets:
        // a count outside the range fails the test, and so does one that never came up.
        for (var i = 0; i < 40; i++)
        {
            var enemy = level.Enemy<Enemy>(Vector2.Zero, e => (e.health, e.dieBehavior) = (10, DIEBEHAVIOR.BLOWUP));
            // Handouts are compared before and after each kill because pool copies are reused, so
            // counting copies would miss repeated use.
            var puddlesBefore = level.Handouts(level.Puddle);
            var piecesBefore = level.Handouts(level.Pieces[0]) + level.Handouts(level.Pieces[1]);
            level.Audio.ClearEvents();

            enemy.TakeDamage(50f, Vector2.Zero, Vector2.Zero, level.Player!.GameObject, BODYPART.NONE, null, WEAPON_EFFECT.NONE);

            Assert.Equal(ENEMYEFFECT.EXPLOSION, enemy.enemyEffect);
            Assert.Equal(0, level.Played(EnemyLevel.DieSound));

            // One puddle belongs to the hit itself.
            puddles.Add(level.Handouts(level.Puddle) - puddlesBefore - 1);
            pieces.Add(level.Handouts(level.Pieces[0]) + level.Handouts(level.Pieces[1]) - piecesBefore);
        }

        Assert.Equal([2, 3, 4], puddles.Order());
        Assert.Equal([1, 2], pieces.Order());
        Assert.All(level.Showing(level.Puddle), p => Assert.InRange(p.Transform.Position.X, -1f, 1f));
    }

    [Fact]
    public void A_killing_hit_on_a_normal_enemy_plays_one_death_sound_and_drops_out_of_play()
    {
        var level = new EnemyLevel();
        var enemy = level.Enemy<Enemy>(Vector2.Zero, e => e.health = 10);

        // Damage equal to the remaining health already kills. Death takes precedence over the
        // certain freeze and over the hit sound, so neither appears.
        enemy.TakeDamage(10f, Vector2.Zero, Vector2.Zero, level.Player!.GameObject, BODYPART.NONE, new WeaponEffect { effectType = WEAPON_EFFECT.FREEZE, freezeChance = 1f }, WEAPON_EFFECT.NONE);

        Assert.Equal(ENEMYSTATE.DEATH, enemy.enemyState);
        Assert.False(enemy.isPlaying);
        Assert.Equal(ENEMYEFFECT.NONE, enemy.enemyEffect);
        Assert.Equal(1, level.Played(EnemyLevel.DieSound));
        Assert.Equal(0, level.Played(EnemyLevel.HitSound));
        Assert.DoesNotContain(enemy, level.Manager.listeners);
    }

    [Fact]
    public void Damage_numbers_are_made_once_and_handed_out_again()
    {
        // Compares references, not contents: building a new string for each request would fail
        // here even though the text matched.
        Assert.Same(DamageNumbers.Text(57), DamageNumbers.Text(57));
        Assert.Equal("12345", DamageNumbers.Text(12345));
        Assert.Equal("-3", DamageNumbers.Text(-3));
    }
}
