namespace Hollowtide.Engine.Platform.Services;

/// <summary>The four kinds of advertisement a network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    Bottom,
    Top,
}

/// <summary>What a watched rewarded advertisement grants, as the network reports it.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>
/// An advertising network: initialised once with the game's identifier, it loads advertisements of each
/// format by unit identifier and shows them. Every callback arrives on the game's main thread, in a later
/// frame than the call that asked for it, as the mobile networks deliver theirs.
/// </summary>
public interface IAdNetwork
{
    /// <summary>True while a full-screen advertisement covers the game.</summary>
    bool IsShowingAd { get; }

    /// <summary>Starts the network; <paramref name="onInitialized"/> runs once it is ready to load.</summary>
    void Initialize(string appId, Action onInitialized);

    /// <summary>
    /// Loads one full-screen advertisement of <paramref name="format"/> for <paramref name="unitId"/>, with the
    /// request keyword; <paramref name="onLoaded"/> gets the advertisement, or none and the error text.
    /// </summary>
    void Load(AdFormat format, string unitId, string keyword, Action<IFullScreenAd?, string?> onLoaded);

    /// <summary>Makes a banner for <paramref name="unitId"/>; it loads and shows itself once loaded.</summary>
    IBannerAd CreateBanner(string unitId, BannerPosition position);
}

/// <summary>One loaded full-screen advertisement: shown at most once, then it is spent.</summary>
public interface IFullScreenAd
{
    AdFormat Format { get; }

    string UnitId { get; }

    /// <summary>The network's description of the response that filled the request.</summary>
    string ResponseInfo { get; }

    event Action? Opened;

    event Action? Closed;

    event Action<string>? FailedToOpen;

    /// <summary>The advertisement earned money: value in millionths of the currency, and the currency code.</summary>
    event Action<long, string>? Paid;

    event Action? Impression;

    event Action? Clicked;

    /// <summary>True while the advertisement is loaded, unspent, and nothing else covers the screen.</summary>
    bool CanShowAd();

    /// <summary>Shows it; <paramref name="onReward"/> runs once if the player watches a rewarded format to its end.</summary>
    void Show(Action<AdReward>? onReward = null);

    /// <summary>Lets it go: it can no longer be shown and raises nothing more.</summary>
    void Destroy();
}

/// <summary>A banner advertisement that stays on screen while shown.</summary>
public interface IBannerAd
{
    BannerPosition Position { get; }

    bool IsLoaded { get; }

    /// <summary>True while loaded and not hidden.</summary>
    bool IsShown { get; }

    void Show();

    void Hide();

    void Destroy();
}
