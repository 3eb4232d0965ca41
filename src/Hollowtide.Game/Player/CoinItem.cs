using System.Globalization;
using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Player;

/// <summary>
/// A coin lying in the level, usually dropped from the pool by <see cref="SpawnObjectOnDie"/>: collecting
/// it adds <see cref="rewarded"/> to the saved coins, shows "+" and the amount in yellow over it, and sends
/// it back to the pool.
/// </summary>
public sealed class CoinItem : Behaviour, ICanCollect
{
    public int rewarded = 5;
    public AudioClip? sound;

    // Two contacts in one frame (two colliders of the player) must not pay twice; a new turn from the pool pays again.
    private bool _collected;

    /// <summary>Sets the amount this coin pays.</summary>
    public void Init(int amount) => rewarded = amount;

    public void Collect()
    {
        if (_collected)
        {
            return;
        }

        _collected = true;
        GlobalValue.SavedCoins += rewarded;
        SoundManager.PlaySfx(sound);
        var p = Transform.Position;
        FloatingTextManager.Instance?.ShowText(
            "+" + rewarded.ToString(CultureInfo.InvariantCulture), new Vector2(p.X, p.Y), Vector2.Zero, FloatingTextParameter.DefaultColor, -1);
        GameObject.SetActive(false);
    }

    protected override void OnEnable() => _collected = false;
}
