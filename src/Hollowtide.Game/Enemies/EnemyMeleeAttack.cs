using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Enemies;

#pragma warning disable IDE1006 // The attack's established member names (isAttacking, isFacingRight) are kept as they are.

/// <summary>
/// An enemy's strike: a reach test around <see cref="checkPoint"/>, the rate, and the blow itself, which the
/// strike animation's frame calls (<see cref="Check4Hit"/>). It does not decide when to strike.
/// </summary>
public sealed class EnemyMeleeAttack : Behaviour
{
    /// <summary>The strike reaches this much further than the reach test.</summary>
    public const float StrikeReach = 1.2f;

    /// <summary>The red of the "CRIT!" text over a target struck critically.</summary>
    public static readonly Color CriticalColor = new(1f, 0f, 0f, 1f);

    /// <summary>What can be struck.</summary>
    public LayerMask targetLayer;

    /// <summary>Centre of the reach circle: a child of the enemy, so it turns with it. The enemy itself when empty.</summary>
    public Transform? checkPoint;

    /// <summary>Most targets one strike damages.</summary>
    public int maxTargetPerHit = 1;

    /// <summary>Radius of the reach test; the strike uses <see cref="StrikeReach"/> × this.</summary>
    public float radiusCheck = 1f;

    /// <summary>Base damage: a strike deals this ± 10 %, the added part cut to a whole number.</summary>
    public float dealDamage = 20f;

    /// <summary>Chance of a critical strike (double damage), in percent.</summary>
    public int criticalPercent = 10;

    /// <summary>Least seconds between strike starts.</summary>
    public float meleeRate = 1f;

    /// <summary>Game time of the last strike start.</summary>
    [RuntimeState]
    public float lastShoot = -999f;

    /// <summary>The visible weapon, shown only on enemies that strike.</summary>
    public GameObject? MeleeObj;

    /// <summary>Strike sounds, one drawn for every target the strike meets.</summary>
    public AudioClip[] soundAttacks = [];

    public float soundAttacksVol = 0.5f;

    /// <summary>Effect record passed with every strike; none for plain blows.</summary>
    public WeaponEffect? hasWeaponEffect;

    /// <summary>The facing passed to the last reach test.</summary>
    [RuntimeState]
    public bool isFacingRight;

    // Room for a crowd from the start: a strike allocates nothing, not even on an enemy's first.
    private readonly List<Collider2D> _found = new(8);

    /// <summary>Cleared by <see cref="EndAttack"/>; nothing sets it.</summary>
    public bool isAttacking { get; private set; }

    private float Now => (float)Time.Time;

    /// <summary>True when <see cref="meleeRate"/> seconds have passed since the last strike started.</summary>
    public bool AllowAction() => Now - lastShoot > meleeRate;

    /// <summary>Any target within <see cref="radiusCheck"/> of the check point. The facing is only kept.</summary>
    public bool CheckPlayer(bool _isFacingRight)
    {
        isFacingRight = _isFacingRight;
        return this.Physics().OverlapCircle(Centre(), radiusCheck, targetLayer) is not null;
    }

    public void Action() => lastShoot = Now;

    public void EndAttack() => isAttacking = false;

    /// <summary>
    /// The blow: every target within the strike's reach, nearest first, up to <see cref="maxTargetPerHit"/>
    /// damage receivers; one strike sound for each collider met before the limit, damageable or not.
    /// </summary>
    public void Check4Hit()
    {
        var centre = Centre();
        this.Physics().OverlapCircleAll(centre, StrikeReach * radiusCheck, targetLayer, _found);
        var damaged = 0;
        for (var i = 0; i < _found.Count; i++)
        {
            if (damaged >= maxTargetPerHit)
            {
                continue;
            }

            var collider = _found[i];
            if (DamageReceivers.Find(collider.GameObject) is { } receiver)
            {
                var damage = StrikeDamage(dealDamage, Random.Range(-0.1f, 0.1f));
                if (Random.Range(0, 100) < criticalPercent)
                {
                    damage *= 2f;
                    var at = collider.Transform.Position;
                    FloatingTextManager.Instance?.ShowText(DamageReceivers.CriticalText, new Vector2(at.X, at.Y), new Vector2(0f, 1f), CriticalColor, -1);
                }

                receiver.TakeDamage(damage, Vector2.Zero, collider.ClosestPoint(centre), GameObject, BODYPART.NONE, hasWeaponEffect, WEAPON_EFFECT.NONE);
                damaged++;
            }

            SoundManager.PlaySfx(soundAttacks, soundAttacksVol);
        }

        _found.Clear();
    }

    /// <summary>The end of the strike: drops pending calls and ends the attack a second later.</summary>
    public void EndCheck4Hit()
    {
        CancelInvoke();
        Invoke(nameof(EndAttack), 1f);
    }

    /// <summary>Damage of one strike: <paramref name="baseDamage"/> plus <paramref name="spread"/> × it cut toward zero.</summary>
    public static float StrikeDamage(float baseDamage, float spread)
    {
        var added = (double)spread * baseDamage;
        return baseDamage + (float)Math.Truncate(added);
    }

    private Vector2 Centre()
    {
        var point = checkPoint is { GameObject.IsDestroyed: false } marker ? marker : Transform;
        var p = point.Position;
        return new Vector2(p.X, p.Y);
    }
}
