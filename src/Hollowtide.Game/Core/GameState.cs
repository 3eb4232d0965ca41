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

/// <summary>What lost a level: the player fell, the fence fell, or the follower was lost.</summary>
public enum LossCause
{
    None,
    Player,
    Fence,
    Follower,
}
