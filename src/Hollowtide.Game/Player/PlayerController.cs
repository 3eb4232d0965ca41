using System.Collections;
using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Physics;
using Hollowtide.Engine.Rendering;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Enemies;

namespace Hollowtide.Game.Player;

#pragma warning disable IDE1006 // The player's established member names (isFacingRight, AddHearth) are kept as they are.

/// <summary>
/// The soldier the player steers: walks inside the level's band, turns to face the way it walks, carries
/// one gun or the melee weapon, fires and reloads, takes damage and dies. Acts only while the level plays.
/// </summary>
/// <remarks>
/// A frame, in order: input (firing and melee requests), displacement, the view's horizontal limits,
/// screen edges and facing, the obstacle ray and the band clamp, the health bar kept upright, and the
/// "speed" parameter. Rays of a shot are traced in the frame after it, in the routine phase.
/// </remarks>
public sealed partial class PlayerController : Behaviour, ICanTakeDamage, ITriggerHandler
{
    /// <summary>Seconds after a gun change before the new gun may fire.</summary>
    public const float GunChangeLock = 0.3f;

    /// <summary>How far inside the safe part of the view the player's centre stops: half his body.</summary>
    public const float ViewEdgeMargin = 0.5f;

    /// <summary>How far ahead, in the stick's direction, an obstacle stops walking.</summary>
    public const float ObstacleRayLength = 0.2f;

    /// <summary>Receives the animation parameters; the animator on the player's own object when empty.</summary>
    public Animator? anim;

    /// <summary>World units per second at full stick deflection.</summary>
    public float moveSpeed = 10f;

    /// <summary>Highest world y the player may stand at (the far line of the band).</summary>
    public float limitAbovePos = -0.8f;

    /// <summary>Lowest world y (the near line).</summary>
    public float limitBelowPos = -3.65f;

    /// <summary>Left edge of the view plus 0.5, recomputed each frame while a level camera exists.</summary>
    public float limitLeft = float.NegativeInfinity;

    /// <summary>Right edge of the view minus 0.5, recomputed each frame while a level camera exists.</summary>
    public float limitRight = float.PositiveInfinity;

    public AudioClip? soundHurt;

    public AudioClip? soundDie;

    /// <summary>Layers of obstacles that stop walking.</summary>
    public LayerMask blockWayLayerMask;

    /// <summary>Full health.</summary>
    public int health = 100;

    /// <summary>Where the floating health bar sits relative to the player.</summary>
    public Vector2 healthBarOffset = new(0f, 1.5f);

    [RuntimeState]
    public float currentHealth;

    /// <summary>Grenade template, taken from the pool when throwing.</summary>
    public GameObject? grenade;

    /// <summary>Where a thrown grenade appears; the player's position when empty.</summary>
    public Transform? throwPoint;

    [RuntimeState]
    public WEAPON_STATE weaponState = WEAPON_STATE.MELEE;

    [RuntimeState]
    public GunHandlerState GunState = GunHandlerState.AVAILABLE;

    /// <summary>The gun in hand; the ammo display reads its bullets.</summary>
    [RuntimeState]
    public GunTypeID? gunTypeID;

    /// <summary>Layers that shots and melee strikes can hit.</summary>
    public LayerMask targetLayer;

    /// <summary>Game time of the last shot, or of the end of the last timed reload.</summary>
    [RuntimeState]
    public float lastTimeShooting = -999f;

    /// <summary>Shots fired in this level; the first-shot hint and the tutorial watch it.</summary>
    public int ShotsFired { get; private set; }

    public AudioClip? throwGrenadeSound;

    /// <summary>False for a moment after each gun change.</summary>
    [RuntimeState]
    public bool allowShooting = true;

    [RuntimeState]
    public IHealthBar? healthBar;

    [RuntimeState]
    public PlayerSpineHelper? playerSpineHelper;

    /// <summary>This frame's displacement.</summary>
    [RuntimeState]
    public Vector2 finalSpeed;

