using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Sandbox;

/// <summary>
/// The sandbox's counters: saved coins, bullets of the gun in hand over its magazine, and that gun's icon.
/// Texts are made only when a number changes, so a quiet frame allocates nothing. It also hands the
/// next carried gun to the player on the "NextGun" button (Q or Tab) and on its screen button.
/// </summary>
public sealed class SandboxHud : Behaviour
{
    public Label? coinsText;
    public Label? bulletText;
    public Image? gunIcon;

    /// <summary>Shown as the bullet count while the melee weapon is in hand.</summary>
    public string meleeText = "--";

    /// <summary>Picture shown while the melee weapon is in hand.</summary>
    public string meleeIcon = "melee/machete";

    /// <summary>The virtual button that asks for the next gun.</summary>
    public string nextGunButton = "NextGun";

    private readonly char[] _scratch = new char[24];
    private int _coins = int.MinValue;
    private int _bullets = int.MinValue;
    private int _magazine = int.MinValue;
    private bool _melee;

    /// <summary>Puts the next carried gun in hand; the screen button calls it by name.</summary>
    public void NextGun()
    {
        if (GameManager.Instance is { State: GameState.Playing })
        {
            GunManager.Instance?.NextGun();
        }
    }

    protected override void Update()
    {
        if (nextGunButton.Length > 0 && Runtime.Input().GetButtonDown(nextGunButton))
        {
            NextGun();
        }
    }

    protected override void LateUpdate()
    {
        var coins = GlobalValue.SavedCoins;
        if (coins != _coins && coinsText is not null)
        {
            _coins = coins;
            coinsText.text = Format(coins, -1);
        }

        var player = GameManager.Instance?.Player;
        var gun = player?.gunTypeID;
        var melee = player is null || player.weaponState == WEAPON_STATE.MELEE || gun is null;
        if (melee)
        {
            if (!_melee)
            {
                _melee = true;
                _bullets = _magazine = int.MinValue;
                SetBullets(meleeText);
                SetIcon(meleeIcon);
            }

            return;
        }

        var bullets = gun!.bullet;
        if (_melee || bullets != _bullets || gun.maxBullet != _magazine)
        {
            _melee = false;
            _bullets = bullets;
            _magazine = gun.maxBullet;
            SetBullets(Format(bullets, gun.maxBullet));
        }

        SetIcon(gun.icon);
    }

    private void SetBullets(string text)
    {
        if (bulletText is not null)
        {
            bulletText.text = text;
        }
    }

    // A picture name is a shared string: assigning it costs nothing.
    private void SetIcon(string picture)
    {
        if (gunIcon is not null && !ReferenceEquals(gunIcon.sprite, picture))
        {
            gunIcon.sprite = picture;
        }
    }

    /// <summary>"value" or "value/of" without formatting allocations beyond the result.</summary>
    private string Format(int value, int of)
    {
        Span<char> span = _scratch;
        value.TryFormat(span, out var n, provider: System.Globalization.CultureInfo.InvariantCulture);
        if (of >= 0)
        {
            span[n++] = '/';
            of.TryFormat(span[n..], out var m, provider: System.Globalization.CultureInfo.InvariantCulture);
            n += m;
        }

        return new string(span[..n]);
    }
}
