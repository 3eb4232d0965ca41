using System.Collections;
using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Enemies;

#pragma warning disable IDE1006 // The arrow's established member names (Damage, rig, oldPos) are kept as they are.

/// <summary>
/// A physics arrow: its nose follows its flight, it finds its hit with a line cast between frames (trigger
/// contacts are ignored), sticks into what it hits, and can strike critically. It stays 3 s in a wall and
/// leaves a damage receiver at once.
/// </summary>
public sealed class ArrowProjectile : Projectile, ICanTakeDamage
{
    /// <summary>Seconds an arrow stays stuck in a wall, or lies after falling too low.</summary>
    public const float StuckTime = 3f;

    /// <summary>The yellow of the "CRIT!" text of a critical arrow.</summary>
    public static readonly Color CriticalColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>Picture shown after the arrow struck a damage receiver.</summary>
    public string? hitImageBlood;

    /// <summary>The object showing the arrow's picture.</summary>
    public GameObject? arrowImage;

    [RuntimeState]
    public Vector2 oldPos;

    public int Damage = 30;

    /// <summary>Pooled effect where it ends.</summary>
    public GameObject? DestroyEffect;

    public float timeToLive = 3f;

    public AudioClip? soundHitEnemy;
    public float soundHitEnemyVolume = 0.5f;
    public AudioClip? soundHitNothing;
    public float soundHitNothingVolume = 0.5f;

    public GameObject? ExplosionObj;

    [RuntimeState]
    public float timeToLiveCounter;

    /// <summary>Sticks to what it hits.</summary>
    public bool parentToHitObject = true;

    /// <summary>Has hit: flight handling stops.</summary>
    [RuntimeState]
    public bool isHit;

    /// <summary>Its physics body; looked up when enabled if empty.</summary>
    public Rigidbody2D? rig;

    /// <summary>This arrow strikes critically.</summary>
    public bool criticalDamage;

    public WeaponEffect? arrowEffect;

    /// <summary>Ends the arrow once it falls below this height; −1 turns the check off.</summary>
    public float disableAtYPos = -1f;

    public WEAPON_EFFECT forceEffect = WEAPON_EFFECT.NONE;

    /// <summary>Authoring data no behaviour reads.</summary>
    public Vector2 checkTargetDistanceOffset = new(-0.25f, 0f);
    public float checkTargetDistance = 1f;

    private Routine? _ending;
    private double _endAt;

    /// <summary>Arms the arrow: its damage (a whole number from <paramref name="damageMin"/> up to <paramref name="damageMax"/> − 1), flight and effects.</summary>
    public void Init(int damageMin, int damageMax, Vector2 velocityForce, float gravityScale, bool isCritical, WeaponEffect? _arrowEffect, WEAPON_EFFECT _forceEffect, float _disableAtYPos)
    {
        arrowEffect = _arrowEffect;
        forceEffect = _forceEffect;
        disableAtYPos = _disableAtYPos;
        Damage = Random.Range(damageMin, damageMax);
        criticalDamage = isCritical;
        rig ??= GetComponent<Rigidbody2D>();
        if (rig is not null)
        {
            rig.gravityScale = gravityScale;
            rig.Velocity = velocityForce;
        }
    }

    /// <summary>Shot by someone: it ends at once.</summary>
    public void TakeDamage(float damage, Vector2 force, Vector2 hitPoint, object? instigator, BODYPART bodyPart, WeaponEffect? weaponEffect, WEAPON_EFFECT forceEffect) => EndAfter(0f);

    /// <summary>Contacts are ignored: the arrow finds its hits by line casts.</summary>
    public override void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected override void OnEnable()
    {
        isHit = false;
        _ending = null;
        timeToLiveCounter = timeToLive;
        rig ??= GetComponent<Rigidbody2D>();
        if (rig is not null)
        {
            rig.bodyType = RigidbodyType2D.Dynamic;
        }
    }

    protected override void Start()
    {
        oldPos = Position2D;
        GameManager.Instance?.AddListener(this);
    }

