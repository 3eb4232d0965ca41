using Hollowtide.Engine.Core;
using Hollowtide.Engine.Platform.Services;
using Hollowtide.Game.Core;
using Hollowtide.Game.Run;

namespace Hollowtide.Game.Services;

#pragma warning disable CA1707, IDE1006 // The game's established names (VIDEO_ANDROID_ID, gameId).

/// <summary>
/// The second ad service: one placement, loaded when the service is ready and again after every show,
/// shown as a rewarded video or as an interstitial. Its results reach <see cref="AdResult"/>.
/// </summary>
public sealed class VideoAds : Behaviour
{
    /// <summary>The service's game identifiers (settings).</summary>
    public string VIDEO_ANDROID_ID = "";

    public string VIDEO_IOS_ID = "";

    public bool isTestMode = true;

    /// <summary>The placement loaded and shown (a setting).</summary>
    public string gameId = "";

    /// <summary>False from a rewarded show until it ends: a second show waits.</summary>
    [RuntimeState]
    public bool allowWatch = true;

    private IAdNetwork? _network;
    private IFullScreenAd? _loaded;
    private bool _duplicate;
    private bool _showingRewarded;
    private bool _finished;

    public delegate void RewardedAdResult(WatchAdResult result);

    public static event RewardedAdResult? AdResult
    {
        add => AdEvents.Current.Video += value;
        remove => AdEvents.Current.Video -= value;
    }

    /// <summary>The service of this run, or none.</summary>
    public static VideoAds? Instance => RunSingleton<VideoAds>.Get();

    /// <summary>True when a rewarded show could start now: the placement is loaded and no show of ours runs.</summary>
    public bool IsRewardedReady => allowWatch && (_loaded?.CanShowAd() ?? false);

    private IAdNetwork Network => _network ??= AdServices.Network(Runtime);

    /// <summary>Shows the placement as an interstitial; true when shown.</summary>
    public bool ForceShowNormalAd()
    {
        if (!(_loaded?.CanShowAd() ?? false))
        {
            return false;
        }

        _showingRewarded = false;
        _loaded!.Show();
        return true;
    }

    public void ShowNormalAd()
    {
        Log.Info("showing ad!!");
        ForceShowNormalAd();
    }

    public void LoadAd()
    {
        Log.Info("Loading Rewarded!!");
        _loaded?.Destroy();
        _loaded = null;
        Network.Load(AdFormat.Rewarded, gameId, "", OnLoaded);
    }

    /// <summary>Shows the placement as a rewarded video, unless one of ours is already showing.</summary>
    public void ShowRewardedAd()
    {
        if (!allowWatch || Network.IsShowingAd || !(_loaded?.CanShowAd() ?? false))
        {
            return;
        }

        _showingRewarded = true;
        _finished = false;
        allowWatch = false;
        _loaded!.Show(_ => _finished = true);
    }

    public void ShowRewardVideo() => ShowRewardedAd();

    protected override void Awake()
    {
        if (Instance is { } first && first != this)
        {
            _duplicate = true;
            Destroy(GameObject);
            return;
        }

        RunSingleton<VideoAds>.Set(this);
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (!_duplicate)
        {
            Network.Initialize(VIDEO_ANDROID_ID, LoadAd);
        }
    }

    protected override void OnDestroy()
    {
        if (!_duplicate)
        {
            RunSingleton<VideoAds>.Clear(this);
        }
    }

    private void OnLoaded(IFullScreenAd? ad, string? error)
    {
        if (IsDestroyed)
        {
            ad?.Destroy();
            return;
        }

        if (ad is null)
        {
            Log.Error("Rewarded load failure : " + error);
            return;
        }

        Log.Info("Rewarded loaded!!");
        _loaded = ad;
        ad.Opened += () =>
        {
            Log.Info("Rewarded show start");
            SetWatching(true);
        };
        ad.Clicked += () => Log.Info("Rewarded clicked");
        ad.Closed += OnClosed;
        ad.FailedToOpen += message =>
        {
            Log.Info("Rewarded show failure");
            allowWatch = true;
            if (_showingRewarded)
            {
                Log.Error("The ad failed to be shown.");
                Deliver(WatchAdResult.Failed);
            }

            LoadAd();
        };
    }

    private void OnClosed()
    {
        SetWatching(false);
        if (_showingRewarded)
        {
            if (_finished)
            {
                Log.Info("Rewarded show complete , Distribute the rewards");
                Log.Info("The ad was successfully shown.");
            }
            else
            {
                Log.Info("The ad was skipped before reaching the end.");
            }

            allowWatch = true;
            Deliver(_finished ? WatchAdResult.Finished : WatchAdResult.Skipped);
        }

        LoadAd();
    }

    private void Deliver(WatchAdResult result)
    {
        _showingRewarded = false;
        AdEvents.Of(Runtime).Video?.Invoke(result);
    }

    private static void SetWatching(bool watching)
    {
        if (GameManager.Instance is { } game)
        {
            game.isWatchingAd = watching;
        }
    }
}
