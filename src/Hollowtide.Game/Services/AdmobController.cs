using Hollowtide.Engine.Core;
using Hollowtide.Engine.Platform.Services;
using Hollowtide.Game.Core;
using Hollowtide.Game.Run;

namespace Hollowtide.Game.Services;

#pragma warning disable IDE1006 // The game's established member names (rewardedAd, getRewarded, isRewardedAdReady) are kept as they are.

/// <summary>
/// The one object that talks to the mobile ad network: it keeps one loaded advertisement of each full-screen
/// format (interstitial, rewarded, rewarded interstitial) and the banner, reloads them, shows them on request
/// and pays the coins of a watched rewarded video. One lives for the whole run; a later copy removes itself.
/// </summary>
public sealed class AdmobController : Behaviour
{
    /// <summary>Coins a rewarded video pays when watched to its end: the one payout of every rewarded video.</summary>
    public const int RewardCoins = 200;

    public bool useBanner;

    public BannerPosition bannerPosition = BannerPosition.Bottom;

    /// <summary>The network's application identifier (a setting).</summary>
    public string appId = "";

    /// <summary>Ad unit identifiers of the four formats (settings).</summary>
    public string androidBanner = "";

    public string interstitialUnitId = "";
    public string rewardedUnitId = "";
    public string rewardedInterstitialUnitId = "";

    /// <summary>The keyword every full-screen request carries (a setting).</summary>
    public string keyword = "";

    private IAdNetwork? _network;
    private bool _duplicate;
    private bool _rewardEarned;

    /// <summary>The end of a rewarded video: true once watched and paid, false when skipped, closed early or failed.</summary>
    public static event Action<bool>? AdResult
    {
        add => AdEvents.Current.Admob += value;
        remove => AdEvents.Current.Admob -= value;
    }

    /// <summary>The controller of this run, or none.</summary>
    public static AdmobController? Instance => RunSingleton<AdmobController>.Get();

    public IBannerAd? bannerView { get; private set; }

    public IFullScreenAd? interstitialAd { get; private set; }

    public IFullScreenAd? rewardedAd { get; private set; }

    public IFullScreenAd? _rewardedInterstitialAd { get; private set; }

    private IAdNetwork Network => _network ??= AdServices.Network(Runtime);

    public void RequestBanner()
    {
        bannerView?.Destroy();
        bannerView = Network.CreateBanner(androidBanner, bannerPosition);
    }

    public void ShowBanner(bool show)
    {
        if (show)
        {
            bannerView?.Show();
        }
        else
        {
            bannerView?.Hide();
        }
    }

    public void RequestInterstitial() => Load(AdFormat.Interstitial);

    public bool isInterstitialAdReady() => interstitialAd?.CanShowAd() ?? false;

    /// <summary>Shows the loaded interstitial if it can be shown; true when shown.</summary>
    public bool ForceShowInterstitialAd()
    {
        if (!isInterstitialAdReady())
        {
            return false;
        }

        interstitialAd!.Show();
        return true;
    }

    public void RequestRewardedVideo() => Load(AdFormat.Rewarded);

    public bool isRewardedVideoAdReady() => rewardedAd?.CanShowAd() ?? false;

    /// <summary>Shows the rewarded video if it can be shown; watched to its end it pays <see cref="RewardCoins"/>.</summary>
    public void WatchRewardedVideoAd()
    {
        if (isRewardedVideoAdReady())
        {
            _rewardEarned = false;
            rewardedAd!.Show(_ => HandleUserEarnedReward());
        }
    }

    public void RequestRewardedInterstitial() => Load(AdFormat.RewardedInterstitial);

    public bool isTRewardedInterstitialAdReady() => _rewardedInterstitialAd?.CanShowAd() ?? false;

