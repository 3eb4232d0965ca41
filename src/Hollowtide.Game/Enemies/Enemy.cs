using System.Collections;
using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;
using Hollowtide.Game.Player;
using Hollowtide.Game.Run;

namespace Hollowtide.Game.Enemies;

#pragma warning disable IDE1006 // The enemy's established member names (isPlaying, isFacingRight, _damage) are kept as they are.

/// <summary>
/// The base of every enemy: health and its floating bar, hits through the damage contract, the one status
/// effect in force (freeze, lightning, burning, poison, shock), the entry and death sequences with their
/// effects and drops, the behaviour state and the pause before the first chase. Movement and attacks belong
/// to the behaviour that derives from it (<see cref="SmartEnemyGrounded"/>).
/// </summary>
/// <remarks>
/// A hit, in order: ignored when dead or stopping; the whole damage comes off health and shows as a red
/// number; the push is turned away from the instigator; a spark and a blood puddle from the pool; the bar;
/// death, or the hit's status effect; and the hit reaction unless a freeze or poison roll was made.
/// Game logic never throws here: a missing effect, bar or animator skips that step.
/// </remarks>
public partial class Enemy : Behaviour, ICanTakeDamage, IListener
{
    /// <summary>The red of damage numbers.</summary>
    public static readonly Color DamageColor = new(1f, 0f, 0f, 1f);

    /// <summary>Seconds a lightning hit stops an enemy.</summary>
    public const float LightingTime = 0.5f;

    private static readonly WaitForSeconds s_oneSecond = new(1f);
    private static readonly int s_isFreezing = Animator.StringToHash("isFreezing");
    private static readonly int s_isLighting = Animator.StringToHash("isLighting");
    private static readonly int s_isPoisoning = Animator.StringToHash("isPoisoning");

    /// <summary>Kind of mover; no behaviour reads it.</summary>
    public ENEMYTYPE enemyType = ENEMYTYPE.ONGROUND;

    /// <summary>Authoring data: <see cref="gravity"/> is set to 0 at start without it; nothing else reads either.</summary>
    public bool useGravity;

    public float gravity = 35f;

    /// <summary>Walking speed, world units per second; the wave spawner may raise it before the enemy starts.</summary>
    public float walkSpeed = 3f;

    /// <summary>Which attack the behaviour uses.</summary>
    public ATTACKTYPE attackType = ATTACKTYPE.RANGE;

    public STARTBEHAVIOR startBehavior = STARTBEHAVIOR.WALK_LEFT;

    public DIEBEHAVIOR dieBehavior = DIEBEHAVIOR.NORMAL;

    public HITBEHAVIOR hitBehavior = HITBEHAVIOR.NONE;

    /// <summary>Seconds of the rise out of the ground before walking.</summary>
    public float spawnDelay = 1f;

    /// <summary>Speed multiplier: <see cref="poisonSlowSpeed"/> while poisoned, else 1.</summary>
    public float multipleSpeed = 1f;

    /// <summary>Full health; the wave spawner may raise it before the enemy starts.</summary>
    public int health = 100;

    /// <summary>
    /// Share of a bullet's or blade's damage that gets through when it lands on the side the enemy faces: below 1
    /// for an armoured front (a shield). Hits from behind and blasts (<see cref="IExplosion"/>) always deal it all.
    /// </summary>
    [ContentRange(0, 1)]
    public float frontDamageShare = 1f;

    /// <summary>Played when the armoured front turns a hit.</summary>
    public AudioClip[] soundArmour = [];

    /// <summary>A new copy is made where the enemy dies.</summary>
    public GameObject? dieFX;

    /// <summary>Pooled spark at each hit point.</summary>
    public GameObject? hitFX;

    /// <summary>Pooled effect where the corpse is removed.</summary>
    public GameObject? disableFX;

    /// <summary>Pooled blood puddle under the enemy at each hit.</summary>
    public GameObject? bloodPuddleFX;

