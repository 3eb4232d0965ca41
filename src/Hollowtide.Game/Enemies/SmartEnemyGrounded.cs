using System.Collections;
using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Core;
using Hollowtide.Game.Helpers;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Enemies;

#pragma warning disable IDE1006 // The walker's established member names (isDead, finalSpeed) are kept as they are.

/// <summary>
/// The walking enemy: it crosses the ground band straight toward the player, notices the player with its
/// <see cref="CheckTargetHelper"/>, attacks with the attack component its <see cref="Enemy.attackType"/> names
/// (a thrower that can also strike strikes when the player is in its reach), summons when it carries
/// <see cref="EnemyCallMinion"/>, reacts to hits, can be stunned, and removes its body after the "Die" clip
/// plus 2 s.
/// </summary>
/// <remarks>
/// Its frame: the enemy's own step (burn, shock, bar), the animation parameters, detection while walking;
/// then, late in the frame and only while the level plays, the chase with the horizontal speed smoothed,
/// turning to face the way it moves, the move, and the attack decision. It faces the way it walks: the rigs
/// are drawn facing right, so it stands at 0° walking right and at 180° walking left, and it looks, throws
/// and summons the way it faces.
/// </remarks>
public sealed class SmartEnemyGrounded : Enemy
{
    /// <summary>Seconds the horizontal speed takes to settle on the chase speed (after a push, say).</summary>
    public const float SpeedSmoothing = 0.1f;

    /// <summary>Seconds after the body was left before it is removed, beyond the "Die" clip.</summary>
    public const float CorpseTime = 2f;

    /// <summary>
    /// Seconds after a summon starts before attack decisions resume even if the summon clip never said so
    /// (a freeze cut it short); the clip itself says so at 1.15 s.
    /// </summary>
    public const float SummonRecovery = 1.6f;

    private static readonly int s_speed = Animator.StringToHash("speed");
    private static readonly int s_isRunning = Animator.StringToHash("isRunning");
    private static readonly int s_isDead = Animator.StringToHash("isDead");
    private static readonly int s_hit = Animator.StringToHash("hit");
    private static readonly int s_melee = Animator.StringToHash("melee");
    private static readonly int s_stun = Animator.StringToHash("stun");
    private static readonly int s_callMinion = Animator.StringToHash("callMinion");
    private static readonly int s_shoot = Animator.StringToHash("shoot");
    private static readonly int s_throw = Animator.StringToHash("throw");

    /// <summary>Share of a hit's push the walker takes: 1 takes it whole, 0 stands firm (a brute).</summary>
    public float pushFactor = 1f;

    /// <summary>Running state of the horizontal speed smoothing.</summary>
    [RuntimeState]
    public float velocityXSmoothing;

    /// <summary>Attack decisions are made only while set.</summary>
    [RuntimeState]
    public bool allowCheckAttack = true;

    [RuntimeState]
    public EnemyMeleeAttack? meleeAttack;

    [RuntimeState]
    public EnemyRangeAttack? rangeAttack;

    [RuntimeState]
    public EnemyThrowAttack? throwAttack;

    [RuntimeState]
    public EnemyCallMinion? callMinion;

    [RuntimeState]
    public SpawnItemHelper? spawnItem;

    /// <summary>The velocity applied this frame, world units per second.</summary>
    [RuntimeState]
    public Vector2 finalSpeed;

    private readonly List<BoxCollider2D> _boxes = [];

    /// <summary>While set the walker neither moves nor turns. Nothing in the game sets it yet.</summary>
    public bool isSocking { get; set; }

    /// <summary>Set once the death sequence ran.</summary>
    public bool isDead { get; private set; }

    private float Now => (float)Time.Time;

    /// <summary>The reaction: the base's sound and knock-back, the "hit" flinch, a drop if the dropper asks, and the push.</summary>
    public override void Hit(Vector2 force, bool pushBack, bool knockDownRagdoll, bool shock)
    {
        if (!isPlaying || isStunning)
        {
            return;
        }

        base.Hit(force, pushBack, knockDownRagdoll, shock);
        if (isDead)
        {
            return;
        }

        Animation()?.SetTrigger(s_hit);
        if (spawnItem is { spawnWhenHit: true })
        {
            spawnItem.Spawn();
        }

        if (knockDownRagdoll)
        {
            return;
        }

        if (pushBack)
        {
            // A kick to the speed: the late step smooths it back to the chase within about 0.1 s.
            finalSpeed = force * pushFactor;
        }
    }

    public override void KnockBack(Vector2 force, float stunningTime) => finalSpeed = force * pushFactor;

