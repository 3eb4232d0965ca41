namespace Hollowtide.Game.Player;

/// <summary>A pickup: the player calls <see cref="Collect"/> when its trigger contact with the pickup begins.</summary>
public interface ICanCollect
{
    void Collect();
}
