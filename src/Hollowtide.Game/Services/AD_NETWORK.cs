namespace Hollowtide.Game.Services;

#pragma warning disable CA1707, IDE1006 // The game's established name.

/// <summary>Which ad network serves a request: the second service (<see cref="VideoAds"/>) or the mobile network (<see cref="AdmobController"/>).</summary>
public enum AD_NETWORK
{
    Video = 0,
    Admob = 1,
}