    /// <summary>The death: the enemy's own, colliders off, the death drop, "isDead", and the body removed as the effect says.</summary>
    public override void Die()
    {
        if (isDead)
        {
            return;
        }

        base.Die();
        isDead = true;
        CancelInvoke();

        GameObject.GetComponentsInChildren(_boxes, includeInactive: true);
        foreach (var box in _boxes)
        {
            box.Enabled = false;
        }

        _boxes.Clear();
        if (spawnItem is { spawnWhenDie: true })
        {
            spawnItem.Spawn();
        }

        Animation()?.SetBool(s_isDead, true);
        if (enemyEffect == ENEMYEFFECT.BURNING)
        {
            // The burn removes the body when its second is over.
            return;
        }

        if (enemyEffect == ENEMYEFFECT.EXPLOSION || dieBehavior == DIEBEHAVIOR.DESTROY)
        {
            GameObject.SetActive(false);
            return;
        }

        StopAllRoutines();
        StartRoutine(RemoveBody(AnimationHelper.getAnimationLength(Animation(), "Die") + CorpseTime));
    }

    public override void Stun(float time) => StartRoutine(StunFor(time));

    public override void StunManuallyOn()
    {
        Animation()?.SetTrigger(s_stun);
        isStunning = true;
    }

    public override void StunManuallyOff() => isStunning = false;

    /// <summary>The strike frame of the melee clip.</summary>
    public void AnimMeleeAttackStart() => meleeAttack?.Check4Hit();

    /// <summary>The end of the strike in the melee clip.</summary>
    public void AnimMeleeAttackEnd() => meleeAttack?.EndCheck4Hit();

    /// <summary>The release frame of the throw clip.</summary>
    public void AnimThrowRelease()
    {
        if (isPlaying && throwAttack is { } thrower)
        {
            SoundManager.PlaySfx(thrower.soundAttack, thrower.soundAttackVol);
            thrower.Throw(isFacingRight());
        }
    }

    /// <summary>The summoning frame of the summon clip: a minion, if the summoner may call one now.</summary>
    public void AnimSummonMinion()
    {
        if (isPlaying && callMinion is { } summoner && summoner.CanCallMinion())
        {
            summoner.CallMinion(isFacingRight());
        }
    }

    /// <summary>Starts a summon: "callMinion", state attack, and no attack decisions until the clip allows them again.</summary>
    public void CallMinion()
    {
        Animation()?.SetTrigger(s_callMinion);
        enemyState = ENEMYSTATE.ATTACK;
        allowCheckAttack = false;
        CancelInvoke(nameof(AllowCheckAttack));
        Invoke(nameof(AllowCheckAttack), SummonRecovery);
    }

    public void AllowCheckAttack() => allowCheckAttack = true;

    public void SetForce(float x, float y) => finalSpeed = new Vector2(x, y);

    /// <summary>Turns round: a half turn about the vertical axis, or back.</summary>
    public void Flip()
    {
        var euler = Transform.EulerAngles;
        Transform.Rotation = Angles.FromEuler(euler.X, isFacingRight() ? 180f : 0f, euler.Z);
    }

