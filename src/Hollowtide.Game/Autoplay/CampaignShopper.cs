using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Autoplay;

/// <summary>
/// How the campaign bot spends its coins and picks its guns, as a thrifty player would: the next primary
/// gun as soon as it is affordable; the next sidearm when it leaves half a primary within reach saved;
/// upgrades of the guns it carries, cheapest first, while they leave half the price of the next gun of
/// either slot saved once that gun is within reach; one lot of a boost when nothing else is wanted and
/// the coins stand well above half the cheapest next gun's price. Once a level has been lost it comes back for it with boosts: a lot
/// of the boost it holds least of while that one is down to one, before any upgrade. It carries the last
/// owned gun of each slot in shop order.
/// </summary>
public sealed class CampaignShopper
{
    private const string GunsTab = "Shop/Panel/ShopTab_Guns";
    private const string ItemsTab = "Shop/Panel/ShopTab_Items";

    private readonly List<string> _purchases = [];
    private int _visitBought;

    /// <summary>Every purchase made, in order: "unlock rifle", "upgrade smg", "item Freeze".</summary>
    public IReadOnlyList<string> Purchases => _purchases;

    /// <summary>The next purchase wanted, or none when done shopping for this visit; <paramref name="hard"/> when the level ahead was lost before.</summary>
    public ShopPress? NextPurchase(Runtime runtime, bool hard = false)
    {
        var guns = Guns(runtime);
        var coins = GlobalValue.SavedCoins;
        var primary = NextGun(guns, GUNTYPE.typeA);
        var sidearm = NextGun(guns, GUNTYPE.typeB);
        if (primary is not null && coins >= primary.unlockPrice)
        {
            return Unlock(primary);
        }

        // A sidearm is bought when it leaves the saving for a primary within reach untouched.
        if (sidearm is not null && sidearm.unlockPrice <= coins - Saving(primary, coins - sidearm.unlockPrice))
        {
            return Unlock(sidearm);
        }

        // Saving starts once the next gun of either slot is within reach: no more than twice the coins held.
        var reserve = Math.Max(Saving(primary, coins), Saving(sidearm, coins));
        if (hard && runtime.FindObjectsOfType<ShopItemReward>(includeInactive: true).OrderBy(i => ShopItemReward.Stock(i.itemType)).FirstOrDefault() is { } boost
            && ShopItemReward.Stock(boost.itemType) <= 1 && boost.coinPrice <= coins)
        {
            return new ShopPress($"item {boost.itemType}", ItemsTab, $"Shop/Panel/ItemsPanel/Item_{boost.itemType}/Buy_{boost.itemType}");
        }

        var upgrade = Carried(guns)
            .Where(g => g.CanUpgrade && g.NextUpgradePrice <= coins - reserve)
            .OrderBy(g => g.NextUpgradePrice)
            .FirstOrDefault();
        if (upgrade is not null)
        {
            return new ShopPress($"upgrade {upgrade.gunID}", GunsTab, $"Shop/Panel/GunsPanel/Card_{upgrade.gunID}/Upgrade_{upgrade.gunID}");
        }

        // A boost lot only when nothing was bought on this visit and the coins stand well above half the
        // cheapest next gun's price, however far off it is: boosts bought on every visit would never let it be reached.
        var boostSaving = new[] { primary, sidearm }.OfType<GunTypeID>().Select(g => g.unlockPrice / 2).DefaultIfEmpty(0).Min();
        if (_visitBought == 0 && runtime.FindObjectsOfType<ShopItemReward>(includeInactive: true).OrderBy(i => i.coinPrice).FirstOrDefault() is { } item
            && item.coinPrice <= coins - boostSaving - item.coinPrice)
        {
            return new ShopPress($"item {item.itemType}", ItemsTab, $"Shop/Panel/ItemsPanel/Item_{item.itemType}/Buy_{item.itemType}");
        }

        _visitBought = 0;
        return null;
    }

    private static ShopPress Unlock(GunTypeID gun) =>
        new($"unlock {gun.gunID}", GunsTab, $"Shop/Panel/GunsPanel/Card_{gun.gunID}/Locked/Unlock_{gun.gunID}");

    // The first gun of the slot not yet owned: each one after the other in shop order, the next better.
    private static GunTypeID? NextGun(List<GunTypeID> guns, GUNTYPE type) => guns.FirstOrDefault(g => g.gunType == type && !g.isUnlocked);

    // Half the price of a gun within reach of the coins (no more than twice them), else nothing.
    private static int Saving(GunTypeID? gun, int coins) => gun is not null && gun.unlockPrice <= 2 * coins ? gun.unlockPrice / 2 : 0;

    /// <summary>Notes a purchase whose button was pressed.</summary>
    public void Bought(ShopPress purchase)
    {
        _purchases.Add(purchase.What);
        _visitBought++;
    }

    /// <summary>The weapon-choice button that picks a better owned gun for a slot, or none when both are picked.</summary>
    public string? PickPress(Runtime runtime)
    {
        foreach (var gun in Carried(Guns(runtime)))
        {
            if (!GlobalValue.isPicked(gun.gunType, gun.gunID))
            {
                return $"ChooseWeapon/Panel/Pick_{gun.gunID}";
            }
        }

        return null;
    }


    private static List<GunTypeID> Guns(Runtime runtime) =>
        runtime.Resources.Load<GameObject>("GunManager")?.GetComponent<GunManager>()?.listGun ?? [];

    // The last owned gun of each slot in shop order: the list runs from the first gun to the best.
    private static IEnumerable<GunTypeID> Carried(List<GunTypeID> guns)
    {
        foreach (var type in (GUNTYPE[])[GUNTYPE.typeA, GUNTYPE.typeB])
        {
            if (guns.LastOrDefault(g => g.gunType == type && g.isUnlocked) is { } best)
            {
                yield return best;
            }
        }
    }
}

/// <summary>One purchase: what it buys, the tab button that shows its card, and the card's button.</summary>
public sealed record ShopPress(string What, string Tab, string Button);
