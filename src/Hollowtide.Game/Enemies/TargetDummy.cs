using System.Globalization;
using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Enemies;

/// <summary>
/// A practice target for the sandbox: every hit shows its damage as a red number, lowers the health bar
/// and rocks the dummy; a dummy knocked down to nothing stands up again at full health. Drop components
/// beside it act as on an enemy: <see cref="SpawnObjectOnDie"/> and <see cref="SpawnItemHelper"/> drop at each
/// knock-down, and the item helper also on every hit when it says so.
/// </summary>
public sealed class TargetDummy : Behaviour, ICanTakeDamage
{
    /// <summary>The red of damage numbers.</summary>
    public static readonly Color DamageColor = new(1f, 0f, 0f, 1f);

    public int health = 300;

    /// <summary>Where the health bar and the numbers sit relative to the dummy.</summary>
    public Vector2 healthBarOffset = new(0f, 2.2f);

    /// <summary>The part that rocks when hit; none keeps the dummy still.</summary>
    public Transform? body;

    /// <summary>Degrees the body tips away from the hit.</summary>
    public float rockAngle = 10f;

    /// <summary>Seconds the rocking takes to settle.</summary>
    public float rockTime = 0.4f;

    public AudioClip? soundHit;
    public float soundHitVolume = 0.6f;

    [RuntimeState]
    public int currentHealth;

    private IHealthBar? _healthBar;
    private float _rockAge = float.PositiveInfinity;
    private float _rockSign = 1f;

    /// <summary>Hits taken since the dummy started.</summary>
    public int HitsTaken { get; private set; }

    /// <summary>The damage of the last hit, as shown.</summary>
    public int LastDamage { get; private set; }

    /// <summary>The dummy's health bar, once made.</summary>
    public IHealthBar? HealthBar => _healthBar;

    public void TakeDamage(float damage, Vector2 force, Vector2 hitPoint, object? instigator, BODYPART bodyPart, WeaponEffect? weaponEffect, WEAPON_EFFECT forceEffect)
    {
        var n = float.IsFinite(damage) ? (int)damage : 0;
        HitsTaken++;
        LastDamage = n;
        currentHealth -= n;
        var p = Transform.Position;
        FloatingTextManager.Instance?.ShowText(n.ToString(CultureInfo.InvariantCulture), new Vector2(p.X, p.Y), healthBarOffset, DamageColor, -1);
        SoundManager.PlaySfx(soundHit, soundHitVolume);

        var items = GetComponent<SpawnItemHelper>();
        if (items is { spawnWhenHit: true })
        {
            items.Spawn();
        }

        // A dummy never dies: knocked down to nothing, it drops what an enemy would and stands again at full health.
        if (currentHealth <= 0)
        {
            currentHealth = health;
            GetComponent<SpawnObjectOnDie>()?.Spawn();
            if (items is { spawnWhenDie: true })
            {
                items.Spawn();
            }
        }

        _healthBar?.UpdateValue(health > 0 ? (float)currentHealth / health : 0f);
        var from = instigator is Component c ? c.Transform.Position.X : instigator is GameObject g ? g.Transform.Position.X : hitPoint.X;
        _rockSign = from <= p.X ? -1f : 1f;
        _rockAge = 0f;
    }

    protected override void Start()
    {
        currentHealth = health;
        var template = Resources.Load<GameObject>("HealthBar");
        if (template is null)
        {
            Log.Warning($"TargetDummy on '{GameObject.Path}': no template \"HealthBar\"; the dummy shows no health bar.");
            return;
        }

        var offset = new Vector3(healthBarOffset, 0f);
        var copy = Instantiate(template, Transform.Position + offset, Quaternion.Identity);
        _healthBar = copy.GetComponent<IHealthBar>();
        _healthBar?.Init(Transform, offset);
    }

    protected override void Update()
    {
        if (body is null || _rockAge > rockTime)
        {
            return;
        }

        _rockAge += Time.DeltaTime;
        var t = rockTime > 0f ? Math.Clamp(_rockAge / rockTime, 0f, 1f) : 1f;

        // A damped swing: away from the hit, a smaller swing back, then still.
        var angle = rockAngle * _rockSign * MathF.Sin(t * MathF.PI * 2f) * (1f - t);
        body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }
}
