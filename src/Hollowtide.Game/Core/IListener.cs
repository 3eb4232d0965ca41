namespace Hollowtide.Game.Core;

/// <summary>
/// An object that hears the level's state changes from <see cref="GameManager"/>. The manager raises the
/// first five; nothing in the game raises the last three yet. Every operation does nothing unless the
/// listener says otherwise, so a listener writes only the ones it answers.
/// </summary>
public interface IListener
{
    void IPlay()
    {
    }

    void ISuccess()
    {
    }

    void IPause()
    {
    }

    void IUnPause()
    {
    }

    void IGameOver()
    {
    }

    void IOnRespawn()
    {
    }

    void IOnStopMovingOn()
    {
    }

    void IOnStopMovingOff()
    {
    }
}