    /// <summary>Pooled pieces, one or two of which fly when the enemy is blown apart.</summary>
    public GameObject[] explosionFX = [];

    /// <summary>Sparks are scattered by up to ± this around the hit point.</summary>
    public Vector2 randomHitPoint = new(0.2f, 0.2f);

    /// <summary>Puddles are scattered by up to ± this around the enemy (twice this when blown apart).</summary>
    public Vector2 randomBloodPuddlePoint = new(0.5f, 0.25f);

    /// <summary>Where the health bar and the damage numbers sit, relative to the enemy.</summary>
    public Vector2 healthBarOffset = new(0f, 1.5f);

    public bool canBeFreeze = true;
    public bool canBeBurn = true;
    public bool canBePoison = true;
    public bool canBeShock = true;

    /// <summary>Pooled, at the last hit point, when the enemy dies frozen.</summary>
    public GameObject? dieFrozenFX;

    /// <summary>Authoring data; no behaviour shows it.</summary>
    public GameObject? dieBurnFX;

    /// <summary>Health lost every frame while burning; <see cref="Burning"/> overwrites it.</summary>
    public float damageBurningPerFrame;

    /// <summary>Every poison tick is lowered by this many percent.</summary>
    public float resistPoisonPercent = 10f;

    /// <summary><see cref="multipleSpeed"/> while poisoned.</summary>
    public float poisonSlowSpeed = 0.3f;

    /// <summary>Base damage of one poison tick; <see cref="Poison"/> overwrites it.</summary>
    public float damagePoisonPerSecond;

    /// <summary>Seconds a shock lasts.</summary>
    public float timeShocking = 2f;

    /// <summary>Health lost every frame while shocked; <see cref="Shoking"/> overwrites it.</summary>
    public float damageShockingPerFrame;

    /// <summary>One of each list, drawn at random, is played by the sound manager.</summary>
    public AudioClip[] soundHit = [];
    public AudioClip[] soundDie = [];
    public AudioClip[] soundShowUp = [];
    public AudioClip[] soundSpawn = [];
    public float soundHitVol = 0.5f;
    public float soundDieVol = 0.5f;
    public float soundShowUpVol = 0.7f;
    public float soundSpawnVol = 0.5f;

    /// <summary>Played when a freeze, a lightning strike or shock, a burn or a poison takes hold; none keeps it silent.</summary>
    public AudioClip[] soundFreeze = [];
    public AudioClip[] soundShock = [];
    public AudioClip[] soundBurn = [];
    public AudioClip[] soundPoison = [];
    public float soundEffectVol = 0.5f;

    /// <summary>Seconds the enemy stands after it first notices the player.</summary>
    public float delayChasePlayerWhenDetect = 1f;

    [RuntimeState]
    public ENEMYSTATE enemyState = ENEMYSTATE.IDLE;

    [RuntimeState]
    public ENEMYEFFECT enemyEffect = ENEMYEFFECT.NONE;

    [RuntimeState]
    public int currentHealth;

    private float _rally = 1f;
    private double _rallyUntil;

    /// <summary>Hit point of the last hit.</summary>
    [RuntimeState]
    public Vector2 hitPos;

    /// <summary>Push of the last hit, pointing away from its instigator.</summary>
    [RuntimeState]
    public Vector2 knockBackForce;

    [RuntimeState]
    public bool isStunning;

    /// <summary>This enemy's bar, made at start from the template "HealthBar"; its own object, not a child.</summary>
    [RuntimeState]
    public IHealthBar? healthBar;

    [RuntimeState]
    public Animator? anim;

    /// <summary>Speed the behaviour moves at (before <see cref="multipleSpeed"/>); <see cref="walkSpeed"/> at start.</summary>
    [RuntimeState]
    public float moveSpeed;

    [RuntimeState]
    public CheckTargetHelper? checkTarget;

