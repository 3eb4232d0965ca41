/*
 * Plays each way of earning coins from start to finish and compares the balance with the label on
 * the offer. Open hides the differences between the offers behind a press action and a label
 * reader, so the same theory runs on all three. The balance lives in the static
 * GlobalValue.SavedCoins, so every test sets it before anything can pay. Time moves only through
 * AdGame and its game, which lets a test press again before, during or after a video.
 */
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Tests.Services;

/// <summary>Every offer of coins pays once per watched video, the amount its label shows, and nothing otherwise.</summary>
public sealed class RewardOfferTests
{
    public enum Offer
    {
        /// <summary>The not-enough-coins popup's video, on the network chosen for rewarded videos (the second service).</summary>
        PopupVideo,

        /// <summary>The shop's coin offer, with the mobile network chosen for rewarded videos.</summary>
        ShopCoins,

        /// <summary>The game-over gift's video, always on the mobile network.</summary>
        GameOverGift,
    }

    private static (AdGame Ads, Action Press, Func<string> Label) Open(Offer offer)
    {
        // Only the shop offer sets the rewarded unit to Admob. The gift is opened with Video
        // chosen, which shows that its own video does not follow that setting.
        var ads = new AdGame(rewardedUnit: offer == Offer.ShopCoins ? AD_NETWORK.Admob : AD_NETWORK.Video);
        GlobalValue.SavedCoins = 10;
        if (offer == Offer.GameOverGift)
        {
            ads.Level(GameState.GameOver);
            var gift = Gift(ads.Game);
            ads.Game.Step();
            // The label is handed back as a function, so it is read when the test asks for it and
            // not when the offer is built.
            return (ads, gift.WatchVideoAd, () => gift.watchTxt!.text);
        }

        var item = AdPacingTests.Offer(ads.Game);
        ads.Game.Step();
        return (ads, item.WatchVideoAd, () => item.rewardedTxt!.text);
    }

    [Theory]
    [InlineData(Offer.PopupVideo)]
    [InlineData(Offer.ShopCoins)]
    [InlineData(Offer.GameOverGift)]
    public void A_watched_video_pays_once_what_its_label_shows_however_often_the_offer_is_pressed(Offer offer)
    {
        var (ads, press, label) = Open(offer);
        Assert.Equal("+200", label());

        // Two presses fall in the same frame and a third comes one step later, so repeats are
        // tried both before and after the game has moved on. All three may lead to one payout
        // only: 10 + 200 = 210.
        press();
        press();
        ads.Game.Step();
        press();
        ads.WatchToTheEnd();

        Assert.Equal(10 + 200, GlobalValue.SavedCoins);
        // Nothing may be showing now, or an extra press would have queued a second video.
        Assert.False(ads.Network.IsShowingAd);

        // The next video is there to watch, and pays once again.
        ads.Game.Step();
        press();
        ads.WatchToTheEnd();
        Assert.Equal(10 + 400, GlobalValue.SavedCoins);
    }

    [Theory]
    [InlineData(Offer.PopupVideo)]
    [InlineData(Offer.ShopCoins)]
    [InlineData(Offer.GameOverGift)]
    public void A_skipped_or_failed_video_pays_nothing(Offer offer)
    {
        var (ads, press, _) = Open(offer);

        press();
        ads.Game.Step(20);
        ads.SkipNow();
        // Changed only after the skip, so the first half tests a video that opened and was left,
        // and the second half one that could not open.
        ads.Network.Behaviour = Engine.Platform.Services.StandInAdBehaviour.FailShow;
        ads.Game.Step();
        press();
        ads.Settle();

        Assert.Equal(10, GlobalValue.SavedCoins);
    }

    [Fact]
    public void The_gift_without_a_video_pays_once_per_showing_of_the_game_over_panel()
    {
        var ads = new AdGame();
        GlobalValue.SavedCoins = 0;
        var gift = Gift(ads.Game);
        ads.Game.Step();
        Assert.Equal("+5", gift.rewardedTxt!.text);

        // The second call must find the gift already taken: the balance stays at 5 and the button
        // is hidden.
        gift.GetRewarded();
        gift.GetRewarded();
        Assert.Equal((5, false), (GlobalValue.SavedCoins, gift.giftButton!.ActiveSelf));

        // Switching the object off and on stands for a new showing of the panel, which makes the
        // gift available again: 5 + 5 = 10.
        gift.GameObject.SetActive(false);
        gift.GameObject.SetActive(true);
        gift.GetRewarded();
        Assert.Equal(10, GlobalValue.SavedCoins);
    }

    [Fact]
    public void Buying_with_too_few_coins_opens_the_popup_only_when_a_video_is_there_to_watch()
    {
        // The price of 500 is out of reach with 10 coins in both rounds, so the only difference is
        // whether a video could be loaded. The balance stays at 10 either way.
        foreach (var loaded in new[] { false, true })
        {
            var ads = new AdGame(loaded ? Engine.Platform.Services.StandInAdBehaviour.Fill : Engine.Platform.Services.StandInAdBehaviour.Empty);
            var popup = ads.Game.Spawn<NotEnoughCoins>("Popup", p => p.Panel = ads.Game.Runtime.CreateObject("Panel"));
            var card = ads.Game.Spawn<ShopItemReward>("Card", c => c.coinPrice = 500);
            GlobalValue.SavedCoins = 10;
            ads.Game.Step();

            card.UseCoin();

            Assert.Equal((loaded, 10), (popup.IsShown, GlobalValue.SavedCoins));
        }
    }

    [Fact]
    public void The_stand_alone_rewarded_button_pays_through_the_same_payout_once_per_watched_video()
    {
        var ads = new AdGame();
        var button = ads.Game.Spawn<AdsManagerRwd>("Rewarded", r => r._adUnitId = "own");
        ads.Settle();
        GlobalValue.SavedCoins = 0;

        button.ShowRewardedAd();
        // Pressed while the first video is already under way, so it must neither pay nor start
        // another.
        button.ShowRewardedAd();
        ads.WatchToTheEnd();
        // Relies on the load begun when the first video closed. This one is skipped, so the total
        // stays at one payout of 200.
        button.ShowRewardedAd();
        ads.SkipNow();

        Assert.Equal(200, GlobalValue.SavedCoins);
        // The controller's load, and the button's at start and after each close.
        Assert.Equal(1 + 3, ads.Lines("Loading the rewarded ad."));
    }

    /// <summary>
    /// The callback wires the labels and buttons while spawning, so they are in place before the
    /// first step, after which the tests read the label texts.
    /// </summary>
    private static GiftVideoAd Gift(GameFixture game) => game.Spawn<GiftVideoAd>("Gift", g =>
    {
        g.rewardedTxt = game.Runtime.CreateObject("GiftText").AddComponent<Engine.Widgets.Label>();
        g.watchTxt = game.Runtime.CreateObject("WatchText").AddComponent<Engine.Widgets.Label>();
        g.watchButton = game.Runtime.CreateObject("Watch");
        g.giftButton = game.Runtime.CreateObject("GiftButton");
    });
}
