using System.Numerics;

namespace Hollowtide.Game.Enemies;

/// <summary>
/// Anything a hit can land on. The sender has already decided the damage (spread and critical doubling
/// included); the receiver alone decides what the hit does to it.
/// </summary>
/// <remarks>
/// A sender finds the receiver on the object that owns the collider it touched, never on parents or
/// children; see <see cref="DamageReceivers.Find"/>.
/// </remarks>
public interface ICanTakeDamage
{
    /// <param name="damage">Health to remove; receivers with whole-number health truncate it toward zero.</param>
    /// <param name="force">Push in world units per second; most senders pass zero.</param>
    /// <param name="hitPoint">World point where the hit landed, for sparks.</param>
    /// <param name="instigator">The scene object that dealt the hit (a projectile passes its owner).</param>
    /// <param name="bodyPart">Where on a body it landed; always <see cref="BODYPART.NONE"/> in this game.</param>
    /// <param name="weaponEffect">The sender's effect record, or null for a plain hit.</param>
    /// <param name="forceEffect">Overrides the record's effect type for this one hit; <see cref="WEAPON_EFFECT.NONE"/> overrides nothing.</param>
    void TakeDamage(float damage, Vector2 force, Vector2 hitPoint, object? instigator, BODYPART bodyPart, WeaponEffect? weaponEffect, WEAPON_EFFECT forceEffect);
}

/// <summary>
/// A single limb of a larger body, with the sender's chances to push it back, knock it down or shock it.
/// Projectiles fall back to it when the object they touch has no <see cref="ICanTakeDamage"/>.
/// </summary>
public interface ICanTakeDamageBodyPart
{
    void TakeDamage(float damage, Vector2 force, Vector2 hitPosition, object? instigator, WeaponEffect? weaponEffect, float pushBackPercent, float knockDownRagdollPercent, float shockPercent);
}

/// <summary>Something that can be frozen.</summary>
public interface ICanFreeze
{
    void Freeze(object? instigator);
}

/// <summary>Something that can burn.</summary>
public interface ICanBurn
{
    void Burning(float damage, object? instigator);
}

/// <summary>Something that can be shocked.</summary>
public interface ICanShock
{
    void Shoking(float damage, object? instigator);
}