    [RuntimeState]
    public bool isPlayerDetected;

    /// <summary>Body part, force and damage of the last hit, as received.</summary>
    [RuntimeState]
    public BODYPART _bodyPart;

    [RuntimeState]
    public Vector2 _bodyPartForce;

    [RuntimeState]
    public float _damage;

    // One routine per effect kind: a new one replaces the last, so a stale timer never ends a fresh effect.
    private Routine? _freezeRoutine;
    private Routine? _lightingRoutine;
    private Routine? _burnRoutine;
    private Routine? _poisonRoutine;
    private Routine? _shockRoutine;
    private Routine? _chaseRoutine;

    /// <summary>True from enabling until death or game over.</summary>
    public bool isPlaying { get; protected set; }

    /// <summary>While set, hits are ignored, the chase delay waits and the walker stands. Nothing in the game sets it yet.</summary>
    public bool isStopping { get; set; }

    /// <summary>Health as a fraction of full health; 0 when full health is not above 0.</summary>
    public float HealthFraction => health > 0 ? (float)currentHealth / health : 0f;

    /// <summary>
    /// A hit, as the damage contract has it. See the type's remarks for the order of its steps; a hit
    /// without an instigator has no direction to push in, so it reacts without a push.
    /// </summary>
    public virtual void TakeDamage(float damage, Vector2 force, Vector2 hitPoint, object? instigator, BODYPART bodyPart, WeaponEffect? weaponEffect, WEAPON_EFFECT forceEffect)
    {
        if (enemyState == ENEMYSTATE.DEATH || isStopping)
        {
            return;
        }

        if (frontDamageShare < 1f && instigator is not IExplosion && TryGetX(instigator, out var fromSide) && IsInFront(fromSide))
        {
            damage *= frontDamageShare;
            SoundManager.PlaySfx(soundArmour, soundHitVol);
        }

        var n = float.IsFinite(damage) ? (int)damage : 0;
        _bodyPart = bodyPart;
        _bodyPartForce = force;
        _damage = damage;
        hitPos = hitPoint;
        currentHealth -= n;
        ShowNumber(n);

        var position = Transform.Position;
        var pushes = TryGetX(instigator, out var fromX);
        knockBackForce = pushes ? new Vector2(position.X > fromX ? MathF.Abs(force.X) : -MathF.Abs(force.X), force.Y) : Vector2.Zero;

        if (hitFX is not null)
        {
            SpawnSystemHelper.GetNextObject(hitFX, hitPos + Scatter(randomHitPoint), activateObject: true);
        }

        if (bloodPuddleFX is not null)
        {
            SpawnSystemHelper.GetNextObject(bloodPuddleFX, new Vector2(position.X, position.Y) + Scatter(randomBloodPuddlePoint), activateObject: true);
        }

        healthBar?.UpdateValue(HealthFraction);
        if (currentHealth <= 0)
        {
            if (dieBehavior == DIEBEHAVIOR.BLOWUP)
            {
                enemyEffect = ENEMYEFFECT.EXPLOSION;
            }

            Die();
            return;
        }

        switch (DamageReceivers.ResolveEffect(weaponEffect, forceEffect))
        {
            case WEAPON_EFFECT.LIGHTING:
                Lighting(LightingTime, instigator);
                break;
            case WEAPON_EFFECT.FREEZE:
                // A freeze roll, made or not, takes the place of the hit reaction.
                if (DamageReceivers.ChanceHolds(Random.Value, weaponEffect!.freezeChance))
                {
                    Freeze(weaponEffect.freezeTime, instigator);
                }

                return;
            case WEAPON_EFFECT.POISON:
                if (DamageReceivers.ChanceHolds(Random.Value, weaponEffect!.poisonChance))
                {
                    Poison(weaponEffect.poisonDamagePerSec, weaponEffect.poisonTime, instigator);
                }

                return;
        }

        Hit(knockBackForce, pushBack: pushes, knockDownRagdoll: false, shock: false);
    }

