/*
 * Plays the life of a SmartEnemyGrounded walker against a player whose place the tests choose:
 * noticing, chasing, being pushed, frozen or stunned, striking and dying. Every test makes its own
 * EnemyLevel, spawns walkers through it, runs frames or seconds, and then reads state, speed,
 * position, sounds and pooled copies. Where a time matters, the tests look shortly before and
 * shortly after it, so changing a delay or a clip length moves those checks too.
 */
using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Enemies;

namespace Hollowtide.Game.Tests.Enemies;

public sealed class WalkerTests
{
    /// <summary>
    /// Moves the player at once, without running a frame, so walkers can react only from the next
    /// step on.
    /// </summary>
    private static void PlacePlayer(EnemyLevel level, float x, float y = 0f) =>
        level.Player!.Transform.Position = new Vector3(x, y, 0f);

    /// <summary>
    /// Reads a trigger as a bool to see whether it is set and not yet used up. Ask before running a
    /// frame, since the animator may consume the trigger then.
    /// </summary>
    private static bool Pending(SmartEnemyGrounded walker, string trigger) => walker.GetComponent<Animator>()!.GetBool(trigger);

    [Fact]
    public void A_walker_that_notices_the_player_stands_for_its_delay_once_and_then_walks_on()
    {
        var level = new EnemyLevel();
        var walker = level.Walker(new Vector2(8f, 0f), w => (w.walkSpeed, w.delayChasePlayerWhenDetect) = (3f, 1f), facingRight: false);
        Assert.False(walker.isPlayerDetected);
        Assert.Equal(ENEMYSTATE.WALK, walker.enemyState);

        level.Game.Host.RunUntil(() => walker.isPlayerDetected, maxFrames: 120);
        var x = walker.Transform.Position.X;
        // From 8 at 3 units a second, the walker has covered 1.6 to 2 units when it notices the
        // player.
        Assert.InRange(x, 6f, 6.4f);
        Assert.Equal(ENEMYSTATE.IDLE, walker.enemyState);

        // 0.9 s is still inside the 1 s delay, so the position must be exactly the same; the
        // further 0.2 s passes it. After that, half a second at speed 3 is about 1.5 units, and
        // more than 1 is asked for. The last state check would catch a second stop for the same
        // notice.
        level.Seconds(0.9);
        Assert.Equal(x, walker.Transform.Position.X);
        level.Seconds(0.2);
        Assert.Equal(ENEMYSTATE.WALK, walker.enemyState);
        level.Seconds(0.5);
        Assert.True(walker.Transform.Position.X < x - 1f);
        Assert.Equal(ENEMYSTATE.WALK, walker.enemyState);
    }

    // facing right, player on the right: the direction asked for, and whether the player is noticed
    [Theory]
    [InlineData(true, true, 1, true)]
    [InlineData(true, false, 1, false)]
    [InlineData(false, false, -1, true)]
    [InlineData(false, true, -1, false)]
    public void The_walker_looks_the_way_it_faces(bool facingRight, bool playerOnRight, int asked, bool noticed)
    {
        // The far player stands on the side the walker faces, so the walker has no reason to turn
        // before it is frozen.
        var level = new EnemyLevel();
        PlacePlayer(level, facingRight ? 50f : -50f);

        // Frozen, it keeps its facing; detection goes on while it is in its walking state.
        var walker = level.Walker(Vector2.Zero, facingRight: facingRight);
        walker.Freeze(10f, null);
        PlacePlayer(level, playerOnRight ? 3f : -3f);
        level.Step(3);

        // The direction asked for follows the facing even when the player is behind, and then the
        // player 3 units away goes unnoticed.
        Assert.Equal(asked, walker.checkTarget!.dir);
        Assert.Equal(noticed, walker.isPlayerDetected);
        Assert.Equal(facingRight, walker.isFacingRight());
    }

