using Hollowtide.Engine.Platform.Services;
using Hollowtide.Game.Autoplay;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Tests.Services;

public sealed class AdPacingTests
{
    [Fact]
    public void Of_four_wins_in_a_run_the_first_and_the_fourth_ask_for_an_interstitial_shown_the_next_frame()
    {
        var ads = new AdGame();
        var shown = new List<int>();
        for (var win = 1; win <= 4; win++)
        {
            // Each win gets its own level, destroyed at the end of the turn, while the ads manager
            // lives on; the count of wins must therefore outlast the level.
            var level = ads.Level();
            ads.Settle();
            level.Victory();
            ads.Game.Step();
            if (ads.Network.Current is { Format: AdFormat.Interstitial } advert)
            {
                shown.Add(win);
                advert.Skip();
            }

            ads.Game.Runtime.Destroy(level.GameObject);
            ads.Settle();
        }

        Assert.Equal([1, 4], shown);
        Assert.Equal(2, ads.Lines("SHOW NORMAL AD Success"));
    }

    [Fact]
    public void Every_level_loads_an_interstitial_one_frame_in_and_a_game_over_shows_it_0_8_s_later()
    {
        var ads = new AdGame();
        var level = ads.Level();
        Assert.Equal(0, ads.Lines("Loading the interstitial ad."));
        ads.Game.Step();
        Assert.Equal(1, ads.Lines("Loading the interstitial ad."));
        ads.Settle();

        level.GameOver();
        // The repeated call must not ask for a second advert, which the single log line at the end
        // confirms.
        level.GameOver();
        // At 60 frames a second this is 0.75 s, just short of the 0.8 s delay; five more frames
        // make 0.83 s.
        ads.Game.Step(45);
        Assert.False(ads.Network.IsShowingAd);
        ads.Game.Step(5);

        Assert.Equal(AdFormat.Interstitial, ads.Network.Current?.Format);
        Assert.Equal(1, ads.Lines("SHOW NORMAL AD GameOver"));
    }

    [Fact]
    public void No_full_screen_advert_shows_while_the_level_is_being_played()
    {
        var ads = new AdGame(rewardedUnit: AD_NETWORK.Admob);
        var level = ads.Level(GameState.Playing);
        // Gives the loads time to finish, so that a missing advert is due to the state Playing and
        // not to an empty network.
        ads.Settle();

        ads.Ads.ShowNormalAd(GameState.Success);
        ads.Ads.ShowRewardedAds();
        ads.Game.Step(60);

        Assert.False(ads.Network.IsShowingAd);
        Assert.Equal(GameState.Playing, level.State);
    }

    [Theory]
    [InlineData(AD_NETWORK.Admob, false)]
    [InlineData(AD_NETWORK.Video, false)]
    [InlineData(AD_NETWORK.Admob, true)]
    [InlineData(AD_NETWORK.Video, true)]
    public void An_offer_shows_its_button_and_the_payout_only_while_its_network_holds_a_video(AD_NETWORK network, bool loaded)
    {
        var ads = new AdGame(loaded ? StandInAdBehaviour.Fill : StandInAdBehaviour.Empty, rewardedUnit: network);
        var offer = Offer(ads.Game);
        ads.Game.Step();

        Assert.Equal(loaded, ads.Ads.isRewardedAdReady());
        Assert.Equal(loaded, offer.but!.ActiveSelf);
        Assert.Equal(loaded ? "+200" : "NO AD AVAILABLE NOW!", offer.rewardedTxt!.text);
    }

    [Fact]
    public void A_second_video_of_the_second_service_waits_until_the_first_has_ended()
    {
        var ads = new AdGame();
        ads.Video.ShowRewardedAd();
        var first = ads.Network.Current;
        Assert.False(ads.Video.allowWatch);

        // With the first video still open this request must change nothing. Once it is skipped and
        // the frames have settled, watching is allowed again and a video is ready.
        ads.Video.ShowRewardedAd();
        Assert.Same(first, ads.Network.Current);
        ads.SkipNow();

        Assert.True(ads.Video.allowWatch);
        Assert.True(ads.Video.IsRewardedReady);
    }

    [Fact]
    public void The_end_panel_waits_for_the_advert_over_it_to_close()
    {
        var ads = new AdGame();
        var level = ads.Level();
        var fail = ads.Game.Runtime.CreateObject("Fail");
        var menus = ads.Game.Spawn<MenuManager>("Menus", m => m.FailUI = fail);
        ads.Settle();
        level.StartGame();

        level.GameOver();
        // Two seconds are well past the delay before the advert, so only the open advert can still
        // hold the panel back.
        ads.Game.Step(120);
        Assert.True(ads.Network.IsShowingAd);
        Assert.False(fail.ActiveSelf);

        ads.SkipNow();
        Assert.True(fail.ActiveSelf);
        Assert.True(menus.EndPanelShown);
    }

    [Fact]
    public void The_bots_skip_every_advert_the_moment_it_opens()
    {
        var ads = new AdGame();
        AutoplayBot.Install(ads.Game.Runtime);
        // Starts from zero so that any payout would show: a skipped video must not pay.
        GlobalValue.SavedCoins = 0;

        ads.Controller.WatchRewardedVideoAd();
        ads.Game.Step();

        Assert.False(ads.Network.IsShowingAd);
        Assert.Equal(0, GlobalValue.SavedCoins);
    }

    internal static VideoAdsitem Offer(GameFixture game) => game.Spawn<VideoAdsitem>("Offer", o =>
    {
        o.but = game.Runtime.CreateObject("Button");
        o.rewardedTxt = game.Runtime.CreateObject("Label").AddComponent<Engine.Widgets.Label>();
    });
}
