using System.Globalization;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Services;

/// <summary>
/// The game-over panel's gift: a rewarded video on the mobile network, paid by the one payout, and a small
/// gift of coins without a video that can be taken once each time the panel shows.
/// </summary>
public sealed class GiftVideoAd : Behaviour
{
    /// <summary>The gift's label: "+" and the coins of the gift without a video.</summary>
    public Label? rewardedTxt;

    /// <summary>Coins of the gift without a video.</summary>
    public int getRewarded = 5;

    /// <summary>The video button and its label, which shows what the video pays.</summary>
    public GameObject? watchButton;

    public Label? watchTxt;

    /// <summary>Colour of <see cref="watchTxt"/> while no video is loaded and it stands on the panel, not on its button.</summary>
    public Color noAdColor = new(0.96f, 0.94f, 0.87f, 1f);

    /// <summary>The button of the gift without a video; hidden once taken.</summary>
    public GameObject? giftButton;

    private bool _claimed;
    private bool _waiting;
    private bool _shownReady;
    private int _shownLang = -1;
    private Color _readyColor;

    /// <summary>True once this showing's gift without a video was taken.</summary>
    public bool Claimed => _claimed;

    /// <summary>Starts the mobile network's rewarded video; its coins come from the one payout.</summary>
    public void WatchVideoAd()
    {
        if (AdsManager.Instance is not { } ads || _waiting || !AdsManager.isRewardedAdReady(AD_NETWORK.Admob))
        {
            return;
        }

        SoundManager.Click();
        _waiting = true;
        AdsManager.AdResult += AdsManager_AdResult;
        ads.ShowRewardedAds(AD_NETWORK.Admob);
        if (!AdServices.Network(Runtime).IsShowingAd)
        {
            AdsManager_AdResult(false, 0);
        }
    }

    /// <summary>The gift without a video: once per showing of the panel.</summary>
    public void GetRewarded()
    {
        if (_claimed)
        {
            return;
        }

        _claimed = true;
        GlobalValue.SavedCoins += getRewarded;
        SoundManager.PlaySfx(SoundManager.Instance?.soundPurchased);
        giftButton?.SetActive(false);
    }

    public void AdsManager_AdResult(bool isSuccess, int rewarded)
    {
        AdsManager.AdResult -= AdsManager_AdResult;
        _waiting = false;
    }

    protected override void Start()
    {
        _readyColor = watchTxt?.color ?? _readyColor;
        if (rewardedTxt is not null)
        {
            rewardedTxt.text = "+" + getRewarded.ToString(CultureInfo.InvariantCulture);
        }
    }

    // Each showing of the panel brings its gift back.
    protected override void OnEnable()
    {
        _claimed = false;
        giftButton?.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (_waiting)
        {
            AdsManager.AdResult -= AdsManager_AdResult;
            _waiting = false;
        }
    }

    protected override void Update()
    {
        var ready = !_waiting && AdsManager.Instance is not null && AdsManager.isRewardedAdReady(AD_NETWORK.Admob);
        watchButton?.SetActive(ready);
        var lang = GameLanguage.Current;
        if (watchTxt is null || (ready == _shownReady && lang == _shownLang))
        {
            return;
        }

        watchTxt.text = ready ? "+" + AdmobController.RewardCoins.ToString(CultureInfo.InvariantCulture) : ServiceTexts.NoAdAvailable(lang);
        watchTxt.color = ready ? _readyColor : noAdColor;
        (_shownReady, _shownLang) = (ready, lang);
    }
}
