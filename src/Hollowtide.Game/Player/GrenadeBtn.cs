using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Player;

/// <summary>The play screen's grenade button: each press throws one grenade and costs its price in coins.</summary>
public sealed class GrenadeBtn : Behaviour
{
    /// <summary>Shows the price.</summary>
    public Label? priceTxt;

    /// <summary>Coins per throw; the run's settings object overrides it.</summary>
    public int price = 50;

    private Func<bool>? _throw;

    /// <summary>The button's action: throws if the coins cover the price, else plays the not-enough-coins sound.</summary>
    public void ThrowGrenade() => PaidPress.Pay(price, _throw ??= Throw);

    private bool Throw()
    {
        var player = GameManager.Instance?.Player;
        if (player is null || player.IsDestroyed)
        {
            Log.Warning($"GrenadeBtn on '{GameObject.Path}': there is no player to throw a grenade; no coins taken.");
            return false;
        }

        player.ThrowGrenade();
        return true;
    }

    protected override void Start()
    {
        if (GameMode.Instance is { } mode)
        {
            price = mode.grenadePrice;
        }

        PaidPress.ShowPrice(priceTxt, price);
    }
}