    /// <summary>This frame's stick input (on-screen plus keys and pads, not clamped).</summary>
    [RuntimeState]
    public Vector2 input;

    [RuntimeState]
    public PlayerMeleeWeapon? playerMeleeWeapon;

    private static readonly int s_speed = Animator.StringToHash("speed");
    private static readonly object s_facingRight = true;
    private static readonly object s_facingLeft = false;

    private InputState? _input;

    // Game time is kept in double; the authored timestamps are floats, so comparisons go through these.
    private float Now => (float)Time.Time;

    /// <summary>Current over full health, for the bar; 0 when no full health is authored.</summary>
    public float HealthFraction => health > 0 ? currentHealth / health : 0f;

    /// <summary>True when the turn about the vertical axis, in [0, 360), is exactly 0; facing left is a half turn.</summary>
    public bool isFacingRight => Angles.Wrap(Transform.EulerAngles.Y) == 0f;

    /// <summary>Takes a hit: only <paramref name="damage"/> counts. Every hit after death lowers health again and asks for game over again.</summary>
    public void TakeDamage(float damage, Vector2 force, Vector2 hitPoint, object? instigator, BODYPART bodyPart, WeaponEffect? weaponEffect, WEAPON_EFFECT forceEffect)
    {
        currentHealth -= DamageReceivers.Usable(damage);
        healthBar?.UpdateValue(HealthFraction);
        if (currentHealth <= 0f)
        {
            GameManager.Instance?.GameOver();
            AnimSetTrigger("dead");
            SoundManager.PlaySfx(soundDie);
        }
        else
        {
            AnimSetTrigger("hurt");
            SoundManager.PlaySfx(soundHurt);
        }
    }

    /// <summary>Heals by <paramref name="amount"/>, never above full health.</summary>
    public void AddHearth(int amount)
    {
        currentHealth = MathF.Min(currentHealth + amount, health);
        healthBar?.UpdateValue(HealthFraction);
    }

    /// <summary>Puts <paramref name="gun"/> in hand; it may fire once the gun-change lock has passed.</summary>
    public void SetGun(GunTypeID? gun)
    {
        if (gun is null)
        {
            Log.Warning($"PlayerController.SetGun on '{GameObject.Path}': no gun given; the hand stays as it is.");
            return;
        }

        weaponState = WEAPON_STATE.GUN;
        SetOverride(gun.animatorOverride);
        gunTypeID = gun;
        (playerSpineHelper ??= GetComponent<PlayerSpineHelper>())?.PlaceForGun(gun);
        AnimSetTrigger("swap-gun");
        allowShooting = false;
        SoundManager.PlaySfx(SoundManager.Instance?.swapGun);
        CancelInvoke(nameof(AllowShooting));
        Invoke(nameof(AllowShooting), GunChangeLock);
    }

    /// <summary>Ends the gun-change lock.</summary>
    public void AllowShooting() => allowShooting = true;

    /// <summary>The "Melee" button: draws the melee weapon when a gun is in hand, otherwise strikes if the rate allows.</summary>
    public void MeleeAttack()
    {
        if (weaponState == WEAPON_STATE.GUN)
        {
            SetMelee();
            return;
        }

        if (playerMeleeWeapon is not { } melee)
        {
            return;
        }

        var now = Now;
        if (now > melee.lastAttackTime + melee.rate)
        {
            melee.lastAttackTime = now;
            AnimSetTrigger("melee-attack");

            // Each strike makes its own hit test: a quick weapon's next strike must not cancel the one still swinging.
            Invoke(nameof(MeleeCheckEnemy), melee.delayToSync);
        }
    }

