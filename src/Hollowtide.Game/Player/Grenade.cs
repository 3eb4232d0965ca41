using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;

namespace Hollowtide.Game.Player;

/// <summary>
/// A thrown grenade from the pool: launched on activation, it flies under gravity and goes off once it
/// has dropped <see cref="offsetBlowY"/> below its launch height, wherever it is, hurting every
/// damageable collider in <see cref="radius"/>; then it goes back to the pool.
/// </summary>
public sealed class Grenade : Behaviour, ITriggerHandler, IExplosion
{
    /// <summary>Damage dealt to each collider in the blast.</summary>
    public float damage = 100f;

    /// <summary>Blast radius in world units.</summary>
    public float radius = 3f;

    /// <summary>Layers the blast can hit.</summary>
    public LayerMask targetLayer;

    /// <summary>Blast sound.</summary>
    public AudioClip? sound;

    /// <summary>Heard the first time a throw touches something on <see cref="bounceLayer"/>.</summary>
    public AudioClip? soundBounce;

    public LayerMask bounceLayer;

    /// <summary>The current throw has touched down.</summary>
    [RuntimeState]
    public bool bounced;

    /// <summary>Launch velocity; the sign of x follows the thrower's facing.</summary>
    public Vector2 force = new(5f, 10f);

    /// <summary>Spin given at launch.</summary>
    public float torqueForce = 100f;

    /// <summary>The grenade goes off once it is this far above its launch height (negative: below).</summary>
    public float offsetBlowY = -1f;

    /// <summary>Blast effect, taken from the pool.</summary>
    public GameObject? blowFX;

    /// <summary>The grenade's body; its own when empty.</summary>
    public Rigidbody2D? rig;

    /// <summary>Launch height of the current throw.</summary>
    [RuntimeState]
    public float beginY;

    // Kept for the grenade's life: a blast allocates nothing.
    private readonly List<RaycastHit2D> _found = [];

    /// <summary>Points the throw the way the thrower faces, whatever sign <see cref="force"/> had.</summary>
    public void SetDirection(bool isFacingRight) => force.X = isFacingRight ? MathF.Abs(force.X) : -MathF.Abs(force.X);

    protected override void OnEnable()
    {
        beginY = Transform.Position.Y;
        bounced = false;
        rig ??= GetComponent<Rigidbody2D>();
        if (rig is null)
        {
            Log.Warning($"Grenade on '{GameObject.Path}': no Rigidbody2D; the grenade goes off where it is.");
            return;
        }

        // A pooled grenade keeps the spin of its last flight unless told otherwise.
        rig.Velocity = force;
        rig.AngularVelocity = 0f;
        rig.AddTorque(torqueForce);
    }

    protected override void Update()
    {
        if (Transform.Position.Y < beginY + offsetBlowY || rig is null)
        {
            Blow();
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!bounced && bounceLayer.Contains(other.GameObject.Layer))
        {
            bounced = true;
            SoundManager.PlaySfx(soundBounce);
        }
    }

    private void Blow()
    {
        var at = Transform.Position;
        var centre = new Vector2(at.X, at.Y);

        // Every collider counts: a body with two colliders in the circle is hit twice.
        var count = this.Physics().CircleCastAll(centre, radius, Vector2.Zero, 0f, targetLayer, _found);
        for (var i = 0; i < count; i++)
        {
            var hit = _found[i];
            DamageReceivers.Find(hit.GameObject)?.TakeDamage(damage, Vector2.Zero, hit.Point, this, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        }

        _found.Clear();
        SoundManager.PlaySfx(sound);
        if (blowFX is not null)
        {
            SpawnSystemHelper.GetNextObject(blowFX, centre, activateObject: true);
        }

        GameObject.SetActive(false);
    }
}
