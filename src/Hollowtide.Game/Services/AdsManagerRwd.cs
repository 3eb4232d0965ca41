/*
 * Runs one rewarded video after another in a cycle. Start initialises the network, whose callback
 * begins the first load; a successful load stores the ad in rewardedAd and attaches its handlers.
 * When that ad closes or fails to open, the handlers start the next load.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Platform.Services;

namespace Hollowtide.Game.Services;

#pragma warning disable IDE1006 // The game's established member names (rewardedAd, getRewarded, isRewardedAdReady) are kept as they are.

/// <summary>
/// A self-contained rewarded video on the mobile network, for a button of its own: it loads when the
/// network is ready and again after every show. Watched to its end it pays through the one payout.
/// </summary>
public sealed class AdsManagerRwd : Behaviour
{
    /// <summary>The ad unit identifier (a setting).</summary>
    public string _adUnitId = "";

    private IAdNetwork? _network;

    /// <summary>
    /// Null until a load succeeds, and null again from the start of each new load.
    /// </summary>
    public IFullScreenAd? rewardedAd { get; private set; }

    private IAdNetwork Network => _network ??= AdServices.Network(Runtime);

    public void LoadRewardedAd()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
        Log.Info("Loading the rewarded ad.");
        Network.Load(AdFormat.Rewarded, _adUnitId, "", (ad, error) =>
        {
            // The load's answer can come after this component is destroyed; the ad is then
            // released here, as nothing would be left to hold it.
            if (IsDestroyed)
            {
                ad?.Destroy();
                return;
            }

            // A failed load leaves rewardedAd null, so ShowRewardedAd does nothing until a later
            // load succeeds.
            if (ad is null)
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + error);
                return;
            }

            Log.Info("Rewarded ad loaded with response : " + ad.ResponseInfo);
            rewardedAd = ad;
            RegisterEventHandlers(ad);
        });
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd is { } ad && ad.CanShowAd())
        {
            // Payment hangs on this callback, not on Closed, so closing alone pays nothing; the
            // callback's own argument is ignored.
            ad.Show(_ => AdmobController.PayRewardedVideo());
        }
    }

    protected override void Start() => Network.Initialize("", LoadRewardedAd);

    /// <summary>
    /// Handlers belong to one ad object, so each newly loaded ad needs them attached again.
    /// </summary>
    private void RegisterEventHandlers(IFullScreenAd ad)
    {
        ad.Paid += (value, currency) => Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", value, currency));
        ad.Impression += () => Log.Info("Rewarded ad recorded an impression.");
        ad.Clicked += () => Log.Info("Rewarded ad was clicked.");
        ad.Opened += () => Log.Info("Rewarded ad full screen content opened.");
        ad.Closed += () =>
        {
            Log.Info("Rewarded ad full screen content closed.");
            LoadRewardedAd();
        };
        ad.FailedToOpen += error =>
        {
            Log.Error("Rewarded ad failed to open full screen content with error : " + error);
            LoadRewardedAd();
        };
    }
}