    /// <summary>The hit reaction: the hit sound, and for enemies that can be knocked back, <see cref="KnockBack"/> with the push.</summary>
    public virtual void Hit(Vector2 force, bool pushBack, bool knockDownRagdoll, bool shock)
    {
        SoundManager.PlaySfx(soundHit, soundHitVol);
        if (hitBehavior == HITBEHAVIOR.CANKNOCKBACK && pushBack)
        {
            KnockBack(force, 0f);
        }
    }

    /// <summary>A push of <paramref name="force"/>; the base does nothing.</summary>
    public virtual void KnockBack(Vector2 force, float stunningTime)
    {
    }

    /// <summary>
    /// The death sequence: out of play and off the listener list, the drops, the death effect, and either
    /// the blow-up (puddles and pieces, no death sound) or the death sound. The behaviour removes the body.
    /// </summary>
    public virtual void Die()
    {
        isPlaying = false;
        GameManager.Instance?.RemoveListener(this);
        isPlayerDetected = false;
        enemyState = ENEMYSTATE.DEATH;
        GetComponent<SpawnObjectOnDie>()?.Spawn();

        var position = Transform.Position;
        if (dieFX is not null)
        {
            Instantiate(dieFX, position, dieFX.Transform.Rotation);
        }

        if (enemyEffect == ENEMYEFFECT.FREEZE && dieFrozenFX is not null)
        {
            SpawnSystemHelper.GetNextObject(dieFrozenFX, hitPos, activateObject: true);
        }

        if (enemyEffect == ENEMYEFFECT.EXPLOSION)
        {
            BlowUp(new Vector2(position.X, position.Y));
            return;
        }

        if (enemyEffect == ENEMYEFFECT.SHOKING)
        {
            enemyEffect = ENEMYEFFECT.NONE;
        }

        SoundManager.PlaySfx(soundDie, soundDieVol);
    }

    /// <summary>Damage without a reaction, number or sound (burning and shock): unless dead, health falls and the bar follows.</summary>
    public void CheckDamagePerFrame(float damage)
    {
        if (enemyState == ENEMYSTATE.DEATH)
        {
            return;
        }

        currentHealth -= float.IsFinite(damage) ? (int)damage : 0;
        healthBar?.UpdateValue(HealthFraction);
        if (currentHealth < 1)
        {
            Die();
        }
    }

    /// <summary>
    /// Notices the player: once, after a frame (and after any stop or stun), the enemy stands for
    /// <paramref name="delayChase"/> seconds and then walks, unless it is attacking by then.
    /// </summary>
    public virtual void DetectPlayer(float delayChase)
    {
        // A notice already under way is not started twice: the flag is only set a frame later.
        if (isPlayerDetected || _chaseRoutine is { IsRunning: true })
        {
            return;
        }

        _chaseRoutine = StartRoutine(ChaseDelay(delayChase));
    }

    /// <summary>The spawner's rise out of the ground: plays "showup".</summary>
    public void SpawnUp() => AnimSetTrigger("showup");

    /// <summary>Ends the burrow entry: a rising enemy that still plays walks.</summary>
    public void FinishSpawning()
    {
        if (enemyState == ENEMYSTATE.SPAWNING && isPlaying)
        {
            enemyState = ENEMYSTATE.WALK;
        }
    }

    /// <summary>True when the turn about the vertical axis is exactly 0°: the rigs are drawn facing right, and facing left is a half turn.</summary>
    public bool isFacingRight() => Angles.Wrap(Transform.EulerAngles.Y) == 0f;

    public void AnimSetTrigger(string name) => Animation()?.SetTrigger(name);

    public void AnimSetBool(string name, bool value) => Animation()?.SetBool(name, value);

    public void AnimSetFloat(string name, float value) => Animation()?.SetFloat(name, value);

