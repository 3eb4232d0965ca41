/*
 * Tests how a gun record climbs its upgrade steps and what it keeps in the saved values. Ladder
 * makes step i cost 100 * i, so the next price shows which step is read: 100 from the base, then
 * 200, and -1 at the top. The step, damage and bullets belong to the record's id and not to the
 * object.
 */
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Tests.Player;

public sealed class UpgradeLadderTests
{
    private static GunTypeID Ladder(params int[] damages)
    {
        // Built for what its constructor sets up, before the record is made.
        _ = new GameFixture();
        return PlayerRig.GunRecord("ladder", g => g.UpgradeSteps = [.. damages.Select((d, i) => new UpgradeStep { price = 100 * i, damage = d })]);
    }

    [Fact]
    public void A_new_installation_reads_the_base_step_and_each_upgrade_stores_the_next_damage()
    {
        var gun = Ladder(10, 15, 22);
        Assert.Equal((0, 10, true, 100), (gun.CurrentUpgrade, gun.UpgradeRangeDamage, gun.CanUpgrade, gun.NextUpgradePrice));

        gun.UpgradeCharacter();
        Assert.Equal((1, 15, true, 200), (gun.CurrentUpgrade, gun.UpgradeRangeDamage, gun.CanUpgrade, gun.NextUpgradePrice));

        gun.UpgradeCharacter();
        Assert.Equal((2, 22, false, -1), (gun.CurrentUpgrade, gun.UpgradeRangeDamage, gun.CanUpgrade, gun.NextUpgradePrice));
    }

    [Fact]
    public void An_upgrade_past_the_top_changes_nothing()
    {
        var gun = Ladder(10, 15);
        gun.UpgradeCharacter();
        gun.UpgradeCharacter();

        Assert.Equal((1, 15), (gun.CurrentUpgrade, gun.UpgradeRangeDamage));
    }

    [Fact]
    public void A_stored_step_beyond_a_shortened_ladder_reads_as_minus_one_and_cannot_upgrade()
    {
        var gun = Ladder(10, 15, 22);
        // The last step here is 2, so the stored 5 reads as -1, and the refused upgrade leaves the
        // damage at the base 10.
        gun.CurrentUpgrade = 5;

        Assert.Equal(-1, gun.CurrentUpgrade);
        Assert.False(gun.CanUpgrade);
        gun.UpgradeCharacter();
        Assert.Equal(10, gun.UpgradeRangeDamage);
    }

    [Fact]
    public void Two_records_with_one_id_share_their_saved_state()
    {
        var gun = Ladder(10, 15);
        var twin = PlayerRig.GunRecord("ladder", g => g.UpgradeSteps = gun.UpgradeSteps);
        gun.UpgradeCharacter();
        gun.bullet = 7;

        Assert.Equal((1, 15, 7), (twin.CurrentUpgrade, twin.UpgradeRangeDamage, twin.bullet));
    }
}
