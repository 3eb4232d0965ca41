using System.Globalization;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Helpers;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Menus;

#pragma warning disable IDE1006 // The HUD keeps the game's established name.

/// <summary>
/// The HUD's counters: saved coins, the bullets of the gun in hand and that gun's icon, kept up every
/// frame; and the button that puts the next carried gun in hand.
/// </summary>
public sealed class UI_UI : Behaviour
{
    public Image? gunIcon;

    public Label? bulletLeft;

    public Label? coinTxt;

    /// <summary>The input button for the next gun (keyboard and pad); empty for none. Heard only during play.</summary>
    public string nextGunButton = "NextGun";

    private readonly CachedText _coins = new();
    private readonly CachedText _bullets = new();
    private InputState? _input;

    /// <summary>The next carried gun, wrapping round to the first, goes into the player's hand.</summary>
    public void NextGun() => GunManager.Instance?.NextGun();

    protected override void Awake() => _input = Runtime.Input();

    protected override void Update()
    {
        if (nextGunButton.Length > 0 && _input is { } input && input.GetButtonDown(nextGunButton)
            && GameManager.Instance is { State: GameState.Playing })
        {
            NextGun();
        }
    }

    protected override void LateUpdate()
    {
        if (coinTxt is not null)
        {
            coinTxt.text = Number(_coins, GlobalValue.SavedCoins);
        }

        if (GameManager.Instance?.Player?.gunTypeID is not { } gun)
        {
            return;
        }

        if (bulletLeft is not null)
        {
            bulletLeft.text = Number(_bullets, gun.bullet);
        }

        // A picture name is a shared string: assigning the same one again costs nothing.
        if (gunIcon is not null && !ReferenceEquals(gunIcon.sprite, gun.icon))
        {
            gunIcon.sprite = gun.icon;
        }
    }

    private static string Number(CachedText cache, int value)
    {
        if (NumberText.Of(value) is { } ready)
        {
            return ready;
        }

        Span<char> characters = stackalloc char[12];
        value.TryFormat(characters, out var written, provider: CultureInfo.InvariantCulture);
        return cache.Set(characters[..written]);
    }
}
