using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Menus;

/// <summary>What pauses play, for every screen with a pause panel: the pause button, and leaving the window.</summary>
public static class PauseTriggers
{
    /// <summary>True on a press of <paramref name="pauseButton"/>, and while the window has lost focus during play.</summary>
    public static bool Fired(Runtime runtime, InputState? input, string pauseButton) =>
        (pauseButton.Length > 0 && input is not null && input.GetButtonDown(pauseButton))
        // A player who went to another window comes back to paused play, and resumes it with a press of their own.
        || (!runtime.Application.HasFocus && GameManager.Instance is { State: GameState.Playing });
}
