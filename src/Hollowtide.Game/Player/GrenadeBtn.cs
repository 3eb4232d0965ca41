using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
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

    /// <summary>The input button that presses this one (keyboard and pad); empty for none. Heard only during play.</summary>
    public string grenadeButton = "Grenade";

    private Func<bool>? _throw;
    private InputState? _input;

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

    protected override void Awake() => _input = Runtime.Input();

    protected override void Update()
    {
        if (grenadeButton.Length > 0 && _input is { } input && input.GetButtonDown(grenadeButton)
            && GameManager.Instance is { State: GameState.Playing })
        {
            ThrowGrenade();
        }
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
