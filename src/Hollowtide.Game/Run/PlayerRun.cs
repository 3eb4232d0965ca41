using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Run;

/// <summary>
/// The player-side singletons of one running game (the gun manager), kept beside the game's own run so
/// that games side by side in tests, and one game after another on a thread, never share them.
/// </summary>
internal sealed class PlayerRun
{
    public GunManager? GunManager { get; set; }

    /// <summary>The slot of the game bound to this thread, or none outside a game.</summary>
    #pragma warning disable RS0030 // The game's named statics read the run bound to the thread by design.
    public static PlayerRun? Current => GameRun.Current.Runtime is { } runtime ? runtime.Services.Get<PlayerRun>() : null;
    #pragma warning restore RS0030

    public static PlayerRun Of(Runtime runtime) => runtime.Services.GetOrAdd(static () => new PlayerRun());
}
