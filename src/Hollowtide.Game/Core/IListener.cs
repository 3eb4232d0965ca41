namespace Hollowtide.Game.Core;

/// <summary>
/// An object that hears the level's state changes from <see cref="GameManager"/>. The manager raises the
/// first five; nothing in the game raises the last three yet, so implementations may leave them empty.
/// </summary>
public interface IListener
{
    void IPlay();

    void ISuccess();

    void IPause();

    void IUnPause();

    void IGameOver();

    void IOnRespawn();

    void IOnStopMovingOn();

    void IOnStopMovingOff();
}
