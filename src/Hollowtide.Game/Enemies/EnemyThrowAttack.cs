using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;

namespace Hollowtide.Game.Enemies;

#pragma warning disable IDE1006 // The thrower's established member names (_Grenade, isAttacking) are kept as they are.

/// <summary>
/// An enemy's thrower: detection in a circle, the rate, and the throw of a physical projectile (a
/// <see cref="Projectile"/> with a body) at <see cref="angleThrow"/> when facing right, or 135° when facing left.
/// </summary>
public sealed class EnemyThrowAttack : Behaviour
{
    /// <summary>The throw angle when facing left, whatever <see cref="angleThrow"/> says.</summary>
    public const float LeftThrowAngle = 135f;

    /// <summary>Seconds after a throw before its copy is removed, at the least; longer-lived projectiles get their life on top.</summary>
    public const float MinimumLifetime = 5f;

    /// <summary>Throw angle in degrees when facing right.</summary>
    public float angleThrow = 60f;

    /// <summary>Range of the throw's force (a force over one physics step).</summary>
    public float throwForceMin = 290f;
    public float throwForceMax = 320f;

    /// <summary>Spin given to the thrown object.</summary>
    public float addTorque = 100f;

    /// <summary>Least seconds between throws.</summary>
    public float throwRate = 0.5f;

    /// <summary>Damage handed to the thrown projectile.</summary>
    public float damage = 30f;

    /// <summary>Where the thrown object appears; the enemy itself when empty.</summary>
    public Transform? throwPosition;

    /// <summary>The thrown object: a template with a <see cref="Projectile"/> and a physics body.</summary>
    public GameObject? _Grenade;

    /// <summary>The throw's sound; the walker plays it at the release frame.</summary>
    public AudioClip? soundAttack;

    public float soundAttackVol = 0.6f;

    /// <summary>Game time of the last <see cref="Action"/>.</summary>
    [RuntimeState]
    public float lastShoot;

    /// <summary>What counts as a target.</summary>
    public LayerMask targetPlayer;

    /// <summary>Centre of the detection circle; the enemy itself when empty.</summary>
    public Transform? checkPoint;

    public float radiusDetectPlayer = 5f;

    /// <summary>Nothing sets it.</summary>
    public bool isAttacking { get; private set; }

    private float Now => (float)Time.Time;

    public bool AllowAction() => Now - lastShoot > throwRate;

    /// <summary>Any target within <see cref="radiusDetectPlayer"/> of the check point.</summary>
    public bool CheckPlayer()
    {
        var p = (checkPoint is { GameObject.IsDestroyed: false } ? checkPoint : Transform).Position;
        return this.Physics().OverlapCircle(new Vector2(p.X, p.Y), radiusDetectPlayer, targetPlayer) is not null;
    }

    public void Action()
    {
        if (_Grenade is not null)
        {
            lastShoot = Now;
        }
    }

    /// <summary>
    /// The throw: a new copy at the throw position, handed the damage and this enemy as its owner, turned to
    /// the throw angle and pushed along its right direction, with a spin. Returns the copy.
    /// </summary>
    public GameObject? Throw(bool isFacingRight)
    {
        if (_Grenade is null)
        {
            Log.Warning($"EnemyThrowAttack on '{GameObject.Path}': no _Grenade template to throw; nothing was thrown.");
            return null;
        }

        var from = (throwPosition is { GameObject.IsDestroyed: false } ? throwPosition : Transform).Position;
        var copy = Instantiate(_Grenade, from, Quaternion.Identity);
        var lifetime = MinimumLifetime;
        if (copy.GetComponent<Projectile>() is { } projectile)
        {
            projectile.NewDamage = damage;

            // Its hits name the thrower, and it passes through the thrower's own body.
            projectile.Owner = GameObject;
            if (projectile is SimpleProjectile simple)
            {
                lifetime = MathF.Max(lifetime, simple.timeToLive + MinimumLifetime);
            }
        }

        // Each throw is a new copy that only switches itself off when it ends; it is removed well after.
        Destroy(copy, lifetime);

        copy.Transform.Rotation = Angles.AboutZ(isFacingRight ? angleThrow : LeftThrowAngle);
        if (copy.GetComponent<Rigidbody2D>() is { } body)
        {
            body.AddRelativeForce(new Vector2(Random.Range(throwForceMin, throwForceMax), 0f));
            body.AddTorque(copy.Transform.Right.X * addTorque);
        }
        else
        {
            Log.Warning($"EnemyThrowAttack on '{GameObject.Path}': '{_Grenade.Name}' has no Rigidbody2D; it was placed but not thrown.");
        }

        return copy;
    }
}
