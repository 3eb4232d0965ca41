using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Platform.Services;
using Hollowtide.Game.Core;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Tests.Services;

public sealed class AdmobControllerTests
{
    [Fact]
    public void A_second_controller_removes_itself_and_the_first_keeps_its_loaded_adverts()
    {
        var ads = new AdGame();
        var second = ads.Game.Spawn<AdmobController>("Second");
        ads.Settle();

        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(ads.Controller, AdmobController.Instance);
        Assert.True(ads.Controller.isRewardedVideoAdReady() && ads.Controller.isTRewardedInterstitialAdReady());
        // The second asked for nothing: one load line of each format, from the first.
        Assert.Equal((1, 1), (ads.Lines("Loading the rewarded ad."), ads.Lines("Loading the rewarded interstitial ad.")));
    }

    [Theory]
    [InlineData(true, 200)]
    [InlineData(false, 0)]
    public void A_rewarded_video_pays_exactly_200_when_watched_to_the_end_and_nothing_when_closed_early(bool watched, int paid)
    {
        var ads = new AdGame();
        // The starting balance is not zero, so a payout that replaced the balance instead of
        // adding to it would show: 30 + 200 = 230 when watched, 30 when closed early.
        GlobalValue.SavedCoins = 30;
        var results = new List<bool>();
        // Collecting the results in a list checks their number as well as their value: one video
        // must raise AdResult exactly once.
        AdmobController.AdResult += results.Add;

        ads.Controller.WatchRewardedVideoAd();
        // Closing before the countdown ends is refused: it is not the end of the video.
        ads.Network.Current!.Close();
        Assert.True(ads.Network.IsShowingAd);
        if (watched)
        {
            ads.WatchToTheEnd();
        }
        else
        {
            ads.SkipNow();
        }

        Assert.Equal(30 + paid, GlobalValue.SavedCoins);
        Assert.Equal([watched], results);
        // Either way the next video is loaded and ready.
        Assert.Equal(2, ads.Lines("Loading the rewarded ad."));
        Assert.True(ads.Controller.isRewardedVideoAdReady());
        Assert.True(ads.Game.LogLines.Contains(LogLevel.Info, "Rewarded Ad full screen content closed."));
    }

    [Fact]
    public void Quitting_with_no_rewarded_interstitial_loaded_quits_at_once()
    {
        // With the Empty behaviour the load ends in "No fill.", so there is no advert to wait for
        // and the quit must not depend on a reward.
        var ads = new AdGame(StandInAdBehaviour.Empty);

        ads.Controller.ForceShowRewardedInterstitialAd();

        Assert.True(ads.Game.Runtime.Application.QuitRequested);
        Assert.False(ads.Network.IsShowingAd);
        Assert.True(ads.Game.LogLines.Contains(LogLevel.Error, "rewarded interstitial ad failed to load an ad with error : No fill."));
    }

    [Fact]
    public void Quitting_with_the_advert_loaded_stays_when_it_is_skipped_and_quits_on_its_reward()
    {
        var ads = new AdGame();

        ads.Controller.ForceShowRewardedInterstitialAd();
        ads.SkipNow();
        Assert.False(ads.Game.Runtime.Application.QuitRequested);

        // This works only if the skip above led to a fresh load. Without one the controller would
        // quit at once, as in the test before, and the reward line checked below would be missing.
        ads.Controller.ForceShowRewardedInterstitialAd();
        ads.WatchToTheEnd();
        Assert.True(ads.Game.Runtime.Application.QuitRequested);
        Assert.True(ads.Game.LogLines.Contains(LogLevel.Info, "Rewarded interstitial ad rewarded the user. Type: coins, amount: 1."));
    }

    [Fact]
    public void An_interstitial_that_fails_to_open_logs_the_error_and_loads_again_at_once()
    {
        // FailShow lets the load succeed and fails only the show, so the failure arrives after the
        // controller has reported the advert as ready.
        var ads = new AdGame(StandInAdBehaviour.FailShow);
        ads.Controller.RequestInterstitial();
        ads.Settle();
        Assert.True(ads.Game.LogLines.Contains(LogLevel.Info, "Interstitial ad loaded with response : house advert (Interstitial, unit 'i')"));

        // The result is true although the show fails: it tells that a show was begun, and the
        // error is looked for only after the next step.
        Assert.True(ads.Controller.ForceShowInterstitialAd());
        ads.Game.Step();

        Assert.True(ads.Game.LogLines.Contains(LogLevel.Error, "Interstitial ad failed to open full screen content with error : The stand-in network was told to fail every show."));
        // One line comes from the request above and one from the reload. The count is read before
        // Settle, which proves that the reload starts without waiting.
        Assert.Equal(2, ads.Lines("Loading the interstitial ad."));
        ads.Settle();
        Assert.True(ads.Controller.isInterstitialAdReady());
    }

    [Fact]
    public void An_interstitial_marks_the_level_as_watching_while_it_shows_and_loads_the_next_when_closed()
    {
        var ads = new AdGame();
        var level = ads.Level(GameState.GameOver);
        ads.Controller.RequestInterstitial();
        ads.Settle();

        ads.Controller.ForceShowInterstitialAd();
        // No step lies between the show and this check, so the flag has to be set within the call
        // itself.
        Assert.True(level.isWatchingAd);
        Assert.True(ads.Game.LogLines.Contains(LogLevel.Info, "Interstitial ad full screen content opened."));
        ads.SkipNow();

        Assert.False(level.isWatchingAd);
        Assert.True(ads.Game.LogLines.Contains(LogLevel.Info, "Interstitial Ad full screen content closed."));
        // The test makes no second request, so a ready advert here can only come from the load
        // begun on closing.
        Assert.True(ads.Controller.isInterstitialAdReady());
    }

    [Fact]
    public void The_banner_is_requested_at_start_only_with_useBanner_and_shows_once_loaded()
    {
        var ads = new AdGame();
        Assert.Null(ads.Controller.bannerView);

        var game = new GameFixture();
        StandInAdNetwork.Install(game.Runtime).LoadSeconds = AdGame.LoadSeconds;
        // useBanner is set in the spawn callback, before the first step, because the banner is
        // requested as the controller starts.
        var controller = game.Spawn<AdmobController>("AdmobController", c => c.useBanner = true);
        game.Step();
        // After one step the view exists but its load is still running; the ten steps that follow
        // are enough to finish it.
        Assert.False(controller.bannerView!.IsShown);
        game.Step(10);
        Assert.Equal(BannerPosition.Bottom, controller.bannerView.Position);
        Assert.True(controller.bannerView.IsShown);
    }
}
