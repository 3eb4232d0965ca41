namespace Hollowtide.Game.Player;

/// <summary>One rung of a gun's upgrade ladder: what it costs in coins and the damage per hit it gives.</summary>
public sealed class UpgradeStep
{
    public int price;

    public int damage;
}
