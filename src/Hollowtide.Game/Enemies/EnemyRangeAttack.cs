using System.Collections;
using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Enemies;

#pragma warning disable IDE1006 // The gun's established member names (isAttacking, _target, GunObj) are kept as they are.

/// <summary>
/// An enemy's hitscan gun: detection of the nearest target in a circle, the rate, and a volley of one ray
/// (two with <see cref="dualShot"/>) along the facing, with tracer, flash, shell and sounds.
/// </summary>
public sealed class EnemyRangeAttack : Behaviour
{
    /// <summary>How far a shot's ray reaches.</summary>
    public const float RayLength = 100f;

    /// <summary>What can be shot.</summary>
    public LayerMask enemyLayer;

    /// <summary>Centre of the detection circle; the enemy itself when empty.</summary>
    public Transform? checkPoint;

    /// <summary>The muzzle: shots start here. The enemy itself when empty.</summary>
    public Transform? firePoint;

    public AudioClip? soundShoot;
    public float soundShootVolume = 0.5f;

    /// <summary>Highest damage of a shot; each deals 90 to 100 % of it.</summary>
    public float damage = 30f;

    /// <summary>Radius of the detection circle.</summary>
    public float detectDistance = 5f;

    /// <summary>Least seconds between attacks.</summary>
    public float shootingRate = 1f;

    /// <summary>Authoring data no behaviour reads.</summary>
    public int multiShoot = 1;
    public float multiShootRate = 0.2f;
    public Transform? shootingPoint;
    public GameObject? GunObj;

    /// <summary>Game time of the last <see cref="Action"/>.</summary>
    [RuntimeState]
    public float lastShoot;

    /// <summary>Facing of the last detection.</summary>
    [RuntimeState]
    public Vector3 dir = Vector3.UnitX;

    /// <summary>Not passed with shots.</summary>
    public WeaponEffect? hasWeaponEffect;

    /// <summary>Position of the target the last detection chose.</summary>
    [RuntimeState]
    public Vector3 _target;

    public GameObject? shellFX;
    public Transform? shellPoint;
    public AudioClip? shellSound;
    public float shellSoundVolume = 0.5f;

    /// <summary>Pooled tracer and muzzle flash, pointed along the shot.</summary>
    public GameObject? muzzleTracerFX;
    public GameObject? muzzleFX;

    /// <summary>Two shots per attack, each with its own damage draw.</summary>
    public bool dualShot;

    /// <summary>Seconds after each shot of a dual attack.</summary>
    public float fireSecondGunDelay = 0.1f;

    private readonly List<Collider2D> _found = [];
    private WaitForSeconds? _secondGunWait;

    /// <summary>Set by <see cref="Action"/> until the volley ends.</summary>
    public bool isAttacking { get; private set; }

    private float Now => (float)Time.Time;

    public bool AllowAction() => Now - lastShoot > shootingRate;

    /// <summary>
    /// The target: among damage receivers within <see cref="detectDistance"/> of the check point, the one
    /// horizontally nearest; its position goes to <see cref="_target"/>.
    /// </summary>
    public bool CheckPlayer(bool isFacingRight)
    {
        dir = isFacingRight ? Vector3.UnitX : -Vector3.UnitX;
        var centre = Point(checkPoint);
        this.Physics().OverlapCircleAll(centre, detectDistance, enemyLayer, _found);
        var best = 99999f;
        var chosen = false;
        foreach (var collider in _found)
        {
            if (DamageReceivers.Find(collider.GameObject) is null)
            {
                continue;
            }

            var position = collider.Transform.Position;
            var distance = MathF.Abs(position.X - centre.X);
            if (distance < best)
            {
                best = distance;
                _target = position;
                chosen = true;
            }
        }

        _found.Clear();
        return chosen;
    }

    public void Action()
    {
        isAttacking = true;
        lastShoot = Now;
    }

    public void EndAttack() => isAttacking = false;

    /// <summary>Fires the volley along the facing.</summary>
    public void Shoot(bool isFacingRight) => StartRoutine(Fire(isFacingRight ? 1f : -1f));

    public Vector2 firePosition() => Point(firePoint);

    private IEnumerator Fire(float d)
    {
        var shots = dualShot ? 2 : 1;
        for (var i = 0; i < shots; i++)
        {
            ShootOnce(d);
            if (dualShot)
            {
                if (_secondGunWait is null || _secondGunWait.Seconds != fireSecondGunDelay)
                {
                    _secondGunWait = new WaitForSeconds(fireSecondGunDelay);
                }

                yield return _secondGunWait;
            }
        }

        isAttacking = false;
    }

    private void ShootOnce(float d)
    {
        var muzzle = firePosition();
        var direction = new Vector2(d, 0f);
        var hit = this.Physics().Raycast(muzzle, direction, RayLength, enemyLayer);
        var pointing = Angles.AboutZ(d > 0f ? 0f : 180f);
        if (muzzleTracerFX is not null && SpawnSystemHelper.GetNextObject(muzzleTracerFX, muzzle, activateObject: true) is { } tracer)
        {
            tracer.Transform.Rotation = pointing;
        }

        // Placed, not parented: a pooled flash under an enemy that is later switched off would be lost to the pool.
        if (muzzleFX is not null && SpawnSystemHelper.GetNextObject(muzzleFX, muzzle, activateObject: true) is { } flash)
        {
            flash.Transform.Rotation = pointing;
        }

        if (shellFX is not null)
        {
            SpawnSystemHelper.GetNextObject(shellFX, Point(shellPoint), activateObject: true);
        }

        SoundManager.PlaySfx(soundShoot, soundShootVolume);
        SoundManager.PlaySfx(shellSound, shellSoundVolume);
        if (DamageReceivers.Find(hit.GameObject) is { } receiver)
        {
            receiver.TakeDamage(Random.Range(0.9f * damage, damage), Vector2.Zero, hit.Point, GameObject, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        }
    }

    private Vector2 Point(Transform? marker)
    {
        var p = (marker is { GameObject.IsDestroyed: false } ? marker : Transform).Position;
        return new Vector2(p.X, p.Y);
    }
}
