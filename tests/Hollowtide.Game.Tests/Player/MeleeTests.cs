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

        rig.Seconds(0.6);
        rig.Input.PressButton("Melee");
        rig.Step();
        Assert.True(melee.lastAttackTime > struck + melee.rate);
    }

    [Theory]
    [InlineData(50f, 0.8, 0f, 40)]
    [InlineData(50f, 0.8, 1f, 50)]
    [InlineData(40f, 0.9, 0f, 36)]
    [InlineData(40f, 0.9, 1f, 40)]
    [InlineData(40f, 0.9, 0.5f, 38)]
    [InlineData(7f, 1.0, 0.3f, 7)]
    public void Damage_rolls_reach_both_bounds_in_whole_numbers(float damage, double minShare, float draw, int expected) =>
        Assert.Equal(expected, PlayerController.RollDamage(damage, minShare, draw));
}
