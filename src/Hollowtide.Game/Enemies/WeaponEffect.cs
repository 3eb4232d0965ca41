namespace Hollowtide.Game.Enemies;

/// <summary>
/// The status effect a weapon carries, with its chances, times and damages. A sender keeps one record
/// and hands the same one to every hit it deals; receivers only read it.
/// </summary>
public sealed class WeaponEffect
{
    /// <summary>The effect this weapon carries.</summary>
    public WEAPON_EFFECT effectType = WEAPON_EFFECT.NONE;

    /// <summary>Lower bound of the plain damage, for senders that roll their damage from the record.</summary>
    public int normalDamageMin = 30;

    /// <summary>Upper bound of the plain damage.</summary>
    public int normalDamageMax = 50;

    /// <summary>Chance, 0 to 1, that a hit poisons.</summary>
    public float poisonChance = 0.1f;

    /// <summary>Poison duration in seconds; only whole seconds tick.</summary>
    public float poisonTime = 5f;

    /// <summary>Base poison damage of each one-second tick.</summary>
    public float poisonDamagePerSec = 80f;

    /// <summary>Chance, 0 to 1, that a hit freezes.</summary>
    public float freezeChance = 0.1f;

    /// <summary>Freeze duration in seconds.</summary>
    public float freezeTime = 5f;
}
