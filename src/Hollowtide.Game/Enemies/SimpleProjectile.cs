using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Enemies;

#pragma warning disable IDE1006 // The projectile's established member names (Damage, DestroyEffect, NormalFX) are kept as they are.

/// <summary>
/// A thrown or fired object: it flies by itself (or under its physics body, when thrown with no direction),
/// lives <see cref="timeToLive"/> seconds, damages the first damage receiver it touches and vanishes with an
/// effect. Shooting it ends it too.
/// </summary>
public sealed class SimpleProjectile : Projectile, ICanTakeDamage
{
    /// <summary>Closer than this to its owner, a returning projectile is done.</summary>
    public const float OwnerReach = 0.26f;

    /// <summary>Damage when <see cref="Projectile.NewDamage"/> is 0.</summary>
    public int Damage = 30;

    /// <summary>Pooled effect where it ends.</summary>
    public GameObject? DestroyEffect;

    /// <summary>Lifetime in seconds, counted from each enabling.</summary>
    public float timeToLive = 3f;

    public AudioClip? soundHitEnemy;
    public float soundHitEnemyVolume = 0.5f;
    public AudioClip? soundHitNothing;
    public float soundHitNothingVolume = 0.5f;

    /// <summary>A new copy is made where it ends, when <see cref="Projectile.Explosion"/> is set.</summary>
    public GameObject? ExplosionObj;

    /// <summary>Child looks: <see cref="NormalFX"/> without <see cref="Projectile.Explosion"/>, <see cref="DartFX"/> with it.</summary>
    public GameObject? NormalFX;
    public GameObject? DartFX;

    /// <summary>The object switched off when it ends; its own when empty.</summary>
    public GameObject? destroyParent;

    /// <summary>Authoring data no behaviour uses.</summary>
    public int pointToGivePlayer = 100;

    [RuntimeState]
    public float timeToLiveCounter;

    /// <summary>Flying back to the owner.</summary>
    [RuntimeState]
    public bool comeBackToPlayer;

    // Once per flight: a contact and the end of its time in the same frame must not end it twice.
    private bool _ended;

    /// <summary>Shot by someone: it ends as a miss.</summary>
    public void TakeDamage(float damage, Vector2 force, Vector2 hitPoint, object? instigator, BODYPART bodyPart, WeaponEffect? weaponEffect, WEAPON_EFFECT forceEffect) => Miss();

    protected override void OnEnable()
    {
        timeToLiveCounter = timeToLive;
        comeBackToPlayer = false;
        _ended = false;
    }

    protected override void Start()
    {
        NormalFX?.SetActive(!Explosion);
        DartFX?.SetActive(Explosion);
        GameManager.Instance?.AddListener(this);
    }

    protected override void Update()
    {
        if (isStop || _ended)
        {
            return;
        }

        destroyParent ??= GameObject;
        var dt = Time.DeltaTime;
        timeToLiveCounter -= dt;
        if (timeToLiveCounter <= 0f)
        {
            if (Explosion && CanGoBackOwner)
            {
                comeBackToPlayer = true;
            }
            else
            {
                End();
                return;
            }
        }

        if (!comeBackToPlayer)
        {
            var step = new Vector3((Direction.X + InitialVelocity.X) * Speed * dt, Direction.Y * Speed * dt, 0f);
            if (step != Vector3.Zero)
            {
                Transform.Position += step;
            }

            return;
        }

        if (Owner is not { IsDestroyed: false } owner)
        {
            End();
            return;
        }

        var mover = destroyParent.Transform;
        var target = owner.Transform.Position;
        var to = target - mover.Position;
        var reach = Speed * dt;
        mover.Position = to.Length() <= reach ? target : mover.Position + (Vector3.Normalize(to) * reach);
        if (Vector3.Distance(Transform.Position, target) < OwnerReach)
        {
            _ended = true;
            destroyParent.SetActive(false);
        }
    }

    protected override void OnCollideTakeDamage(Collider2D other, ICanTakeDamage receiver)
    {
        if (_ended)
        {
            return;
        }

        var damage = NewDamage != 0f ? NewDamage : Damage;
        receiver.TakeDamage(damage, Vector2.Zero, Position2D, Owner, BODYPART.NONE, weaponEffect, WEAPON_EFFECT.NONE);
        SoundManager.PlaySfx(soundHitEnemy, soundHitEnemyVolume);
        End();
    }

    protected override void OnCollideOther(Collider2D other) => Miss();

    private void Miss()
    {
        if (_ended)
        {
            return;
        }

        SoundManager.PlaySfx(soundHitNothing, soundHitNothingVolume);
        End();
    }

    private void End()
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        var p = Transform.Position;
        if (DestroyEffect is not null)
        {
            SpawnSystemHelper.GetNextObject(DestroyEffect, new Vector2(p.X, p.Y), activateObject: true);
        }

        if (Explosion && ExplosionObj is not null)
        {
            Instantiate(ExplosionObj, p, Quaternion.Identity);
        }

        (destroyParent is { IsDestroyed: false } parent ? parent : GameObject).SetActive(false);
    }
}
