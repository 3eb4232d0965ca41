using System.Globalization;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Services;

/// <summary>
/// An offer of coins for a rewarded video (the shop's coin offer, the not-enough-coins popup): its button
/// shows only while the chosen network holds a video, its label shows what the one payout pays. The coins
/// come from that payout; the offer only starts the video and waits for its end.
/// </summary>
public sealed class VideoAdsitem : Behaviour
{
    /// <summary>The offer's button object.</summary>
    public GameObject? but;

    public Label? rewardedTxt;

    private bool _waiting;
    private int _shownLang = -1;
    private bool _shownReady;
    private string _readyText = "";

    /// <summary>True from a press until the video's result arrives.</summary>
    public bool IsWaiting => _waiting;

    public void WatchVideoAd()
    {
        if (AdsManager.Instance is not { } ads || _waiting || !ads.isRewardedAdReady())
        {
            return;
        }

        SoundManager.Click();
        _waiting = true;
        AdsManager.AdResult += AdsManager_AdResult;
        ads.ShowRewardedAds();

        // A show that could not even start sends no result: the offer is free again at once.
        if (!AdServices.Network(Runtime).IsShowingAd)
        {
            AdsManager_AdResult(false, 0);
        }
    }

    public void AdsManager_AdResult(bool isSuccess, int rewarded)
    {
        AdsManager.AdResult -= AdsManager_AdResult;
        _waiting = false;
    }

    protected override void Update()
    {
        var ready = !_waiting && (AdsManager.Instance?.isRewardedAdReady() ?? false);
        but?.SetActive(ready);
        var lang = GameLanguage.Current;
        if (rewardedTxt is null || (ready == _shownReady && lang == _shownLang))
        {
            return;
        }

        if (_readyText.Length == 0)
        {
            _readyText = "+" + AdmobController.RewardCoins.ToString(CultureInfo.InvariantCulture);
        }

        rewardedTxt.text = ready ? _readyText : ServiceTexts.NoAdAvailable(lang);
        (_shownReady, _shownLang) = (ready, lang);
    }

    protected override void OnDisable()
    {
        if (_waiting)
        {
            AdsManager.AdResult -= AdsManager_AdResult;
            _waiting = false;
        }
    }
}
