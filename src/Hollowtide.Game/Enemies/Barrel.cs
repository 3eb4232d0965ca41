using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;

namespace Hollowtide.Game.Enemies;

/// <summary>What a barrel does when it bursts.</summary>
public enum BARREL_TYPE
{
    /// <summary>Scatters reward items.</summary>
    Rewarded = 0,

    /// <summary>Blasts everything damageable around it.</summary>
    Explosion = 1,
}

/// <summary>
/// A barrel standing in the level: it takes hits like an enemy while it is on screen and, when its health
/// runs out, bursts once — scattering reward items or exploding — and is gone for the rest of the level.
/// </summary>
public sealed class Barrel : Behaviour, ICanTakeDamage, IExplosion
{
    public BARREL_TYPE barrelType = BARREL_TYPE.Rewarded;

    /// <summary>Full health.</summary>
    public int health = 10;

    /// <summary>Where the health bar sits relative to the barrel.</summary>
    public Vector2 healthBarOffset = new(0f, 1.5f);

    /// <summary>Burst effect, a new copy.</summary>
    public GameObject? blowFX;

    /// <summary>Where the burst effect appears relative to the barrel.</summary>
    public Vector2 blowOffet = new(0f, 0.5f);

    public AudioClip? blowSound;

    public AudioClip? hitSound;

    /// <summary>Number of reward items a rewarding barrel scatters.</summary>
    public int amount = 2;

    /// <summary>Reward item templates; each item is one of them, picked at random.</summary>
    public GameObject[] spawnItem = [];

    /// <summary>Blast radius of an exploding barrel.</summary>
    public float radius = 3f;

    /// <summary>Blast damage of an exploding barrel, whatever the hit that burst it.</summary>
    public float damage = 20f;

    /// <summary>What the blast hurts; with barrels in it, blasts chain from barrel to barrel.</summary>
    public LayerMask targetLayer;

    [RuntimeState]
    public IHealthBar? healthBar;

    [RuntimeState]
    public int currentHealth;

    /// <summary>The barrel can be hit only while this close to the view's centre horizontally: half the view's width plus half a unit.</summary>
    [RuntimeState]
    public float activeDistance = float.PositiveInfinity;

    [RuntimeState]
    public Collider2D? coll2D;

    [RuntimeState]
    public Animator? anim;

    private readonly List<RaycastHit2D> _found = [];

    /// <summary>
    /// Takes a hit: only the damage counts, truncated toward zero. A barrel whose health is already spent
    /// ignores every further hit, so a blast that reaches it again while it bursts cannot burst it twice.
    /// </summary>
    public void TakeDamage(float damage, Vector2 force, Vector2 hitPoint, object? instigator, BODYPART bodyPart, WeaponEffect? weaponEffect, WEAPON_EFFECT forceEffect)
    {
        if (currentHealth <= 0)
        {
            return;
        }

        currentHealth -= float.IsFinite(damage) ? (int)damage : 0;
        healthBar?.UpdateValue(health > 0 ? (float)currentHealth / health : 0f);
        if (currentHealth > 0)
        {
            anim?.SetTrigger("hit");
            SoundManager.PlaySfx(hitSound);
            return;
        }

        Burst();
    }

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        coll2D = GetComponent<Collider2D>();
        CreateHealthBar();
        currentHealth = health;

        // Without a registered view nothing says where the screen ends, so the barrel stays hittable.
        activeDistance = LevelView.HasView(Runtime) ? LevelView.HalfWidth(Runtime) + 0.5f : float.PositiveInfinity;
    }

    protected override void Update()
    {
        if (coll2D is not null)
        {
            var onScreen = MathF.Abs(Transform.Position.X - LevelView.Centre(Runtime).X) < activeDistance;
            if (coll2D.Enabled != onScreen)
            {
                coll2D.Enabled = onScreen;
            }
        }

        if (healthBar is not null && !healthBar.Transform.GameObject.IsDestroyed)
        {
            var bar = healthBar.Transform;
            var scale = bar.LocalScale;
            var x = MathF.Abs(scale.X);
            bar.LocalScale = new Vector3(Transform.LocalScale.X > 0f ? x : -x, scale.Y, scale.Z);
        }
    }

    private void Burst()
    {
        var p = Transform.Position;
        var centre = new Vector2(p.X, p.Y);
        if (blowFX is not null)
        {
            Instantiate(blowFX, new Vector3(centre + blowOffet, 0f), blowFX.Transform.Rotation);
        }

        SoundManager.PlaySfx(blowSound);
        if (barrelType == BARREL_TYPE.Explosion)
        {
            Explode(centre);
        }
        else if (spawnItem.Length > 0)
        {
            for (var i = 0; i < amount; i++)
            {
                var item = spawnItem[Random.Range(0, spawnItem.Length)];
                if (item is null)
                {
                    continue;
                }

                var offset = new Vector2(Random.Range(-1f, 1f), Random.Range(-1f, 1f));
                Instantiate(item, SafeView.WithinReach(Runtime, new Vector3(centre + offset, 0f)), Quaternion.Identity);
            }
        }

        GameObject.SetActive(false);
    }

    private void Explode(Vector2 centre)
    {
        var count = this.Physics().CircleCastAll(centre, radius, Vector2.Zero, 0f, targetLayer, _found);
        for (var i = 0; i < count; i++)
        {
            var hit = _found[i];
            DamageReceivers.Find(hit.GameObject)?.TakeDamage(damage, Vector2.Zero, hit.Point, this, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        }

        _found.Clear();
    }

    private void CreateHealthBar()
    {
        var template = Resources.Load<GameObject>("HealthBar");
        if (template is null)
        {
            Log.Warning($"Barrel on '{GameObject.Path}': no template \"HealthBar\"; the barrel shows no health bar.");
            return;
        }

        var offset = new Vector3(healthBarOffset, 0f);
        var copy = Instantiate(template, offset, Quaternion.Identity);
        healthBar = copy.GetComponent<IHealthBar>();
        if (healthBar is null)
        {
            Log.Warning($"Barrel on '{GameObject.Path}': the \"HealthBar\" template has no health bar; the barrel shows none.");
            return;
        }

        healthBar.Init(Transform, offset);
    }
}