    /// <summary>
    /// The critically damped smoothing of <paramref name="current"/> toward <paramref name="target"/> over about
    /// <paramref name="smoothTime"/> seconds, with <paramref name="velocity"/> as its running state; it never overshoots.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        if (deltaTime <= 0f)
        {
            return current;
        }

        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        var output = target + ((change + temp) * decay);
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }

        return output;
    }

    protected override void Start()
    {
        base.Start();
        isPlaying = enemyState != ENEMYSTATE.DEATH;
        isSocking = false;
        meleeAttack = GetComponent<EnemyMeleeAttack>();
        rangeAttack = GetComponent<EnemyRangeAttack>();
        throwAttack = GetComponent<EnemyThrowAttack>();
        callMinion = GetComponent<EnemyCallMinion>();
        if (meleeAttack?.MeleeObj is { IsDestroyed: false } weapon)
        {
            weapon.SetActive(attackType == ATTACKTYPE.MELEE);
        }

        spawnItem = GetComponent<SpawnItemHelper>();
    }

    protected override void Update()
    {
        base.Update();
        if (Animation() is { } animator)
        {
            animator.SetFloat(s_speed, finalSpeed.X != 0f ? 1f : 0f);
            animator.SetBool(s_isRunning, MathF.Abs(finalSpeed.X) > walkSpeed);
        }

        if (enemyState == ENEMYSTATE.WALK && GameManager.Instance is { State: GameState.Playing } && checkTarget is { } detector
            && detector.CheckTarget(isFacingRight() ? 1 : -1))
        {
            DetectPlayer(delayChasePlayerWhenDetect);
        }
    }

    protected override void LateUpdate()
    {
        if (GameManager.Instance is not { State: GameState.Playing } manager || !isPlaying || isSocking || enemyEffect == ENEMYEFFECT.SHOKING)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var d = Vector2.Zero;
        var wayLeft = new Vector2(float.PositiveInfinity);
        if (manager.Player is { IsDestroyed: false } player)
        {
            var to = player.Transform.Position - Transform.Position;
            d = new Vector2(to.X, to.Y);
            wayLeft = d;
            var length = d.Length();
            d = length > 0.00001f ? d / length : Vector2.Zero;
        }

        // Poison slows and a horde leader hurries: the chase runs at the move speed times both multipliers.
        var speed = moveSpeed * multipleSpeed * RallyMultiplier;
        finalSpeed.X = SmoothDamp(finalSpeed.X, d.X * speed, ref velocityXSmoothing, SpeedSmoothing, dt);
        finalSpeed.Y = d.Y * speed;
        if (enemyEffect == ENEMYEFFECT.FREEZE || enemyState != ENEMYSTATE.WALK || isStopping || isStunning)
        {
            finalSpeed = Vector2.Zero;
        }

        if ((finalSpeed.X > 0f && !isFacingRight()) || (finalSpeed.X < 0f && isFacingRight()))
        {
            Flip();
        }

        if (finalSpeed != Vector2.Zero)
        {
            // A long frame's step stops on the player's spot rather than carry the walker through him.
            var step = new Vector2(Approach.Along(finalSpeed.X * dt, wayLeft.X), Approach.Along(finalSpeed.Y * dt, wayLeft.Y));
            Transform.Position += new Vector3(step, 0f);
        }

        if (isPlaying && isPlayerDetected && allowCheckAttack && enemyEffect != ENEMYEFFECT.FREEZE)
        {
            DecideAttack();
        }
    }

    private void DecideAttack()
    {
        // One that stands off to shoot, throw or summon first walks in where the player sees it, clear of the
        // HUD's buttons; up close it may still strike.
        if (attackType != ATTACKTYPE.MELEE && !SafeView.Sees(Runtime, Transform.Position.X))
        {
            if (meleeAttack is { } near && near.CheckPlayer(isFacingRight()))
            {
                DecideMelee();
            }
            else if (enemyState == ENEMYSTATE.ATTACK && throwAttack is not { isAttacking: true } && rangeAttack is not { isAttacking: true } && meleeAttack is not { isAttacking: true })
            {
                enemyState = ENEMYSTATE.WALK;
            }

            return;
        }

        if (callMinion is { } summoner && enemyState == ENEMYSTATE.WALK && summoner.CanCallMinion())
        {
            CallMinion();
            return;
        }

        switch (attackType)
        {
            case ATTACKTYPE.MELEE:
                DecideMelee();
                break;
            case ATTACKTYPE.RANGE:
                DecideShot();
                break;
            case ATTACKTYPE.THROW:
                // Up close a thrower that can also strike does so: its lob would fly over the player's head.
                if (meleeAttack is { } melee && melee.CheckPlayer(isFacingRight()))
                {
                    DecideMelee();
                }
                else
                {
                    DecideThrow();
                }

                break;
        }
    }

    private void DecideMelee()
    {
        if (meleeAttack is not { } melee || !(Now - melee.lastShoot > melee.meleeRate))
        {
            return;
        }

        if (melee.CheckPlayer(isFacingRight()))
        {
            enemyState = ENEMYSTATE.ATTACK;
            melee.lastShoot = Now;
            Animation()?.SetTrigger(s_melee);
        }
        else if (!melee.isAttacking && enemyState == ENEMYSTATE.ATTACK)
        {
            enemyState = ENEMYSTATE.WALK;
        }
    }

    private void DecideShot()
    {
        if (rangeAttack is not { } gun || gun.isAttacking || !gun.AllowAction())
        {
            return;
        }

        if (gun.CheckPlayer(isFacingRight()))
        {
            // The detection is a circle: turn to the target it chose before firing along the facing.
            Face(gun._target.X);
            enemyState = ENEMYSTATE.ATTACK;
            gun.Action();
            Animation()?.SetTrigger(s_shoot);
            gun.Shoot(isFacingRight());
        }
        else if (enemyState == ENEMYSTATE.ATTACK)
        {
            enemyState = ENEMYSTATE.WALK;
        }
    }

    private void DecideThrow()
    {
        if (throwAttack is not { } thrower || !thrower.AllowAction())
        {
            return;
        }

        if (thrower.CheckPlayer())
        {
            if (GameManager.Instance?.Player is { IsDestroyed: false } player)
            {
                Face(player.Transform.Position.X);
            }

            enemyState = ENEMYSTATE.ATTACK;
            thrower.Action();
            Animation()?.SetTrigger(s_throw);
        }
        else if (enemyState == ENEMYSTATE.ATTACK)
        {
            enemyState = ENEMYSTATE.WALK;
        }
    }

    private void Face(float x)
    {
        var here = Transform.Position.X;
        if ((x > here && !isFacingRight()) || (x < here && isFacingRight()))
        {
            Flip();
        }
    }

    private IEnumerator StunFor(float time)
    {
        Animation()?.SetTrigger(s_stun);
        isStunning = true;
        yield return new WaitForSeconds(time);
        isStunning = false;
    }

    private IEnumerator RemoveBody(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (disableFX is not null)
        {
            var p = Transform.Position;

            // Behind the body, where it fell.
            var at = new Vector2(p.X + (isFacingRight() ? -0.5f : 0.5f), p.Y + 0.5f);
            SpawnSystemHelper.GetNextObject(disableFX, at, activateObject: true);
        }

        GameObject.SetActive(false);
    }
}
