using System.Numerics;
using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Enemies;

/// <summary>
/// The empty damage receiver: a scene object that should stop hits without reacting to them
/// (scenery, a prop in a cut scene) carries one, and every hit it takes does nothing.
/// </summary>
public class Character : Behaviour, ICanTakeDamage
{
    public virtual void TakeDamage(float damage, Vector2 force, Vector2 hitPoint, object? instigator, BODYPART bodyPart, WeaponEffect? weaponEffect, WEAPON_EFFECT forceEffect)
    {
    }
}
