/*
 * Covers buying and choosing in the shop: unlocking and upgrading guns, buying items, switching
 * tabs and picking weapons. Shop prepares the game, the popup, the coins and a recording of the
 * sounds; Card adds an upgrade card for a gun made by Rifle. Purchases are checked by the coins
 * left, the stored step or stock, and what the card shows. Tests that buy twice run a frame in
 * between, because a second upgrade press in the same frame buys nothing.
 */
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Tests.Menus;

public sealed class ShopTests
{
    /// <summary>
    /// The clips are told apart by name in the recorded events, so these names must match the ones
    /// the tests count.
    /// </summary>
    private static readonly AudioClip s_refuse = new("refuse", new float[10], sampleRate: 1000);
    private static readonly AudioClip s_click = new("click", new float[10], sampleRate: 1000);

    /// <summary>A rifle of three steps (base 26, then 100 for 31, then 200 for 37) at an unlock price of 100.</summary>
    private static GunTypeID Rifle(bool unlockDefault = false, GUNTYPE type = GUNTYPE.typeA, string id = "rifle") => new()
    {
        gunID = id,
        gunType = type,
        unlockDefault = unlockDefault,
        unlockPrice = 100,
        icon = "ui/gun/" + id,
        UpgradeSteps = [new() { price = 0, damage = 26 }, new() { price = 100, damage = 31 }, new() { price = 200, damage = 37 }],
    };

    /// <summary>
    /// The coins are set before the first frame, and the recorded sounds are cleared after it, so a
    /// test counts only what its own actions play.
    /// </summary>
    private static (GameFixture Game, RecordingAudioBackend Audio) Shop(int coins)
    {
        var game = new GameFixture();
        var audio = AudioSystem.Install(game.Runtime).Recording!;
        game.Spawn<SoundManager>("Sound", s => (s.soundNotEnoughCoin, s.soundClick) = (s_refuse, s_click));
        game.Spawn<NotEnoughCoins>("Popup", p => p.Panel = game.Runtime.CreateObject("Panel"));
        GlobalValue.SavedCoins = coins;
        game.Step();
        audio.ClearEvents();
        return (game, audio);
    }

    /// <summary>
    /// The gun and widgets are assigned while the card is being spawned, and the frame afterwards
    /// lets it fill its texts and dots before a test reads them.
    /// </summary>
    private static ShopCharacterUpgrade Card(GameFixture game, GunTypeID gun)
    {
        var card = game.Spawn<ShopCharacterUpgrade>("Card", c =>
        {
            c.gunID = gun;
            c.price = game.Runtime.CreateObject("Price").AddComponent<Label>();
            c.currentRangeDamage = game.Runtime.CreateObject("Damage").AddComponent<Label>();
            c.upgradeRangeDamageStep = game.Runtime.CreateObject("Next").AddComponent<Label>();
            c.lockedObj = game.Runtime.CreateObject("Locked");
            c.dotHoder = game.Runtime.CreateObject("Dots");
            c.dot = game.Runtime.CreateObject("Dot");
            c.dot.AddComponent<RectWidget>();
            c.dot.AddComponent<Image>();
            (c.dotImageOn, c.dotImageOff) = ("on", "off");
        });
        game.Step();
        return card;
    }

    /// <summary>
    /// Turns the row of dots into text, one sign per step: a gun at its first of three steps reads
    /// "●○○".
    /// </summary>
    private static string Dots(ShopCharacterUpgrade card) => string.Concat(card.upgradeDots.Select(d => d.sprite == "on" ? '●' : '○'));