    public void SetEnemyState(ENEMYSTATE state) => enemyState = state;

    public void SetEnemyEffect(ENEMYEFFECT effect) => enemyEffect = effect;

    public void SetStartBehavior(STARTBEHAVIOR behavior) => startBehavior = behavior;

    public virtual void IPlay()
    {
    }

    public virtual void ISuccess()
    {
    }

    public virtual void IPause()
    {
    }

    public virtual void IUnPause()
    {
    }

    /// <summary>A playing enemy stops and stands.</summary>
    public virtual void IGameOver()
    {
        if (isPlaying)
        {
            isPlaying = false;
            enemyState = ENEMYSTATE.IDLE;
        }
    }

    public virtual void IOnRespawn()
    {
    }

    public virtual void IOnStopMovingOn()
    {
    }

    public virtual void IOnStopMovingOff()
    {
    }

    /// <summary>Stuns for <paramref name="time"/> seconds; the base does nothing.</summary>
    public virtual void Stun(float time)
    {
    }

    public virtual void StunManuallyOn()
    {
    }

    public virtual void StunManuallyOff()
    {
    }

    /// <summary>Registers as a listener and comes into play; a dead enemy enabled again stays dead.</summary>
    protected override void OnEnable()
    {
        GameRun.Enter(Runtime);
        GameManager.Instance?.AddListener(this);
        SoundManager.PlaySfx(soundShowUp, soundShowUpVol);
        if (enemyState != ENEMYSTATE.DEATH)
        {
            isPlaying = true;
        }
    }

    protected override void Start()
    {
        if (!useGravity)
        {
            gravity = 0f;
        }

        currentHealth = health;
        moveSpeed = walkSpeed;
        CreateHealthBar();
        anim ??= GetComponent<Animator>();
        checkTarget ??= GetComponent<CheckTargetHelper>();

        switch (startBehavior)
        {
            case STARTBEHAVIOR.NONE:
            case STARTBEHAVIOR.WALK_RIGHT:
            case STARTBEHAVIOR.WALK_LEFT:
                enemyState = ENEMYSTATE.WALK;
                break;
            case STARTBEHAVIOR.BURROWUP:
                SoundManager.PlaySfx(soundSpawn, soundSpawnVol);
                enemyState = ENEMYSTATE.SPAWNING;
                AnimSetTrigger("spawn");
                Invoke(nameof(FinishSpawning), spawnDelay);
                break;
        }
    }

    /// <summary>Burn and shock damage of this frame, and the bar kept unmirrored.</summary>
    protected override void Update()
    {
        if (enemyEffect == ENEMYEFFECT.BURNING)
        {
            CheckDamagePerFrame(damageBurningPerFrame);
        }

        if (enemyEffect == ENEMYEFFECT.SHOKING)
        {
            CheckDamagePerFrame(damageShockingPerFrame);
        }

        KeepHealthBarUnmirrored();
    }

    protected override void FixedUpdate()
    {
    }

    /// <summary>Shows <paramref name="damage"/> as a red number over the enemy, at the health bar's offset.</summary>
    protected void ShowNumber(int damage)
    {
        var p = Transform.Position;
        FloatingTextManager.Instance?.ShowDamage(this, damage, new Vector2(p.X, p.Y), healthBarOffset, DamageColor);
    }

    /// <summary>The animator, looked up again while it is missing.</summary>
    protected Animator? Animation()
    {
        if (anim is null || anim.IsDestroyed)
        {
            anim = GetComponent<Animator>();
        }

        return anim;
    }

    /// <summary>Speed multiplier from a horde leader nearby; 1 when none has rallied it lately.</summary>
    public float RallyMultiplier => Time.Time < _rallyUntil ? _rally : 1f;

    /// <summary>Moves this enemy <paramref name="multiplier"/> times as fast until <paramref name="until"/> (game seconds).</summary>
    public void Rally(float multiplier, double until)
    {
        _rally = multiplier;
        _rallyUntil = until;
    }

