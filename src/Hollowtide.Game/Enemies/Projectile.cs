using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Enemies;

#pragma warning disable IDE1006 // The projectile's established member names (Speed, LayerCollision, force) are kept as they are.

/// <summary>
/// The base of everything that flies and hurts what it touches: owner, flight, damage and effect record, and
/// the sorting of every trigger contact into one of five cases that the kinds answer.
/// </summary>
/// <remarks>
/// A contact is sorted, in order: a layer outside <see cref="LayerCollision"/> (not collided with); the owner
/// itself (nothing); a damage receiver that is no projectile (damage); another projectile (nothing when it has
/// the same owner, else a miss); a limb (damage to a body part); anything else (a miss).
/// </remarks>
public abstract class Projectile : Behaviour, ITriggerHandler, IListener
{
    /// <summary>Held in place (the listeners' stop-moving calls).</summary>
    [RuntimeState]
    public bool isStop;

    /// <summary>Flight speed factor.</summary>
    public float Speed = 3f;

    /// <summary>Layers the projectile reacts to.</summary>
    public LayerMask LayerCollision;

    /// <summary>Explodes when it ends.</summary>
    public bool Explosion;

    /// <summary>Push set by the second initialiser; no kind reads it.</summary>
    [RuntimeState]
    public Vector2 force;

    /// <summary>Effect record passed with its hits.</summary>
    public WeaponEffect? weaponEffect;

    /// <summary>Who fired it: passed as the instigator of its hits, and never hit by it.</summary>
    public GameObject? Owner { get; set; }

    public Vector2 Direction { get; set; }

    public void IOnStopMovingOn() => isStop = true;

    public void IOnStopMovingOff() => isStop = false;

    /// <summary>Velocity added to the flight.</summary>
    public Vector2 InitialVelocity { get; set; }

    /// <summary>Flies back to the owner when its time runs out (exploding projectiles only).</summary>
    public bool CanGoBackOwner { get; set; }

    /// <summary>Damage set by whoever launched it; 0 leaves the kind's own damage.</summary>
    public float NewDamage { get; set; }

    /// <summary>Launches it: points its right direction along <paramref name="direction"/>; only an exploding projectile can come back.</summary>
    public void Initialize(GameObject? owner, Vector2 direction, Vector2 initialVelocity, bool isExplosion, bool canGoBackToOwner, float _newDamage, WeaponEffect? _weaponEffect)
    {
        if (direction != Vector2.Zero)
        {
            Transform.Rotation = Angles.AboutZ(MathF.Atan2(direction.Y, direction.X) * Angles.Rad2Deg);
        }

        Owner = owner;
        Direction = direction;
        InitialVelocity = initialVelocity;
        NewDamage = _newDamage;
        weaponEffect = _weaponEffect;
        Explosion = isExplosion;
        CanGoBackOwner = isExplosion && canGoBackToOwner;
        OnInitialized();
    }

    /// <summary>Launches it with its damage drawn from [<paramref name="Mindamage"/>, <paramref name="MaxDamage"/>]; <paramref name="critPercent"/> is not used.</summary>
    public void Initialize(GameObject? owner, Vector2 direction, Vector2 initialVelocity, bool isExplosion, float Mindamage, float MaxDamage, float critPercent, Vector2 _force, WeaponEffect? _weaponEffect)
    {
        Owner = owner;
        Direction = direction;
        InitialVelocity = initialVelocity;
        force = _force;
        NewDamage = Random.Range(Mindamage, MaxDamage);
        Explosion = isExplosion;
        weaponEffect = _weaponEffect;
        OnInitialized();
    }

    /// <summary>Sorts a contact that began; see the type's remarks.</summary>
    public virtual void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject is not { IsDestroyed: false } obj)
        {
            return;
        }

        if (!LayerCollision.Contains(obj.Layer))
        {
            OnNotCollideWith(other);
            return;
        }

        if (Owner is not null && obj == Owner)
        {
            OnCollideOwner();
            return;
        }

        if (obj.GetComponent<ICanTakeDamage>() is { } receiver)
        {
            if (obj.GetComponent<Projectile>() is not { } projectile)
            {
                OnCollideTakeDamage(other, receiver);
            }
            else if (projectile.Owner != Owner)
            {
                OnCollideOther(other);
            }

            return;
        }

        if (obj.GetComponent<ICanTakeDamageBodyPart>() is { } limb)
        {
            OnCollideTakeDamageBodyPart(other, limb);
            return;
        }

        OnCollideOther(other);
    }

    protected virtual void OnInitialized()
    {
    }

    protected virtual void OnNotCollideWith(Collider2D other)
    {
    }

    protected virtual void OnCollideOwner()
    {
    }

    protected virtual void OnCollideTakeDamage(Collider2D other, ICanTakeDamage receiver)
    {
    }

    protected virtual void OnCollideTakeDamageBodyPart(Collider2D other, ICanTakeDamageBodyPart limb)
    {
    }

    protected virtual void OnCollideOther(Collider2D other)
    {
    }

    /// <summary>The projectile's position in the plane.</summary>
    protected Vector2 Position2D
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }
}