    protected override void Update()
    {
        if (isHit)
        {
            return;
        }

        var position = Position2D;
        var moved = position - oldPos;
        if (moved.LengthSquared() >= 1e-10f && moved.Length() > 0.00001f)
        {
            Transform.Rotation = Angles.AboutZ(MathF.Atan2(moved.Y, moved.X) * Angles.Rad2Deg);
        }

        var hit = this.Physics().Linecast(oldPos, position, LayerCollision);
        if (hit)
        {
            HitStep(hit);
            isHit = true;
        }

        oldPos = Position2D;
        timeToLiveCounter -= Time.DeltaTime;
        if (timeToLiveCounter <= 0f)
        {
            EndAfter(0f);
        }

        if (disableAtYPos != -1f && Transform.Position.Y < disableAtYPos && !isHit)
        {
            SoundManager.PlaySfx(soundHitNothing, soundHitNothingVolume);
            EndAfter(StuckTime);
            isHit = true;
        }
    }

    protected override void OnCollideTakeDamage(Collider2D other, ICanTakeDamage receiver)
    {
        receiver.TakeDamage(Damage, Vector2.Zero, Position2D, Owner, BODYPART.NONE, arrowEffect, forceEffect);
        SoundManager.PlaySfx(soundHitEnemy, soundHitEnemyVolume);
        Stick(other, bleeding: true);
    }

    protected override void OnCollideTakeDamageBodyPart(Collider2D other, ICanTakeDamageBodyPart limb)
    {
        limb.TakeDamage(Damage, Vector2.Zero, Position2D, Owner, new WeaponEffect(), 0f, 0f, 0f);
        Stick(other, bleeding: true);
    }

    protected override void OnCollideOther(Collider2D other)
    {
        SoundManager.PlaySfx(soundHitNothing, soundHitNothingVolume);
        EndAfter(StuckTime);
        if (parentToHitObject)
        {
            Transform.SetParent(other.Transform, worldPositionStays: true);
        }
    }

    private void HitStep(RaycastHit2D hit)
    {
        // The tip goes where the line met the target.
        var head = Transform.Find("head");
        if (head is not null)
        {
            var offset = new Vector3(hit.Point, 0f) - head.Position;
            offset.Z = 0f;
            Transform.Position += offset;
        }

        var collider = hit.Collider!;
        if (DamageReceivers.Find(collider.GameObject) is { } receiver)
        {
            OnCollideTakeDamage(collider, receiver);
            if (criticalDamage)
            {
                var at = collider.Transform.Position;
                FloatingTextManager.Instance?.ShowText(DamageReceivers.CriticalText, new Vector2(at.X, at.Y + 1f), Vector2.Zero, CriticalColor, -1);
            }
        }
        else
        {
            OnCollideOther(collider);
        }
    }

    private void Stick(Collider2D other, bool bleeding)
    {
        EndAfter(0f);
        if (parentToHitObject)
        {
            Transform.SetParent(other.Transform, worldPositionStays: true);
        }

        if (bleeding && arrowImage is not null && hitImageBlood is not null)
        {
            foreach (var component in arrowImage.Components)
            {
                (component as IAnimatedVisual)?.SetPicture(hitImageBlood);
            }
        }
    }

    // One ending at a time; a sooner one (shot while stuck in a wall) takes the place of a later one.
    private void EndAfter(float delay)
    {
        var at = Time.Time + delay;
        if (!GameObject.ActiveInHierarchy || (_ending is { IsRunning: true } && _endAt <= at))
        {
            return;
        }

        StopRoutine(_ending);
        _endAt = at;
        _ending = StartRoutine(Ending(delay));
    }

    private IEnumerator Ending(float delay)
    {
        if (rig is not null)
        {
            rig.Velocity = Vector2.Zero;
            rig.AngularVelocity = 0f;
            rig.bodyType = RigidbodyType2D.Kinematic;
        }

        yield return new WaitForSeconds(delay);
        var p = Transform.Position;
        if (DestroyEffect is not null)
        {
            SpawnSystemHelper.GetNextObject(DestroyEffect, new Vector2(p.X, p.Y), activateObject: true);
        }

        if (Explosion && ExplosionObj is not null)
        {
            Instantiate(ExplosionObj, p, Quaternion.Identity);
        }

        GameObject.SetActive(false);
    }
}