    // The side it faces: a hit from exactly above counts as the front.
    private bool IsInFront(float fromX) => isFacingRight() ? fromX >= Transform.Position.X : fromX <= Transform.Position.X;

    private static bool TryGetX(object? instigator, out float x)
    {
        switch (instigator)
        {
            case GameObject obj:
                x = obj.Transform.Position.X;
                return true;
            case Component component:
                x = component.Transform.Position.X;
                return true;
            case Transform transform:
                x = transform.Position.X;
                return true;
            default:
                x = 0f;
                return false;
        }
    }

    private Vector2 Scatter(Vector2 range) => new(Random.Range(-range.X, range.X), Random.Range(-range.Y, range.Y));

    private void Restart(ref Routine? slot, IEnumerator body)
    {
        StopRoutine(slot);
        slot = StartRoutine(body);
    }

    private void BlowUp(Vector2 at)
    {
        if (bloodPuddleFX is not null)
        {
            // The first always; after each, another while fewer than a draw from {2, 3, 4} lie there.
            var placed = 0;
            do
            {
                SpawnSystemHelper.GetNextObject(bloodPuddleFX, at + Scatter(randomBloodPuddlePoint * 2f), activateObject: true);
                placed++;
            }
            while (placed < Random.Range(2, 5));
        }

        if (explosionFX.Length > 0)
        {
            // The first always; a second when a draw from {1, 2} says so.
            var shown = 0;
            do
            {
                if (explosionFX[Random.Range(0, explosionFX.Length)] is { } template
                    && SpawnSystemHelper.GetNextObject(template, activateObject: false) is { } piece)
                {
                    piece.Transform.Position = new Vector3(at, 0f);
                    piece.SetActive(true);
                }

                shown++;
            }
            while (shown < Random.Range(1, 3));
        }
    }

    private void CreateHealthBar()
    {
        var template = Resources.Load<GameObject>("HealthBar");
        if (template is null)
        {
            ContentWarnings.Once(Runtime, "Enemy.HealthBar", $"Enemy on '{GameObject.Path}': no template \"HealthBar\"; enemies show no health bar.");
            return;
        }

        var offset = new Vector3(healthBarOffset, 0f);
        var copy = Instantiate(template, Transform.Position + offset, Quaternion.Identity);
        healthBar = copy.GetComponent<IHealthBar>();
        if (healthBar is null)
        {
            ContentWarnings.Once(Runtime, "Enemy.HealthBarComponent", $"Enemy on '{GameObject.Path}': the \"HealthBar\" template has no health bar component; enemies show no health bar.");
            return;
        }

        healthBar.Init(Transform, offset);
    }

    private void KeepHealthBarUnmirrored()
    {
        if (healthBar is null || healthBar.Transform.GameObject.IsDestroyed)
        {
            return;
        }

        var bar = healthBar.Transform;
        var scale = bar.LocalScale;
        var x = MathF.Abs(scale.X);
        var wanted = Transform.LocalScale.X > 0f ? x : -x;
        if (wanted != scale.X)
        {
            bar.LocalScale = new Vector3(wanted, scale.Y, scale.Z);
        }
    }

    private IEnumerator ChaseDelay(float delayChase)
    {
        yield return null;
        while (isStopping || isStunning)
        {
            yield return null;
        }

        // Death is final: a notice that outlives the enemy changes nothing.
        if (enemyState == ENEMYSTATE.DEATH)
        {
            yield break;
        }

        isPlayerDetected = true;
        if (delayChase > 0f)
        {
            enemyState = ENEMYSTATE.IDLE;
            yield return new WaitForSeconds(delayChase);
        }

        if (enemyState is not ENEMYSTATE.ATTACK and not ENEMYSTATE.DEATH)
        {
            enemyState = ENEMYSTATE.WALK;
        }
    }
}
