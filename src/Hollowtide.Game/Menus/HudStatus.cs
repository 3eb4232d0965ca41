using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Menus;

/// <summary>
/// The HUD's health and ammunition: the player's health bar, the fence's and the follower's where the
/// level has them (a level fenced on both sides splits the fence bar into a half for each fence), a red flash along the screen's edges when the player is hurt, and a warning as the gun
/// in hand runs low.
/// </summary>
public sealed class HudStatus : Behaviour
{
    /// <summary>Seconds the hurt flash takes to fade.</summary>
    public const float FlashSeconds = 0.45f;

    /// <summary>The warning shows at this share of a magazine or less.</summary>
    public const float LowAmmoShare = 0.2f;

    public Image? playerFill;

    public GameObject? fenceBar;
    public Image? fenceFill;

    /// <summary>The one fence's label, hidden when the bar is split.</summary>
    public GameObject? fenceText;

    /// <summary>The halves of a split fence bar: the fill of the left-hand fence and of the right-hand one.</summary>
    public Image? leftFenceFill;
    public Image? rightFenceFill;

    public GameObject? followerBar;
    public Image? followerFill;

    /// <summary>The strips along the screen's edges that flash when the player is hurt.</summary>
    public Image[] hurtEdges = [];

    /// <summary>Strongest alpha of the flash.</summary>
    public float flashAlpha = 0.55f;

    public Label? lowAmmo;

    private TheFortrest? _fence;
    private TheFortrest? _rightFence;
    private BabeFollower? _follower;
    private float _lastHealth = float.NaN;
    private float _flash;
    private float _blink;
    private Vector2? _followerSlot;

    // A level with a follower and no fence shows the follower's bar in the fence's row, not under a gap.
    private void StackBars()
    {
        if (followerBar?.GetComponent<RectWidget>() is not { } follower)
        {
            return;
        }

        _followerSlot ??= follower.anchoredPosition;
        follower.anchoredPosition = _fence is null && fenceBar?.GetComponent<RectWidget>() is { } fence
            ? fence.anchoredPosition
            : _followerSlot.Value;
    }

    /// <summary>
    /// The warning for <paramref name="bullets"/> left of <paramref name="magazine"/>, or empty while there are
    /// enough; none for a gun that never runs out (<paramref name="endless"/>), whose empty magazine is a reload.
    /// </summary>
    public static string AmmoWarning(int bullets, int magazine, bool endless)
    {
        if (magazine <= 0 || endless)
        {
            return "";
        }

        if (bullets <= 0)
        {
            return GameText.Get("hud.out_of_ammo");
        }

        return bullets <= Math.Max(1f, magazine * LowAmmoShare) ? GameText.Get("hud.low_ammo") : "";
    }

    protected override void OnEnable()
    {
        var fences = FindObjectsOfType<TheFortrest>();
        Array.Sort(fences, (a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
        _fence = fences.Length > 0 ? fences[0] : null;
        _rightFence = fences.Length > 1 ? fences[^1] : null;
        SplitFenceBar(_rightFence is not null);
        _follower = FindObjectOfType<BabeFollower>();
        fenceBar?.SetActive(_fence is not null);
        followerBar?.SetActive(_follower is not null);
        StackBars();
        _lastHealth = float.NaN;
        _flash = 0f;
        ShowFlash();
    }

    protected override void LateUpdate()
    {
        var player = GameManager.Instance?.Player;
        if (player is not null)
        {
            SetFill(playerFill, player.HealthFraction);
            if (!float.IsNaN(_lastHealth) && player.currentHealth < _lastHealth)
            {
                _flash = 1f;
            }

            _lastHealth = player.currentHealth;
        }

        if (_fence is { IsDestroyed: false } fence)
        {
            SetFill(_rightFence is null ? fenceFill : leftFenceFill, Share(fence));
        }

        if (_rightFence is { IsDestroyed: false } right)
        {
            SetFill(rightFenceFill, Share(right));
        }

        if (_follower is { IsDestroyed: false } follower)
        {
            SetFill(followerFill, follower.health > 0 ? follower.currentHealth / follower.health : 0f);
        }

        _flash = Math.Max(0f, _flash - (Time.UnscaledDeltaTime / FlashSeconds));
        ShowFlash();
        ShowAmmo(player);
    }

    private void ShowAmmo(Player.PlayerController? player)
    {
        if (lowAmmo is null)
        {
            return;
        }

        var warning = player?.gunTypeID is { } gun ? AmmoWarning(gun.bullet, gun.maxBullet, gun.endlessBullets) : "";
        _blink = warning.Length > 0 ? (_blink + Time.UnscaledDeltaTime) % 1f : 0f;
        lowAmmo.text = warning;
        lowAmmo.color = lowAmmo.color with { A = warning.Length == 0 ? 0f : _blink < 0.6f ? 1f : 0.35f };
    }

    private void ShowFlash()
    {
        foreach (var edge in hurtEdges)
        {
            if (edge is not null)
            {
                edge.color = edge.color with { A = flashAlpha * _flash };
            }
        }
    }

    private static float Share(TheFortrest fence) => fence.maxHealth > 0f ? fence.currentHealth / fence.maxHealth : 0f;

    private void SplitFenceBar(bool split)
    {
        fenceFill?.GameObject.SetActive(!split);
        fenceText?.SetActive(!split);
        leftFenceFill?.Transform.Parent?.GameObject.SetActive(split);
        rightFenceFill?.Transform.Parent?.GameObject.SetActive(split);
    }

    private static void SetFill(Image? fill, float fraction)
    {
        if (fill is not null)
        {
            fill.FillAmount = Math.Clamp(fraction, 0f, 1f);
        }
    }
}