    /// <summary>Throws one grenade from the pool in the facing direction.</summary>
    public void ThrowGrenade()
    {
        if (grenade is null)
        {
            Log.Warning($"PlayerController.ThrowGrenade on '{GameObject.Path}': no grenade template is set; nothing thrown.");
            return;
        }

        var thrown = SpawnSystemHelper.GetNextObject(grenade, activateObject: false);
        if (thrown is null)
        {
            return;
        }

        SoundManager.PlaySfx(throwGrenadeSound);
        GiveDirection(thrown, isFacingRight);
        var at = (throwPoint ?? Transform).Position;
        thrown.Transform.Position = at;
        thrown.SetActive(true);
    }

    /// <summary>A pickup's trigger touched the player: collect it. Pickups need no running level.</summary>
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject is { IsDestroyed: false } obj && obj.GetComponent<ICanCollect>() is { } pickup)
        {
            pickup.Collect();
        }
    }

    public void SetState(GunHandlerState state) => GunState = state;

    public void AnimSetTrigger(string name) => anim?.SetTrigger(name);

    public void AnimSetBool(string name, bool value) => anim?.SetBool(name, value);

    public void AnimSetFloat(string name, float value) => anim?.SetFloat(name, value);

    public void AnimSetSpeed(float value)
    {
        if (anim is not null)
        {
            anim.speed = value;
        }
    }

    protected override void Awake()
    {
        GameRun.Enter(Runtime);
        currentHealth = health;
    }

    protected override void OnEnable()
    {
        if (GameManager.Instance is { } manager)
        {
            manager.Player = this;
        }

        StartRoutine(TraceQueuedRays());
    }

    protected override void OnDisable()
    {
        // Queued rays and per-shot reloads end with the object, as routines do.
        _queuedRayCount = 0;
        EndPerShotReloads();
    }

    protected override void Start()
    {
        anim ??= GetComponent<Animator>();
        if (GameManager.Instance is { } manager)
        {
            manager.Player = this;
        }

        if (GunManager.Instance is { } guns)
        {
            gunTypeID = guns.getGunID();
            SetGun(gunTypeID);
            guns.ResetGunBullet();
        }
        else
        {
            Log.Warning($"PlayerController on '{GameObject.Path}': there is no gun manager; the player starts with no gun.");
        }

        playerSpineHelper = GetComponent<PlayerSpineHelper>();
        playerMeleeWeapon = GetComponent<PlayerMeleeWeapon>();
        currentHealth = health;
        CreateHealthBar();
    }

    protected override void Update()
    {
        if (GameManager.Instance is not { State: GameState.Playing })
        {
            return;
        }

        ReadInput();
        RequestAttacks();
        finalSpeed = input * moveSpeed * Time.DeltaTime;
        UpdateViewLimits();
        KeepInsideView();
        Walk();
        KeepHealthBarUpright();
        anim?.SetFloat(s_speed, input.Length());
    }

    private void ReadInput()
    {
        var state = _input ??= Runtime.Input();
        input = new Vector2(
            state.GetAxis("Horizontal", InputSource.OnScreen) + state.GetAxis("Horizontal", InputSource.Hardware),
            state.GetAxis("Vertical", InputSource.OnScreen) + state.GetAxis("Vertical", InputSource.Hardware));
    }

    private void RequestAttacks()
    {
        var state = _input ??= Runtime.Input();
        var auto = gunTypeID is { shootingMethob: ShootingMethob.AutoShoot };
        if (auto ? state.GetButton("Shoot") : state.GetButtonDown("Shoot"))
        {
            Shoot();
        }

        if (state.GetButtonDown("Melee"))
        {
            MeleeAttack();
        }
    }

    private void KeepInsideView()
    {
        var x = Transform.Position.X;
        if (finalSpeed.X > 0f && x >= limitRight)
        {
            finalSpeed.X = 0f;
            return;
        }

        if (finalSpeed.X < 0f && x <= limitLeft)
        {
            finalSpeed.X = 0f;
            return;
        }

        if ((finalSpeed.X > 0f && !isFacingRight) || (finalSpeed.X < 0f && isFacingRight))
        {
            Flip();
        }
    }

    private void Flip()
    {
        var euler = Transform.EulerAngles;
        Transform.Rotation = Angles.FromEuler(euler.X, isFacingRight ? 180f : 0f, euler.Z);
    }

    private void Walk()
    {
        var position = Transform.Position;
        if (ObstacleAhead(new Vector2(position.X, position.Y), input))
        {
            return;
        }

        position.X += finalSpeed.X;
        position.Y += finalSpeed.Y;
        if (position.Y > limitAbovePos)
        {
            position.Y = limitAbovePos;
        }
        else if (position.Y < limitBelowPos)
        {
            position.Y = limitBelowPos;
        }

        Transform.Position = position;
    }

    private void KeepHealthBarUpright()
    {
        if (healthBar is null || healthBar.Transform.GameObject.IsDestroyed)
        {
            return;
        }

        // Depth keeps its scale: flattening it to 0 would leave the bar's matrix without an inverse.
        var bar = healthBar.Transform;
        var scale = bar.LocalScale;
        var x = MathF.Abs(scale.X);
        var upright = new Vector3(Transform.LocalScale.X > 0f ? x : -x, scale.Y, scale.Z);
        if (upright != scale)
        {
            bar.LocalScale = upright;
        }
    }

    private void SetMelee()
    {
        weaponState = WEAPON_STATE.MELEE;
        playerSpineHelper?.ShowBackGun(null);
        SetOverride(playerMeleeWeapon?.animatorOverride);
        SoundManager.PlaySfx(playerMeleeWeapon?.soundSwap);
        AnimSetTrigger("swap-gun");
    }

    private void SetOverride(AnimatorOverrideSet? set)
    {
        if (anim is not null)
        {
            anim.overrideSet = set;
        }
    }

    private void CreateHealthBar()
    {
        var template = Resources.Load<GameObject>("HealthBar");
        if (template is null)
        {
            Log.Warning($"PlayerController on '{GameObject.Path}': no template \"HealthBar\"; the player shows no health bar.");
            return;
        }

        var offset = new Vector3(healthBarOffset.X, healthBarOffset.Y, 0f);
        var copy = Instantiate(template, offset, Quaternion.Identity);
        healthBar = copy.GetComponent<IHealthBar>();
        if (healthBar is null)
        {
            Log.Warning($"PlayerController on '{GameObject.Path}': the \"HealthBar\" template has no health bar component; the player shows no health bar.");
            return;
        }

        healthBar.Init(Transform, offset);
    }

    // The grenade's own type arrives with the enemies; it is told its direction by operation name.
    private static void GiveDirection(GameObject thrown, bool facingRight)
    {
        // Every throw passes here: an index loop and a ready-boxed flag keep it from allocating.
        var facing = facingRight ? s_facingRight : s_facingLeft;
        var components = thrown.Components;
        for (var i = 0; i < components.Count; i++)
        {
            OperationTable.FindWithArgument(components[i].GetType(), "SetDirection", typeof(bool))?.Invoke(components[i], facing);
        }
    }

    // Inside the safe part of the level camera's view, clear of the HUD's buttons, so he never fights
    // under them; without a camera the authored limits hold.
    private void UpdateViewLimits()
    {
        if (Camera.Main(Runtime) is { } view)
        {
            var (left, right) = SafeView.Horizontal(view.ViewBounds, Runtime.Input().ShowOnScreenControls);
            limitLeft = left + ViewEdgeMargin;
            limitRight = right - ViewEdgeMargin;
        }
    }

    // Without a direction there is nothing ahead; a cast of no length would test the player's own spot.
    private bool ObstacleAhead(Vector2 from, Vector2 direction) =>
        direction != Vector2.Zero && this.Physics().Raycast(from, direction, ObstacleRayLength, blockWayLayerMask).Hit;

    private IEnumerator TraceQueuedRays()
    {
        while (true)
        {
            yield return null;
            TraceDueRays();
            EndDuePerShotReloads();
        }
    }
}
