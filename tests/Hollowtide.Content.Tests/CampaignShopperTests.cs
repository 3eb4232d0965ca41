using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Game;
using Hollowtide.Game.Autoplay;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;

namespace Hollowtide.Content.Tests;

/// <summary>How the campaign bot spends, against the shipped guns and prices.</summary>
public sealed class CampaignShopperTests
{
    [Theory]
    // Fresh save: the rifle (300) is within reach, so half of it stays saved and the SMG's 60 must wait.
    [InlineData(200, "", null)]
    [InlineData(210, "", "upgrade smg")]
    [InlineData(300, "", "unlock rifle")]
    // With the rifle the next primary (1800) is far off: the carried guns' cheapest upgrade goes first.
    [InlineData(120, "rifle", "upgrade pistol")]
    [InlineData(99, "rifle", null)]
    // A later sidearm once the coins cover it and no primary is within reach; a primary comes first.
    [InlineData(650, "rifle", "unlock dual")]
    [InlineData(1900, "rifle", "unlock shotgun")]
    [InlineData(1600, "rifle,shotgun,dual", "unlock magnum")]
    public void The_bot_buys_the_next_gun_when_it_can_else_upgrades_keeping_half_the_next_gun_saved(int coins, string owned, string? expected)
    {
        var runtime = new Runtime();
        var content = GameContent.Load(runtime, ContentPaths.Find()!);
        Assert.True(content.Errors.Count == 0, content.Errors.ToString());
        GameRun.Enter(runtime);
        var guns = runtime.Resources.Load<GameObject>("GunManager")!.GetComponent<GunManager>()!.listGun;
        foreach (var id in owned.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            guns.First(g => g.gunID == id).isUnlocked = true;
        }

        GlobalValue.SavedCoins = coins;

        Assert.Equal(expected, new CampaignShopper().NextPurchase(runtime)?.What);
    }

    [Theory]
    // Both carried guns at their last step, the magnum (1500) the cheaper of the next guns and neither
    // affordable: a boost only with half of it still saved, so that boosts bought on every visit never
    // keep the coins from reaching it.
    [InlineData(800, null)]
    [InlineData(1200, "item DoubleArrow")]
    public void A_boost_leaves_half_the_next_guns_price_saved_however_far_off_that_gun_is(int coins, string? expected)
    {
        var runtime = new Runtime();
        var content = GameContent.Load(runtime, ContentPaths.Find()!);
        Assert.True(content.Errors.Count == 0, content.Errors.ToString());
        GameRun.Enter(runtime);
        var guns = runtime.Resources.Load<GameObject>("GunManager")!.GetComponent<GunManager>()!.listGun;
        foreach (var id in new[] { "rifle", "pistol", "dual" })
        {
            var gun = guns.First(g => g.gunID == id);
            gun.isUnlocked = true;
            gun.CurrentUpgrade = gun.UpgradeSteps.Length - 1;
        }

        // The shop's boost cards, as the menu holds them.
        Assert.True(runtime.Scenes.LoadSceneNow("Menu"));
        GlobalValue.SavedCoins = coins;

        Assert.Equal(expected, new CampaignShopper().NextPurchase(runtime)?.What);
    }

    [Theory]
    // A lost level brings a boost lot first, of the boost held least, once one is down to one.
    [InlineData(true, 1, 3, "item DoubleArrow")]
    [InlineData(true, 3, 0, "item Freeze")]
    [InlineData(true, 2, 2, null)]
    [InlineData(false, 0, 0, null)]
    public void After_a_lost_level_the_bot_buys_the_boost_it_holds_least_of(bool hard, int doubleArrows, int freeze, string? expected)
    {
        var runtime = new Runtime();
        var content = GameContent.Load(runtime, ContentPaths.Find()!);
        Assert.True(content.Errors.Count == 0, content.Errors.ToString());
        GameRun.Enter(runtime);
        Assert.True(runtime.Scenes.LoadSceneNow("Menu"));
        (GlobalValue.ItemDoubleArrow, GlobalValue.ItemPoison, GlobalValue.ItemFreeze) = (doubleArrows, 2, freeze);
        // A lot's price (150) but, with the rifle's half saved, no gun or upgrade.
        GlobalValue.SavedCoins = 160;

        Assert.Equal(expected, new CampaignShopper().NextPurchase(runtime, hard)?.What);
    }
}