    [Fact]
    public void A_walker_turns_to_face_the_way_it_walks()
    {
        // The walker starts with its back to the player. Facing and the sign of the speed are
        // checked together, because either could change without the other.
        var level = new EnemyLevel();
        PlacePlayer(level, -5f);
        var walker = level.Walker(Vector2.Zero, facingRight: true);
        level.Step(2);
        Assert.False(walker.isFacingRight());
        Assert.True(walker.finalSpeed.X < 0f);

        PlacePlayer(level, 5f);
        // The reversal gets 0.3 s, since the speed moves towards its new value over several
        // frames.
        level.Seconds(0.3);
        Assert.True(walker.isFacingRight());
        Assert.True(walker.finalSpeed.X > 0f);
    }

    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(0.2f, 1f)]
    public void A_push_kicks_the_speed_away_from_the_instigator_and_it_settles_back_on_the_chase_within_a_few_tenths(float pushFactor, float kick)
    {
        var level = new EnemyLevel();
        PlacePlayer(level, -20f);
        var walker = level.Walker(Vector2.Zero, w => (w.walkSpeed, w.pushFactor) = (3f, pushFactor));
        level.Seconds(0.5);
        // Half a second is enough to reach the full chase speed of 3 to the left, so the kick
        // starts from a settled value.
        Assert.InRange(walker.finalSpeed.X, -3.01f, -2.99f);

        walker.TakeDamage(10f, new Vector2(5f, 0f), Vector2.Zero, level.Player!.GameObject, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        // The kick replaces the speed and is not added to it: a force of 5 times a factor of 1
        // gives 5, and times 0.2 gives 1, not -3 + 5.
        Assert.Equal(kick, walker.finalSpeed.X);

        level.Step(6);
        // Six frames later at most half the kick may be left, 2.5 or 0.5. The lower bound of -3
        // holds in both checks: the speed must not overshoot the chase speed on its way back.
        Assert.InRange(walker.finalSpeed.X, -3f, kick * 0.5f);
        level.Seconds(0.25);
        Assert.InRange(walker.finalSpeed.X, -3f, -2.8f);
    }

    [Fact]
    public void A_frozen_walker_neither_moves_turns_nor_strikes_and_a_shocked_one_skips_its_whole_late_step()
    {
        var level = new EnemyLevel();
        PlacePlayer(level, -50f);
        var frozen = level.Walker(new Vector2(0.5f, 0f), facingRight: false);
        var shocked = level.Walker(new Vector2(0.5f, 0f), facingRight: false);
        level.Step(2);
        frozen.Freeze(10f, null);
        // The force gives the shocked walker a speed that its late step would overwrite. Finding
        // exactly (2, 0) after 1.5 s, with the position unchanged, shows that the step was skipped
        // and not merely run with zero speed.
        shocked.SetForce(2f, 0f);
        shocked.Shoking(0f, null);
        var (frozenAt, shockedAt) = (frozen.Transform.Position, shocked.Transform.Position);
        // The player now stands beside both walkers, so an unhindered one would have time to
        // strike within the 1.5 s. The freeze of 10 s outlasts the test.
        PlacePlayer(level, 0.1f);

        level.Seconds(1.5);

        // Freezing sets the speed to zero but leaves the state at WALK, so the state alone does
        // not tell whether a walker can move.
        Assert.Equal(Vector2.Zero, frozen.finalSpeed);
        Assert.Equal(frozenAt, frozen.Transform.Position);
        Assert.False(frozen.isFacingRight());
        Assert.Equal(ENEMYSTATE.WALK, frozen.enemyState);
        Assert.Equal(100f, level.Player!.currentHealth);
        Assert.Equal(shockedAt, shocked.Transform.Position);
        Assert.Equal(new Vector2(2f, 0f), shocked.finalSpeed);
        Assert.False(shocked.isFacingRight());
    }

    [Fact]
    public void A_stunned_walker_loses_health_and_shows_it_but_makes_no_hit_reaction()
    {
        var level = new EnemyLevel();
        PlacePlayer(level, -20f);
        var walker = level.Walker(Vector2.Zero);
        walker.Stun(1f);
        Assert.True(Pending(walker, "stun"));
        level.Step();
        // Sounds made so far are dropped, so the hit sounds counted below come from the two hits
        // alone.
        level.Audio.ClearEvents();

        walker.TakeDamage(10f, new Vector2(5f, 0f), Vector2.Zero, level.Player!.GameObject, BODYPART.NONE, null, WEAPON_EFFECT.NONE);

        Assert.Equal(90, walker.currentHealth);
        Assert.Equal(["10"], level.Texts.Texts);
        Assert.Equal(0, level.Played(EnemyLevel.HitSound));
        Assert.False(Pending(walker, "hit"));
        // A push of 5 would have set this speed to 5 at once, so any other value means the stun
        // kept the push out.
        Assert.NotEqual(5f, walker.finalSpeed.X);

        level.Seconds(1.1);
        Assert.False(walker.isStunning);
        walker.TakeDamage(10f, new Vector2(5f, 0f), Vector2.Zero, level.Player!.GameObject, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        // The same hit after the 1 s stun does react. The count is 1 and not 2 because the stunned
        // hit was silent.
        Assert.Equal(1, level.Played(EnemyLevel.HitSound));
        Assert.True(Pending(walker, "hit"));
    }

    [Fact]
    public void A_walker_with_the_player_in_reach_strikes_at_the_strike_frame_and_walks_on_once_the_player_has_left_and_the_rate_passed()
    {
        var level = new EnemyLevel();
        var walker = level.Walker(new Vector2(1f, 0f), facingRight: false);
        level.Step(3);
        Assert.Equal(ENEMYSTATE.ATTACK, walker.enemyState);
        level.Audio.ClearEvents();

        // The attack begins at once but the damage waits for the strike frame: nothing after 0.3
        // s, about 20 health gone after 0.4 s, with a single strike sound.
        level.Seconds(0.3);
        Assert.Equal(100f, level.Player!.currentHealth);
        level.Seconds(0.1);
        Assert.InRange(level.Player.currentHealth, 78f, 82f);
        Assert.Equal(1, level.Played(EnemyLevel.StrikeSound));

        PlacePlayer(level, -20f);
        // With the player gone, the walker still holds ATTACK about 0.9 s after the attack began
        // and walks again by 1.2 s, when the attack rate has run out.
        level.Seconds(0.5);
        Assert.Equal(ENEMYSTATE.ATTACK, walker.enemyState);
        level.Seconds(0.3);
        Assert.Equal(ENEMYSTATE.WALK, walker.enemyState);
    }

    [Fact]
    public void Poison_slows_the_walk_to_its_share_of_the_speed()
    {
        var level = new EnemyLevel();
        PlacePlayer(level, -50f);
        var walker = level.Walker(Vector2.Zero, w => (w.walkSpeed, w.poisonSlowSpeed) = (3f, 0.3f));
        // Half a second before the poison and half a second after it let the speed settle, so only
        // steady walking is measured.
        level.Seconds(0.5);
        walker.Poison(0f, 10f, null);
        level.Seconds(0.5);

        var x = walker.Transform.Position.X;
        level.Seconds(1);
        // 3 times 0.3 is 0.9 units in one second. The walker goes left, so the earlier x is the
        // larger one.
        Assert.InRange(x - walker.Transform.Position.X, 0.88f, 0.92f);
    }

    [Fact]
    public void A_dead_walker_leaves_its_body_for_the_die_clip_and_two_seconds_then_goes_with_its_removal_effect_behind_it()
    {
        var level = new EnemyLevel();
        PlacePlayer(level, 50f, 1f);
        var walker = level.Walker(new Vector2(2f, 1f), w => w.health = 10, facingRight: true);
        level.Audio.ClearEvents();
        var at = walker.Transform.Position;

        walker.TakeDamage(10f, Vector2.Zero, Vector2.Zero, level.Player!.GameObject, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        // The hit has already killed the walker. This second call must change nothing, which the
        // single die sound and the single removal effect below confirm.
        walker.Die();

        Assert.True(walker.isDead);
        Assert.True(walker.GetComponent<Animator>()!.GetBool("isDead"));
        Assert.False(walker.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Equal(1, level.Played(EnemyLevel.DieSound));

        // The body is still there after 2.9 s and gone after 3.1 s, which brackets the die clip
        // plus the two seconds. A longer clip needs other numbers here.
        level.Seconds(2.9);
        Assert.True(walker.GameObject.ActiveSelf);
        level.Seconds(0.2);
        Assert.False(walker.GameObject.ActiveSelf);
        Assert.Equal(1, level.Handouts(level.Removal));
        // Behind depends on the facing: this walker looks right, so the effect appears half a unit
        // to its left and half a unit up.
        Assert.Contains(level.Copies(level.Removal), r => r.Transform.Position == at + new Vector3(-0.5f, 0.5f, 0f));
    }

    [Theory]
    [InlineData(DIEBEHAVIOR.DESTROY)]
    [InlineData(DIEBEHAVIOR.BLOWUP)]
    public void A_walker_destroyed_or_blown_apart_goes_at_once(DIEBEHAVIOR behavior)
    {
        var level = new EnemyLevel();
        var walker = level.Walker(new Vector2(5f, 0f), w => (w.health, w.dieBehavior) = (10, behavior));

        walker.TakeDamage(10f, Vector2.Zero, Vector2.Zero, level.Player!.GameObject, BODYPART.NONE, null, WEAPON_EFFECT.NONE);

        // No frame is run after the hit, so the object must be switched off within TakeDamage
        // itself. Only the destroyed walker plays the die sound; the blown-up one stays without
        // it.
        Assert.False(walker.GameObject.ActiveSelf);
        Assert.Equal(behavior == DIEBEHAVIOR.BLOWUP ? 0 : 1, level.Played(EnemyLevel.DieSound));
    }

    [Fact]
    public void A_walker_that_burns_to_death_is_removed_by_the_burn_when_its_second_is_over()
    {
        var level = new EnemyLevel();
        PlacePlayer(level, -20f);
        var walker = level.Walker(Vector2.Zero);

        // 200 is more than the walker's health, so the first frame of burning kills it.
        walker.Burning(200f, null);
        level.Step();
        Assert.True(walker.isDead);

        level.Seconds(0.9);
        Assert.True(walker.GameObject.ActiveSelf);
        level.Seconds(0.2);
        Assert.False(walker.GameObject.ActiveSelf);
        // The burn switches the body off between 0.9 and 1.1 s, ahead of the usual wait after a
        // death and without the removal effect.
        Assert.Equal(0, level.Handouts(level.Removal));
    }

    [Theory]
    [InlineData(STARTBEHAVIOR.WALK_LEFT, ENEMYSTATE.WALK, ENEMYSTATE.WALK)]
    [InlineData(STARTBEHAVIOR.NONE, ENEMYSTATE.WALK, ENEMYSTATE.WALK)]
    [InlineData(STARTBEHAVIOR.BURROWUP, ENEMYSTATE.SPAWNING, ENEMYSTATE.WALK)]
    [InlineData(STARTBEHAVIOR.PARACHUTE, ENEMYSTATE.IDLE, ENEMYSTATE.IDLE)]
    public void Entries_start_in_their_state_and_a_burrower_walks_after_its_rise(STARTBEHAVIOR entry, ENEMYSTATE first, ENEMYSTATE later)
    {
        var level = new EnemyLevel();
        PlacePlayer(level, -20f);
        var walker = level.Walker(new Vector2(5f, 0f), w => (w.startBehavior, w.spawnDelay) = (entry, 0.5f));
        Assert.Equal(first, walker.enemyState);

        // 0.6 s is just past the spawn delay of 0.5 s, which the burrower spends in SPAWNING.
        level.Seconds(0.6);
        Assert.Equal(later, walker.enemyState);
        // Only the parachute entry may still be at exactly 5; the other three have set off towards
        // the player on the left.
        Assert.Equal(entry == STARTBEHAVIOR.PARACHUTE, walker.Transform.Position.X == 5f);
    }

    [Fact]
    public void At_game_over_a_playing_walker_stands_idle_and_moves_no_more()
    {
        var level = new EnemyLevel();
        PlacePlayer(level, -20f);
        var walker = level.Walker(new Vector2(5f, 0f));
        level.Seconds(0.2);

        level.Manager.GameOver();
        // Read after GameOver and before the next frame, so even one more frame of walking would
        // show as a difference.
        var x = walker.Transform.Position.X;
        level.Seconds(0.5);

        Assert.False(walker.isPlaying);
        Assert.Equal(ENEMYSTATE.IDLE, walker.enemyState);
        Assert.Equal(x, walker.Transform.Position.X);
    }

    [Theory]
    [InlineData(ATTACKTYPE.MELEE, true)]
    [InlineData(ATTACKTYPE.THROW, false)]
    public void The_melee_weapon_shows_only_on_a_walker_that_strikes(ATTACKTYPE attack, bool shown)
    {
        var level = new EnemyLevel();
        var walker = level.Walker(new Vector2(5f, 0f), w => w.attackType = attack, parts: obj =>
        {
            // The callback finds EnemyMeleeAttack already on the object and hands it the weapon.
            // Both cases get the same machete, so only the attack type decides whether it shows.
            var machete = level.Runtime.CreateObject("Machete", obj.Transform);
            obj.GetComponent<EnemyMeleeAttack>()!.MeleeObj = machete;
        });

        Assert.Equal(shown, walker.meleeAttack!.MeleeObj!.ActiveSelf);
    }

    [Fact]
    public void Death_is_final_for_a_notice_still_waiting_and_for_an_enemy_enabled_again()
    {
        var level = new EnemyLevel();
        var walker = level.Walker(new Vector2(3f, 0f), w => w.delayChasePlayerWhenDetect = 0.5f, facingRight: false);
        level.Game.Host.RunUntil(() => walker.isPlayerDetected, maxFrames: 30);

        // Burning to death leaves the enemy's routines running until the burn removes the body.
        walker.Burning(500f, null);
        // 0.7 s is past the 0.5 s notice delay but short of the burn's one second. The waiting
        // notice has run out by now and must not have put the dead walker back to WALK.
        level.Seconds(0.7);
        Assert.True(walker.GameObject.ActiveSelf);
        Assert.Equal(ENEMYSTATE.DEATH, walker.enemyState);

        level.Seconds(0.5);
        Assert.False(walker.GameObject.ActiveSelf);
        // Switching the object on again must not restart the enemy: it stays in DEATH and does not
        // play.
        walker.GameObject.SetActive(true);
        level.Step();
        Assert.False(walker.isPlaying);
        Assert.Equal(ENEMYSTATE.DEATH, walker.enemyState);
    }
}
