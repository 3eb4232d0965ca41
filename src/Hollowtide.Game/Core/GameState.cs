namespace Hollowtide.Game.Core;

/// <summary>Where a level stands: waiting on its start panel, running, lost, won or paused.</summary>
public enum GameState
{
    Menu = 0,
    Playing = 1,
    GameOver = 2,
    Success = 3,
    Pause = 4,
}
