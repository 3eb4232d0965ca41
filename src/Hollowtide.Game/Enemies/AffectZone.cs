using System.Collections;
using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Core;
using Hollowtide.Game.Helpers;

namespace Hollowtide.Game.Enemies;

/// <summary>The effect an area strike brings.</summary>
public enum AffectZoneType
{
    /// <summary>Lightning strikes, one enemy after another, every <see cref="AffectZone.lightingRate"/> seconds.</summary>
    Lighting = 0,

    /// <summary>One frost pass that freezes every enemy inside.</summary>
    Frozen = 1,

    /// <summary>Poisons every enemy inside, again every <see cref="AffectZone.poisonRate"/> seconds.</summary>
    Poison = 2,
}

/// <summary>
/// One of the level's prepared ground areas. Shown while an effect is armed; once tapped it strikes the
/// enemies inside its trigger area with that effect for a while, then hides itself.
/// </summary>
public sealed class AffectZone : Behaviour, ITriggerHandler
{
    /// <summary>The zone is striking.</summary>
    [RuntimeState]
    public bool isActived;

    /// <summary>Seconds a lightning zone stays active.</summary>
    public float lightingActiveTime = 3f;

    public float lightingDamage = 10f;

    /// <summary>Lightning strike visual, from the pool.</summary>
    public GameObject? lightingFX;

    /// <summary>Played on each enemy struck.</summary>
    public AudioClip? lightingSound;

    /// <summary>Played once when a lightning strike begins.</summary>
    public AudioClip? lightingStartSound;

    /// <summary>Seconds between lightning passes.</summary>
    public float lightingRate = 1f;

    /// <summary>Seconds until the timer would stop a frost zone; frost stops itself after its one pass.</summary>
    public float frozenActiveTime = 3f;

    /// <summary>Freeze given to each enemy, and the frost visual's lifetime.</summary>
    public float frozenAffectTime = 3f;

    public float frozenDamage = 10f;

    public GameObject? frozenFX;

    /// <summary>Played on each enemy frozen.</summary>
    public AudioClip? forzenSound;

    /// <summary>Played once when a frost strike begins.</summary>
    public AudioClip? frozenStartSound;

    /// <summary>Seconds a poison zone stays active; also the poison's duration on each enemy.</summary>
    public float poisonActiveTime = 3f;

    /// <summary>Lifetime of the poison visual.</summary>
    public float poisonAffectTime = 3f;

    /// <summary>Poison damage per tick given to each enemy.</summary>
    public float poisonDamage = 10f;

    public GameObject? poisonFX;

    /// <summary>Played on each enemy poisoned, at every pass.</summary>
    public AudioClip? poisonSound;

    /// <summary>Played once when a poison strike begins.</summary>
    public AudioClip? poisonStartSound;

    /// <summary>Seconds between poison passes.</summary>
    public float poisonRate = 0.5f;

    /// <summary>Enemies inside the trigger area, in order of entry, each once.</summary>
    [RuntimeState]
    public List<Enemy> listEnemyInZone = [];

    /// <summary>The effect of the current activation.</summary>
    [RuntimeState]
    public AffectZoneType zoneType;

    [RuntimeState]
    public Animator? anim;

    private static readonly int s_isActivating = Animator.StringToHash("isActivating");

    // A lightning hit carries the effect; receivers only read the record, so one serves every strike.
    private readonly WeaponEffect _lightning = new() { effectType = WEAPON_EFFECT.LIGHTING };
    private readonly List<Enemy> _pass = [];
    private readonly GameWait _gap = new();
    private int _enemyLayer = -1;
    private bool _started;

    /// <summary>Starts striking with <paramref name="type"/>; ignored while the zone is already at work.</summary>
    public void Active(AffectZoneType type)
    {
        if (isActived || _started)
        {
            return;
        }

        _started = true;
        zoneType = type;
        StartRoutine(Strike());
        if (type is AffectZoneType.Lighting or AffectZoneType.Poison)
        {
            StartRoutine(Timer());
        }
    }

