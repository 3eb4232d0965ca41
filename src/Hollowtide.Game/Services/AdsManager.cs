using System.Collections;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Run;

namespace Hollowtide.Game.Services;

#pragma warning disable IDE1006 // The game's established member names (rewardedAd, getRewarded, isRewardedAdReady) are kept as they are.

/// <summary>
/// What gameplay and the menus ask for advertisements: the paced interstitials of game over and victory,
/// rewarded videos on the network chosen for them, and one result event for the offers. Full-screen
/// advertisements show only while no level is being played. One lives for the whole run.
/// </summary>
public sealed class AdsManager : Behaviour
{
    /// <summary>Game seconds between a game over and its interstitial.</summary>
    public const float GameOverDelay = 0.8f;

    /// <summary>The network that serves rewarded videos.</summary>
    public AD_NETWORK rewardedUnit = AD_NETWORK.Video;

    /// <summary>The network that serves the interstitials of game over and victory.</summary>
    public AD_NETWORK adGameOverUnit = AD_NETWORK.Video;

    private bool _duplicate;

    /// <summary>Raised when a rewarded video asked for here ends: watched or not, and the coins its one payout paid.</summary>
    public delegate void RewardedAdResult(bool isSuccess, int rewarded);

    public static event RewardedAdResult? AdResult
    {
        add => AdEvents.Current.Manager += value;
        remove => AdEvents.Current.Manager -= value;
    }

    /// <summary>The manager of this run, or none.</summary>
    public static AdsManager? Instance => RunSingleton<AdsManager>.Get();

    /// <summary>Coins reported with a watched video: exactly what its one payout pays, so the offers' labels tell the truth.</summary>
    public int getRewarded => AdmobController.RewardCoins;

    /// <summary>Asks for the interstitial of a level's end: 0.8 s after a game over, the next frame after a victory.</summary>
    public void ShowNormalAd(GameState state)
    {
        Log.Info("SHOW NORMAL AD " + state);
        StartRoutine(ShowNormalAdCo(state == GameState.GameOver ? GameOverDelay : 0f));
    }

    /// <summary>Shows a rewarded video on <see cref="rewardedUnit"/>.</summary>
    public void ShowRewardedAds() => ShowRewardedAds(rewardedUnit);

    /// <summary>Shows a rewarded video on <paramref name="network"/>, when one is ready and no level is being played.</summary>
    public void ShowRewardedAds(AD_NETWORK network)
    {
        if (!isRewardedAdReady(network) || PlayIsRunning())
        {
            return;
        }

        if (network == AD_NETWORK.Video)
        {
            VideoAds.AdResult -= VideoAds_AdResult;
            VideoAds.AdResult += VideoAds_AdResult;
            VideoAds.Instance!.ShowRewardedAd();
        }
        else
        {
            AdmobController.AdResult -= AdmobController_AdResult;
            AdmobController.AdResult += AdmobController_AdResult;
            AdmobController.Instance!.WatchRewardedVideoAd();
        }
    }

    /// <summary>Whether <see cref="rewardedUnit"/> holds a rewarded video it can show now.</summary>
    public bool isRewardedAdReady() => isRewardedAdReady(rewardedUnit);

    public static bool isRewardedAdReady(AD_NETWORK network) => network == AD_NETWORK.Video
        ? VideoAds.Instance?.IsRewardedReady ?? false
        : AdmobController.Instance?.isRewardedVideoAdReady() ?? false;

    public void ShowAdmobBanner(bool show) => AdmobController.Instance?.ShowBanner(show);

    public void AdmobController_AdResult(bool isWatched)
    {
        AdmobController.AdResult -= AdmobController_AdResult;
        Raise(isWatched);
    }

    /// <summary>The second service's video ended; a finished one is paid here, through the one payout.</summary>
    public void VideoAds_AdResult(WatchAdResult result)
    {
        VideoAds.AdResult -= VideoAds_AdResult;
        var watched = result == WatchAdResult.Finished;
        if (watched)
        {
            AdmobController.PayRewardedVideo();
        }

        Raise(watched);
    }

    protected override void Awake()
    {
        if (Instance is { } first && first != this)
        {
            _duplicate = true;
            Destroy(GameObject);
            return;
        }

        RunSingleton<AdsManager>.Set(this);
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (!_duplicate)
        {
            RunSingleton<AdsManager>.Clear(this);
        }
    }

    // A full-screen advertisement in the middle of play would cost the player the level.
    private static bool PlayIsRunning() => GameManager.Instance is { State: GameState.Playing or GameState.Pause };

    private void Raise(bool isSuccess) => AdEvents.Of(Runtime).Manager?.Invoke(isSuccess, isSuccess ? getRewarded : 0);

    private IEnumerator ShowNormalAdCo(float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }
        else
        {
            yield return null;
        }

        if (PlayIsRunning())
        {
            yield break;
        }

        if (adGameOverUnit == AD_NETWORK.Video)
        {
            VideoAds.Instance?.ForceShowNormalAd();
        }
        else
        {
            AdmobController.Instance?.ForceShowInterstitialAd();
        }
    }
}