    /// <summary>The way out with an ad: quits on the ad's reward, or at once when none is ready. Closing early stays.</summary>
    public void ForceShowRewardedInterstitialAd()
    {
        if (!isTRewardedInterstitialAdReady())
        {
            Application.Quit();
            return;
        }

        _rewardedInterstitialAd!.Show(reward =>
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Rewarded interstitial ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
            Application.Quit();
        });
    }

    /// <summary>Attaches the full-screen handlers of <paramref name="ad"/>'s format.</summary>
    public void RegisterReloadHandler(IFullScreenAd ad)
    {
        switch (ad.Format)
        {
            case AdFormat.Interstitial:
                ad.Opened += () =>
                {
                    SetWatching(true);
                    Log.Info("Interstitial ad full screen content opened.");
                };
                ad.Closed += () =>
                {
                    Log.Info("Interstitial Ad full screen content closed.");
                    SetWatching(false);
                    RequestInterstitial();
                };
                ad.FailedToOpen += error =>
                {
                    Log.Error("Interstitial ad failed to open full screen content with error : " + error);
                    RequestInterstitial();
                };
                break;
            case AdFormat.Rewarded:
                ad.Opened += () => SetWatching(true);
                ad.Closed += () =>
                {
                    Log.Info("Rewarded Ad full screen content closed.");
                    SetWatching(false);
                    if (!_rewardEarned)
                    {
                        RaiseAdResult(false);
                    }

                    RequestRewardedVideo();
                };
                ad.FailedToOpen += error =>
                {
                    Log.Error("Rewarded ad failed to open full screen content with error : " + error);
                    RaiseAdResult(false);
                    RequestRewardedVideo();
                };
                break;
            case AdFormat.RewardedInterstitial:
                ad.Opened += () => SetWatching(true);
                ad.Closed += () =>
                {
                    Log.Info("Rewarded interstitial ad full screen content closed.");
                    SetWatching(false);
                    RequestRewardedInterstitial();
                };
                ad.FailedToOpen += error =>
                {
                    Log.Error("Rewarded interstitial ad failed to open full screen content with error : " + error);
                    RequestRewardedInterstitial();
                };
                break;
        }
    }

    /// <summary>The one payout of a watched rewarded video, whichever network showed it: <see cref="RewardCoins"/> coins and the purchase sound.</summary>
    public static void PayRewardedVideo()
    {
        GlobalValue.SavedCoins += RewardCoins;
        SoundManager.PlaySfx(SoundManager.Instance?.soundPurchased);
    }

    protected override void Awake()
    {
        if (Instance is { } first && first != this)
        {
            _duplicate = true;
            Destroy(GameObject);
            return;
        }

        RunSingleton<AdmobController>.Set(this);
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (_duplicate)
        {
            return;
        }

        Network.Initialize(appId, () =>
        {
            RequestRewardedVideo();
            RequestRewardedInterstitial();
        });
        if (useBanner)
        {
            RequestBanner();
        }
    }

    protected override void OnDestroy()
    {
        if (!_duplicate)
        {
            RunSingleton<AdmobController>.Clear(this);
        }
    }

    // The next video loads when this one closes: a load now would throw away the video still on the screen.
    private void HandleUserEarnedReward()
    {
        _rewardEarned = true;
        PayRewardedVideo();
        RaiseAdResult(true);
    }

    private void RaiseAdResult(bool isWatched) => AdEvents.Of(Runtime).Admob?.Invoke(isWatched);

    // Every full-screen format covers the game: the end panels wait while any of them shows.
    private static void SetWatching(bool watching)
    {
        if (GameManager.Instance is { } game)
        {
            game.isWatchingAd = watching;
        }
    }

    private void Load(AdFormat format)
    {
        var (name, unit) = format switch
        {
            AdFormat.Interstitial => ("interstitial", interstitialUnitId),
            AdFormat.Rewarded => ("rewarded", rewardedUnitId),
            _ => ("rewarded interstitial", rewardedInterstitialUnitId),
        };

        Held(format)?.Destroy();
        SetHeld(format, null);
        Log.Info($"Loading the {name} ad.");
        Network.Load(format, unit, keyword, (ad, error) =>
        {
            if (IsDestroyed)
            {
                ad?.Destroy();
                return;
            }

            if (ad is null || error is not null)
            {
                Log.Error(LoadFailedLine(format) + (error ?? "no ad returned"));
                return;
            }

            Log.Info(LoadedLine(format) + ad.ResponseInfo);
            SetHeld(format, ad);
            RegisterReloadHandler(ad);
        });
    }

    private static string LoadFailedLine(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial ad failed to load an ad with error : ",
        AdFormat.Rewarded => "Rewarded ad failed to load an ad with error : ",
        _ => "rewarded interstitial ad failed to load an ad with error : ",
    };

    private static string LoadedLine(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "Interstitial ad loaded with response : ",
        AdFormat.Rewarded => "Rewarded ad loaded with response : ",
        _ => "Rewarded interstitial ad loaded with response : ",
    };

    private IFullScreenAd? Held(AdFormat format) => format switch
    {
        AdFormat.Interstitial => interstitialAd,
        AdFormat.Rewarded => rewardedAd,
        _ => _rewardedInterstitialAd,
    };

    private void SetHeld(AdFormat format, IFullScreenAd? ad)
    {
        switch (format)
        {
            case AdFormat.Interstitial:
                interstitialAd = ad;
                break;
            case AdFormat.Rewarded:
                rewardedAd = ad;
                break;
            default:
                _rewardedInterstitialAd = ad;
                break;
        }
    }
}
