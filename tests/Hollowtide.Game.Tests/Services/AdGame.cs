using Hollowtide.Engine.Platform.Services;
using Hollowtide.Game.Core;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Tests.Services;

/// <summary>A game with the run's ad objects on the stand-in network: loads take 0.1 s, adverts count down 1 s.</summary>
internal sealed class AdGame
{
    public const float LoadSeconds = 0.1f;
    public const float Countdown = 1f;

    public AdGame(StandInAdBehaviour behaviour = StandInAdBehaviour.Fill, AD_NETWORK rewardedUnit = AD_NETWORK.Video, AD_NETWORK adGameOverUnit = AD_NETWORK.Admob)
    {
        Network = StandInAdNetwork.Install(Game.Runtime);
        (Network.Behaviour, Network.LoadSeconds, Network.CountdownSeconds) = (behaviour, LoadSeconds, Countdown);
        Controller = Game.Spawn<AdmobController>("AdmobController", c => (c.interstitialUnitId, c.rewardedUnitId, c.rewardedInterstitialUnitId) = ("i", "r", "ri"));
        Ads = Game.Spawn<AdsManager>("AdsManager", a => (a.rewardedUnit, a.adGameOverUnit) = (rewardedUnit, adGameOverUnit));
        Video = Game.Spawn<VideoAds>("VideoAds", v => v.gameId = "video");
        Settle();
    }

    public GameFixture Game { get; } = new();

    public StandInAdNetwork Network { get; }

    public AdmobController Controller { get; }

    public AdsManager Ads { get; }

    public VideoAds Video { get; }

    /// <summary>Runs frames until every load asked for so far has come back.</summary>
    public void Settle() => Game.Step((int)MathF.Ceiling(LoadSeconds * 60f) + 3);

    /// <summary>Watches the advert on the screen to its end and closes it.</summary>
    public void WatchToTheEnd()
    {
        var showing = Network.Current ?? throw new InvalidOperationException("no advert is showing");
        Game.Step((int)MathF.Ceiling(Countdown * 60f) + 1);
        showing.Close();
        Settle();
    }

    public void SkipNow()
    {
        (Network.Current ?? throw new InvalidOperationException("no advert is showing")).Skip();
        Settle();
    }

    public int Lines(string message) => Game.LogLines.Lines.Count(l => l.Message == message);

    public GameManager Level(GameState state = GameState.Menu)
    {
        var level = Game.Spawn<GameManager>("GameManager");
        level.State = state;
        return level;
    }
}
