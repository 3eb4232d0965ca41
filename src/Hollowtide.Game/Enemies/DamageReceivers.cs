using Hollowtide.Engine.Core;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Enemies;

/// <summary>
/// The rules every sender and receiver of a hit share: where the receiver is found, which one status
/// effect a hit carries, and the text of a critical hit.
/// </summary>
public static class DamageReceivers
{
    /// <summary>The floating text of a critical hit, "CRIT!" in English.</summary>
    public static string CriticalText => GameText.Get("hud.crit");

    /// <summary>
    /// The damage receiver on <paramref name="obj"/> itself (not on its parents or children), or null:
    /// a collider whose object has none takes no damage, whoever sends it.
    /// </summary>
    public static ICanTakeDamage? Find(GameObject? obj) => obj is null || obj.IsDestroyed ? null : obj.GetComponent<ICanTakeDamage>();

    /// <summary>
    /// The one effect a hit carries: none without a record, whatever <paramref name="forceEffect"/> says;
    /// otherwise the override when it is not <see cref="WEAPON_EFFECT.NONE"/>, else the record's own type.
    /// </summary>
    public static WEAPON_EFFECT ResolveEffect(WeaponEffect? weaponEffect, WEAPON_EFFECT forceEffect)
    {
        if (weaponEffect is null)
        {
            return WEAPON_EFFECT.NONE;
        }

        return forceEffect != WEAPON_EFFECT.NONE ? forceEffect : weaponEffect.effectType;
    }

    /// <summary>
    /// The damage a receiver applies: a hit that is not a finite number (NaN, an infinity from a broken
    /// sender or tuning value) counts as 0, so health never becomes unusable.
    /// </summary>
    public static float Usable(float damage) => float.IsFinite(damage) ? damage : 0f;

    /// <summary>
    /// Whether a chance roll of <paramref name="draw"/> (uniform in 0..1) takes effect: it fails only when
    /// the draw is above the chance, so a chance of 1 always holds and 0 holds only on a draw of exactly 0.
    /// </summary>
    public static bool ChanceHolds(float draw, float chance) => draw <= chance;
}
