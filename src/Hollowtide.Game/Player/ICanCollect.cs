namespace Hollowtide.Game.Player;

/// <summary>A pickup. The player calls <see cref="Collect"/> when a trigger contact with the pickup's object begins.</summary>
public interface ICanCollect
{
    void Collect();
}
