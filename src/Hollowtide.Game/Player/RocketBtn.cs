using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Player;

/// <summary>The play screen's rocket button: each press calls in one rocket strike and costs its price in coins.</summary>
public sealed class RocketBtn : Behaviour
{
    /// <summary>Shows the price.</summary>
    public Label? priceTxt;

    /// <summary>Coins per strike; the run's settings object overrides it.</summary>
    public int price = 100;

    /// <summary>The input button (keyboard and pad) that presses this one; empty for none. Heard only during play.</summary>
    public string rocketButton = "Rocket";

    private Func<bool>? _fire;
    private InputState? _input;

    /// <summary>The button's action: fires if the coins cover the price, else plays the not-enough-coins sound.</summary>
    public void FireRocket() => PaidPress.Pay(price, _fire ??= Fire);

    private bool Fire()
    {
        if (RocketManager.Instance is not { } rockets)
        {
            Log.Warning($"RocketBtn on '{GameObject.Path}': the level has no rocket manager; no coins taken.");
            return false;
        }

        rockets.FireRocket();
        return true;
    }

    protected override void Awake() => _input = Runtime.Input();

    protected override void Update()
    {
        if (rocketButton.Length > 0 && _input is { } input && input.GetButtonDown(rocketButton)
            && GameManager.Instance is { State: GameState.Playing })
        {
            FireRocket();
        }
    }

    protected override void Start()
    {
        if (GameMode.Instance is { } mode)
        {
            price = mode.rocketPrice;
        }

        PaidPress.ShowPrice(priceTxt, price);
    }
}