    private static int Refusals(RecordingAudioBackend audio) => audio.Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == "refuse");

    [Fact]
    public void An_upgrade_card_lights_one_dot_per_step_and_reads_MAX_at_the_last_step()
    {
        // 300 coins are exactly the two upgrades, 100 and then 200.
        var (game, _) = Shop(coins: 300);
        var card = Card(game, Rifle(unlockDefault: true));
        Assert.Equal(("●○○", "$100", "26", "-> 31"), (Dots(card), card.price!.text, card.currentRangeDamage!.text, card.upgradeRangeDamageStep!.text));

        card.Upgrade();
        game.Step();
        card.Upgrade();

        // Exactly the price in coins buys the step and leaves nothing.
        Assert.Equal((0, "●●●", "MAX", "37"), (GlobalValue.SavedCoins, Dots(card), card.price.text, card.currentRangeDamage.text));
        Assert.False(card.upgradeRangeDamageStep.GameObject.ActiveSelf);
        // At the last step another press must cost nothing even with plenty of coins. Steps count
        // from 0, so the third one is 2.
        GlobalValue.SavedCoins = 500;
        game.Step();
        card.Upgrade();
        Assert.Equal((500, 2), (GlobalValue.SavedCoins, card.gunID!.CurrentUpgrade));
    }

    [Fact]
    public void An_upgrade_card_shows_a_step_changed_elsewhere_and_sells_from_it()
    {
        var (game, _) = Shop(coins: 300);
        var card = Card(game, Rifle(unlockDefault: true));

        // Raised to the top by another card of the same gun, then shown again in a new language.
        card.gunID!.CurrentUpgrade = 2;
        card.OnLanguageChanged();
        Assert.Equal(("●●●", "MAX"), (Dots(card), card.price!.text));

        // Progress erased: the card sells the first step again.
        card.gunID.CurrentUpgrade = 0;
        card.OnLanguageChanged();
        card.Upgrade();
        // 300 less the first upgrade's 100 leaves 200, and the card now asks 200 for the following
        // step.
        Assert.Equal((200, 1, "$200"), (GlobalValue.SavedCoins, card.gunID.CurrentUpgrade, card.price.text));
    }

    /// <summary>
    /// Having exactly the price is enough: 100 coins unlock and leave 0. With 90 the gun stays
    /// locked, the coins stay and the popup appears.
    /// </summary>
    [Theory]
    [InlineData(150, 50, true, false)]
    [InlineData(100, 0, true, false)]
    [InlineData(90, 90, false, true)]
    public void Unlocking_charges_the_price_or_shows_the_popup_and_charges_nothing(int coins, int left, bool unlocked, bool popup)
    {
        var (game, _) = Shop(coins);
        var card = Card(game, Rifle());
        Assert.True(card.lockedObj!.ActiveSelf);

        card.UnlockPrice();

        Assert.Equal((left, unlocked, popup, !unlocked), (GlobalValue.SavedCoins, card.gunID!.isUnlocked, NotEnoughCoins.Instance!.IsShown, card.lockedObj.ActiveSelf));
    }

    /// <summary>
    /// Each text is both the name of the case and the key compared in the test below, so changing
    /// one here means changing it there too. A text that matches nothing there would run as a plain
    /// upgrade.
    /// </summary>
    public static TheoryData<string> PurchasesForNothing => new() { "unlock an owned gun", "upgrade a locked gun", "second press in the same frame", "step stored past the ladder", "step stored below 0" };

    [Theory]
    [MemberData(nameof(PurchasesForNothing))]
    public void No_purchase_charges_for_nothing(string purchase)
    {
        var (game, _) = Shop(coins: 1000);
        var gun = Rifle(unlockDefault: purchase != "upgrade a locked gun");
        // The ladder has steps 0 to 2, so 3 is just past its end and -5 lies below its start.
        var stored = purchase switch { "step stored past the ladder" => 3, "step stored below 0" => -5, _ => 0 };
        // The key is the gun's ID followed by "upgradeCurrent". It is written before the card is
        // made, so the card meets the bad step at its start.
        game.Run.SavedValues.SetInt("rifleupgradeCurrent", stored);
        var card = Card(game, gun);

        switch (purchase)
        {
            case "unlock an owned gun":
                card.UnlockPrice();
                break;
            case "second press in the same frame":
                card.Upgrade();
                card.Upgrade();
                break;
            // Serves the locked gun and both stored steps outside the ladder, where a single
            // upgrade press must be refused.
            default:
                card.Upgrade();
                break;
        }

        // Of two presses in one frame, the first is a real purchase at 100 and only the second
        // must be free.
        var charged = purchase == "second press in the same frame" ? 100 : 0;
        Assert.Equal(1000 - charged, GlobalValue.SavedCoins);
        if (stored != 0)
        {
            // A step outside the ladder shows as fully upgraded rather than selling a step it cannot give.
            Assert.Equal(("MAX", "●●●"), (card.price!.text, Dots(card)));
        }
    }

    [Fact]
    public void Buying_an_item_adds_to_its_stock_and_too_few_coins_only_plays_the_refusal()
    {
        var (game, audio) = Shop(coins: 150);
        var item = game.Spawn<ShopItemReward>("Freeze", i =>
        {
            (i.itemType, i.rewardedUnit, i.coinPrice) = (ItemType.Freeze, 2, 100);
            i.currentAmountTxt = game.Runtime.CreateObject("Owned").AddComponent<Label>();
        });
        game.Step();

        item.UseCoin();
        // 150 less 100 leaves 50, and the stock of 3 that a player starts with grows by 2 to 5.
        // The other item's stock must not move.
        Assert.Equal((50, GlobalValue.DefaultItemCount + 2, "current: 5"), (GlobalValue.SavedCoins, GlobalValue.ItemFreeze, item.currentAmountTxt!.text));
        Assert.Equal(GlobalValue.DefaultItemCount, GlobalValue.ItemPoison);

        game.Step();
        item.UseCoin();
        // 50 coins do not cover the price of 100, so nothing changes and the refusal sounds once.
        // Unlike a gun unlock, this does not open the popup.
        Assert.Equal((50, 5, 1, false), (GlobalValue.SavedCoins, GlobalValue.ItemFreeze, Refusals(audio), NotEnoughCoins.Instance!.IsShown));
    }

    [Fact]
    public void A_tab_switch_to_a_panel_that_is_not_the_shops_only_clicks()
    {
        var (game, audio) = Shop(coins: 0);
        GameObject[] panels = [game.Runtime.CreateObject("Guns"), game.Runtime.CreateObject("Items")];
        var shop = game.Spawn<ShopManager>("Shop", s =>
        {
            s.shopPanels = panels;
            (s.buttonActiveImage, s.buttonInActiveImage) = ("active", "idle");
            s.upgradeBut = game.Runtime.CreateObject("GunsTab").AddComponent<Image>();
            s.upgradeWallBtn = game.Runtime.CreateObject("ItemsTab").AddComponent<Image>();
        });
        game.Step();
        // Puts both panels and both tab images into one text, so a switch that changes only half
        // of them is caught.
        string State() => $"{panels[0].ActiveSelf} {panels[1].ActiveSelf} {shop.upgradeBut!.sprite} {shop.upgradeWallBtn!.sprite}";
        Assert.Equal("True False active idle", State());

        // An unknown panel must leave the open one and the tab images alone, yet the press still
        // clicks. With the real switch after it, that makes the two clicks counted at the end.
        shop.SwichPanel(game.Runtime.CreateObject("Stranger"));
        Assert.Equal("True False active idle", State());
        shop.SwichPanel(panels[1]);
        Assert.Equal("False True idle active", State());
        Assert.Equal(2, audio.Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == "click"));
    }

    [Fact]
    public void The_weapon_choice_picks_the_first_primary_even_locked_and_the_last_owned_sidearm()
    {
        var (game, _) = Shop(coins: 0);
        var chooser = game.Spawn<WeaponChooser>("Chooser", w =>
        {
            // The locked gun comes first and an owned one second, so picking lockedA shows that
            // ownership is not asked for in this list.
            w.listGunA = [Rifle(id: "lockedA"), Rifle(unlockDefault: true, id: "ownedA")];
            // Owned, locked, owned: b3 is picked, which rules out both the first owned gun and a
            // choice that ignores locks by position alone.
            w.listGunB = [Rifle(unlockDefault: true, type: GUNTYPE.typeB, id: "b1"), Rifle(type: GUNTYPE.typeB, id: "b2"), Rifle(unlockDefault: true, type: GUNTYPE.typeB, id: "b3")];
            w.gunTypeA = game.Runtime.CreateObject("A").AddComponent<Image>();
            w.gunTypeB = game.Runtime.CreateObject("B").AddComponent<Image>();
        });

        game.Step(2);

        Assert.True(GlobalValue.isPicked(GUNTYPE.typeA, "lockedA"));
        Assert.True(GlobalValue.isPicked(GUNTYPE.typeB, "b3"));
        Assert.Equal(("ui/gun/lockedA", "ui/gun/b3", true, true), (chooser.gunTypeA!.sprite, chooser.gunTypeB!.sprite, chooser.hasGunA, chooser.hasGunB));
    }
}
