using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Helpers;

/// <summary>
/// Starts the level's game at its first frame, as the start button would: for scenes without a start
/// panel, such as the sandbox.
/// </summary>
public sealed class AutoStartGame : Behaviour
{
    // At start, not at waking, so every listener of the scene is awake and registers.
    protected override void Start()
    {
        if (GameManager.Instance is not { } manager)
        {
            Log.Warning($"AutoStartGame on '{GameObject.Path}': no game manager in this scene; nothing was started.");
            return;
        }

        if (manager.State == GameState.Menu)
        {
            manager.StartGame();
        }
    }
}
