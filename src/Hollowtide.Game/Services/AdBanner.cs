using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Services;

/// <summary>The menu's place for the ad controller's banner: its strip shows while the banner is loaded and shown.</summary>
public sealed class AdBanner : Behaviour
{
    /// <summary>The strip that draws the banner's house advert.</summary>
    public GameObject? strip;

    protected override void Awake() => strip?.SetActive(false);

    protected override void Update() => strip?.SetActive(AdmobController.Instance?.bannerView is { IsShown: true });
}
