using System.Globalization;
using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Player;

/// <summary>
/// A coin lying in the level, usually dropped from the pool by <see cref="SpawnObjectOnDie"/>: collecting
/// it adds <see cref="rewarded"/> to the saved coins, shows "+" and the amount in yellow over it, and sends
/// it back to the pool.
/// </summary>
public sealed class CoinItem : OneTimePickup
{
    public int rewarded = 5;
    public AudioClip? sound;

    /// <summary>Sets the amount this coin pays.</summary>
    public void Init(int amount) => rewarded = amount;

    protected override bool TryGive()
    {
        GlobalValue.SavedCoins += rewarded;
        SoundManager.PlaySfx(sound);
        var p = Transform.Position;
        FloatingTextManager.Instance?.ShowTextInView("+" + rewarded.ToString(CultureInfo.InvariantCulture), new Vector2(p.X, p.Y), FloatingTextParameter.DefaultColor);
        return true;
    }

    /// <summary>Coins come from the pool: they go back to it rather than being removed.</summary>
    protected override void Leave() => GameObject.SetActive(false);
}
