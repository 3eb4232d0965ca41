using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Services;

/// <summary>
/// The handlers behind the ad parts' static result events, kept per running game like the rest of
/// <see cref="GameRun"/>, so games side by side in tests never hear each other's videos.
/// </summary>
internal sealed class AdEvents
{
    public Action<bool>? Admob;

    public VideoAds.RewardedAdResult? Video;

    public AdsManager.RewardedAdResult? Manager;

    /// <summary>The handlers of the game bound to this thread; outside a game, a set nobody raises.</summary>
    #pragma warning disable RS0030 // The game's named statics read the run bound to the thread by design.
    public static AdEvents Current => GameRun.Current.Runtime is { } runtime ? Of(runtime) : new AdEvents();
    #pragma warning restore RS0030

    public static AdEvents Of(Runtime runtime) => runtime.Services.GetOrAdd(static () => new AdEvents());
}
