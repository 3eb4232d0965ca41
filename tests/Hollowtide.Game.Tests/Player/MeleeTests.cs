/*
 * Checks the player's melee attack: when a strike is accepted, when it lands, how much damage it
 * does and what it sounds like. Tests build a rig, put the melee weapon in hand through Striker,
 * and place target boxes that record their hits. A strike is an attack call followed later by a
 * hit check, so game time has to run past delayToSync before hits are read, and past the rate
 * before another strike is accepted.
 */
using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Tests.Player;

public sealed class MeleeTests
{
    [Fact]
    public void First_press_draws_the_weapon_the_next_strikes_and_presses_inside_the_rate_do_nothing()
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("gun"));
        var melee = rig.Melee;
        Assert.Equal(WEAPON_STATE.GUN, rig.Player.weaponState);

        rig.Input.PressButton("Melee");
        rig.Step();
        Assert.Equal(WEAPON_STATE.MELEE, rig.Player.weaponState);
        // The starting value of -999 is still there, so the press that drew the weapon did not
        // count as a strike.
        Assert.Equal(-999f, melee.lastAttackTime);

        rig.Seconds(0.5);
        rig.Input.PressButton("Melee");
        rig.Step();
        var struck = melee.lastAttackTime;
        Assert.True(struck > 0f);
        Assert.True(rig.Player.IsInvoking("MeleeCheckEnemy"));

        rig.Seconds(0.5);
        rig.Input.PressButton("Melee");
        rig.Step();
        Assert.Equal(struck, melee.lastAttackTime);

        // With the 0.5 seconds already waited this makes about 1.1 seconds since the strike, so
        // the test holds only for a rate between roughly 0.5 and 1.1 seconds.
        rig.Seconds(0.6);
        rig.Input.PressButton("Melee");
        rig.Step();
        Assert.True(melee.lastAttackTime > struck + melee.rate);
    }

    /// <summary>
    /// The draw runs from 0 to 1 across the range from damage times minShare up to damage. For 40
    /// and 0.9 that range is 36 to 40, so a draw of 0.5 gives 38. A share of 1 closes the range,
    /// and 7 comes back whatever the draw.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.8, 0f, 40)]
    [InlineData(50f, 0.8, 1f, 50)]
    [InlineData(40f, 0.9, 0f, 36)]
    [InlineData(40f, 0.9, 1f, 40)]
    [InlineData(40f, 0.9, 0.5f, 38)]
    [InlineData(7f, 1.0, 0.3f, 7)]
    public void Damage_rolls_reach_both_bounds_in_whole_numbers(float damage, double minShare, float draw, int expected) =>
        Assert.Equal(expected, PlayerController.RollDamage(damage, minShare, draw));

    private static PlayerRig Striker(bool facingRight = true)
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("gun"));
        rig.Player.Transform.Rotation = Angles.FromEuler(0f, facingRight ? 0f : 180f, 0f);
        // With the gun in hand this call only switches to the melee weapon, so the next
        // MeleeAttack is the first real strike.
        rig.Player.MeleeAttack();
        return rig;
    }

    /// <summary>
    /// Returns just after the hit check has run, but does not wait out the rate; a caller that
    /// strikes repeatedly must do that itself.
    /// </summary>
    private static void Strike(PlayerRig rig)
    {
        rig.Player.MeleeAttack();
        rig.Seconds(rig.Melee.delayToSync + 0.05);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_strike_lands_after_its_delay_with_whole_damage_and_a_push_of_five_in_world_axes(bool facingRight)
    {
        var rig = Striker(facingRight);
        var target = Targets.Box(rig, new Vector2(facingRight ? 0.8f : -0.8f, 0f), new Vector2(0.6f, 1.6f))!;

        rig.Player.MeleeAttack();
        // Samples 0.05 seconds before the delay ends and then 0.05 seconds after it, which pins
        // the moment of the hit from both sides.
        rig.Seconds(rig.Melee.delayToSync - 0.05);
        Assert.Empty(target.hits);
        rig.Seconds(0.1);

        var hit = Assert.Single(target.hits);
        Assert.InRange(hit.Damage, 40f, 50f);
        Assert.Equal(MathF.Floor(hit.Damage), hit.Damage);
        // The push is +5 on X for both facings, so it does not turn with the player.
        Assert.Equal(new Vector2(5f, 0f), hit.Force);
        Assert.Same(rig.Player.GameObject, hit.Instigator);
    }

    [Fact]
    public void Strike_damage_stays_whole_and_within_80_to_100_percent_over_many_strikes()
    {
        var rig = Striker();
        var target = Targets.Box(rig, new Vector2(0.5f, 0f), Vector2.One)!;
        for (var i = 0; i < 40; i++)
        {
            Strike(rig);
            rig.Seconds(rig.Melee.rate);
        }

        Assert.Equal(40, target.hits.Count);
        Assert.All(target.hits, h => Assert.InRange(h.Damage, 40f, 50f));
        Assert.All(target.hits, h => Assert.Equal(MathF.Floor(h.Damage), h.Damage));
        // Whole damage from 40 to 50 has eleven possible values; seeing at least three in 40
        // strikes shows the roll varies.
        Assert.True(target.hits.Select(h => h.Damage).Distinct().Count() >= 3);
    }

    [Fact]
    public void A_blow_that_lands_sounds_the_blade_striking_and_one_that_misses_only_the_swing()
    {
        var rig = Striker();
        var audio = AudioSystem.Install(rig.Game.Runtime).Recording!;
        rig.Game.Spawn<SoundManager>("Sounds");
        (rig.Melee.soundAttack, rig.Melee.soundHit) = (new AudioClip("swing", new float[441]), new AudioClip("blade", new float[441]));
        rig.Seconds(rig.Melee.rate + 0.1);

        Strike(rig);
        rig.Seconds(rig.Melee.rate);
        // The target appears only after the first strike has finished, so that one misses and the
        // second hits.
        Targets.Box(rig, new Vector2(0.8f, 0f), new Vector2(0.6f, 1.6f));
        Strike(rig);

        Assert.Equal(["swing", "swing", "blade"], audio.Events.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.Clip));
    }

    [Fact]
    public void Only_the_nearest_target_in_reach_is_struck()
    {
        var rig = Striker();
        var near = Targets.Box(rig, new Vector2(0.4f, 0f), new Vector2(0.2f, 1f))!;
        var far = Targets.Box(rig, new Vector2(0.9f, 0f), new Vector2(0.2f, 1f))!;
        var outOfReach = Targets.Box(rig, new Vector2(3f, 0f), Vector2.One)!;

        Strike(rig);

        Assert.Single(near.hits);
        Assert.Empty(far.hits);
        Assert.Empty(outOfReach.hits);
    }

    [Fact]
    public void A_strike_made_while_the_last_one_still_swings_keeps_both_hits()
    {
        var rig = Striker();
        // The delay is longer than the rate here: the second strike starts at 0.1 seconds, while
        // the first check is still due at 0.3. Two hits show that a new strike does not cancel a
        // pending one.
        rig.Melee.rate = 0.05f;
        rig.Melee.delayToSync = 0.3f;
        var target = Targets.Box(rig, new Vector2(0.5f, 0f), Vector2.One)!;

        rig.Player.MeleeAttack();
        rig.Seconds(0.1);
        rig.Player.MeleeAttack();
        rig.Seconds(0.5);

        Assert.Equal(2, target.hits.Count);
    }
}