    /// <summary>Ends the strike: the manager is free again and the zone hides itself.</summary>
    public void Stop()
    {
        AffectZoneManager.Instance?.FinishAffect();
        StopAllRoutines();
        isActived = false;
        _started = false;
        anim?.SetBool(s_isActivating, false);
        GameObject.SetActive(false);
    }

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other) => Track(other);

    void ITriggerHandler.OnTriggerStay2D(Collider2D other) => Track(other);

    void ITriggerHandler.OnTriggerExit2D(Collider2D other)
    {
        // Matched by object: a removed enemy no longer hands out its components, yet its exit still comes.
        var obj = other.GameObject;
        for (var i = listEnemyInZone.Count - 1; i >= 0; i--)
        {
            if (listEnemyInZone[i].GameObject == obj)
            {
                listEnemyInZone.RemoveAt(i);
            }
        }
    }

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
    }

    protected override void OnEnable() => listEnemyInZone.Clear();

    protected override void OnDisable()
    {
        // Routines end with the object by themselves. A strike cut short by anything but Stop still frees
        // the manager, or no button could be used again.
        if (_started)
        {
            AffectZoneManager.Instance?.FinishAffect();
        }

        isActived = false;
        _started = false;
    }

    private void Track(Collider2D other)
    {
        // Layer names arrive with the project settings, which may come after the zone wakes.
        if (_enemyLayer < 0)
        {
            _enemyLayer = Runtime.Physics().NameToLayer("Enemy");
        }

        var obj = other.GameObject;
        if (obj.Layer != _enemyLayer || obj.GetComponent<Enemy>() is not { } enemy || listEnemyInZone.Contains(enemy))
        {
            return;
        }

        listEnemyInZone.Add(enemy);
    }

    private IEnumerator Timer()
    {
        var time = zoneType switch
        {
            AffectZoneType.Lighting => lightingActiveTime,
            AffectZoneType.Frozen => frozenActiveTime,
            _ => poisonActiveTime,
        };
        yield return new WaitForSeconds(time);
        Stop();
    }

    private IEnumerator Strike()
    {
        // The trigger area reports who stands in it after a physics step.
        yield return WaitForFixedUpdate.Instance;
        yield return null;
        isActived = true;
        anim?.SetBool(s_isActivating, true);
        SoundManager.PlaySfx(zoneType switch
        {
            AffectZoneType.Lighting => lightingStartSound,
            AffectZoneType.Frozen => frozenStartSound,
            _ => poisonStartSound,
        });
        var lightingWait = new WaitForSeconds(lightingRate);
        var poisonWait = new WaitForSeconds(poisonRate);
        while (true)
        {
            _pass.Clear();
            _pass.AddRange(listEnemyInZone);
            for (var i = 0; i < _pass.Count; i++)
            {
                var enemy = _pass[i];
                if (enemy.IsDestroyed)
                {
                    continue;
                }

                var p = enemy.Transform.Position;
                var at = new Vector2(p.X, p.Y);
                switch (zoneType)
                {
                    case AffectZoneType.Lighting:
                        enemy.TakeDamage(lightingDamage, Vector2.Zero, at, this, BODYPART.NONE, _lightning, WEAPON_EFFECT.NONE);
                        Effect(lightingFX, at, lifetime: null);
                        SoundManager.PlaySfx(lightingSound);
                        yield return _gap.Start(Time.Time + Random.Range(0.1f, 0.2f), Time);
                        break;
                    case AffectZoneType.Frozen:
                        enemy.TakeDamage(frozenDamage, Vector2.Zero, at, this, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
                        enemy.Freeze(frozenAffectTime, this);
                        Effect(frozenFX, at, frozenAffectTime);
                        SoundManager.PlaySfx(forzenSound);
                        yield return _gap.Start(Time.Time + Random.Range(0.1f, 0.2f), Time);
                        break;
                    default:
                        enemy.Poison(poisonDamage, poisonActiveTime, this);
                        Effect(poisonFX, at, poisonAffectTime);
                        SoundManager.PlaySfx(poisonSound);
                        break;
                }
            }

            switch (zoneType)
            {
                case AffectZoneType.Lighting:
                    yield return lightingWait;
                    break;
                case AffectZoneType.Frozen:
                    Stop();
                    yield break;
                default:
                    yield return poisonWait;
                    break;
            }
        }
    }

    private static void Effect(GameObject? template, Vector2 at, float? lifetime)
    {
        if (template is null)
        {
            return;
        }

        // The visual's lifetime is read a frame after it appears, so setting it now counts for this showing.
        var copy = SpawnSystemHelper.GetNextObject(template, at, activateObject: true);
        if (lifetime is { } seconds && copy?.GetComponent<AutoDestroy>() is { } timer)
        {
            timer.destroyAfterTime = seconds;
        }
    }

    /// <summary>A wait until a game time, kept and restarted so the gaps between strikes allocate nothing.</summary>
    private sealed class GameWait : ICustomWait
    {
        private double _until;
        private GameTime? _time;

        public bool KeepWaiting => _time is not null && _time.Time < _until;

        public GameWait Start(double until, GameTime time)
        {
            (_until, _time) = (until, time);
            return this;
        }
    }
}
