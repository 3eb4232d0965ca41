using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;

namespace Hollowtide.Game.Player;

/// <summary>
/// One rocket of a strike. The copy stands where the rocket lands: its <see cref="body"/> falls there from
/// <see cref="startOffset"/> over <see cref="flightTime"/> while the strike mark below it shows the spot, and
/// on impact every active enemy of the level takes <see cref="damage"/>, however far away it is.
/// </summary>
public sealed class RocketController : Behaviour, IExplosion
{
    /// <summary>Impact sound.</summary>
    public AudioClip? soundExplosion;

    /// <summary>Impact effect, a new copy at the landing point; optional.</summary>
    public GameObject? explosionFX;

    /// <summary>Damage to every active enemy.</summary>
    public float damage = 150f;

    /// <summary>The falling rocket; drawn pointing right, it is turned along its flight.</summary>
    public Transform? body;

    /// <summary>Where the rocket appears, relative to its landing point.</summary>
    public Vector2 startOffset = new(-3f, 11f);

    /// <summary>Seconds from the launch to the impact.</summary>
    public float flightTime = 0.9f;

    /// <summary>Seconds since the launch.</summary>
    [RuntimeState]
    public float flown;

    private bool _fired;

    /// <summary>The impact: sound, effect, damage to every active enemy, and the rocket leaves the level.</summary>
    public void TriggerFire()
    {
        if (_fired)
        {
            return;
        }

        _fired = true;
        SoundManager.PlaySfx(soundExplosion);
        var at = Transform.Position;
        if (explosionFX is not null)
        {
            Instantiate(explosionFX, at, Quaternion.Identity);
        }

        // Distance plays no part: the strike reaches every enemy of the level. Sparks go where each one stands.
        foreach (var enemy in Runtime.FindObjectsOfType<Enemy>())
        {
            var p = enemy.Transform.Position;
            enemy.TakeDamage(damage, new Vector2(0f, -1f), new Vector2(p.X, p.Y), this, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        }

        Destroy(GameObject);
    }

    protected override void Start()
    {
        flown = 0f;
        PlaceBody();
    }

    protected override void Update()
    {
        if (_fired)
        {
            return;
        }

        flown += Time.DeltaTime;
        PlaceBody();
        if (flown >= flightTime)
        {
            TriggerFire();
        }
    }

    private void PlaceBody()
    {
        if (body is null)
        {
            return;
        }

        var t = flightTime > 0f ? Math.Clamp(flown / flightTime, 0f, 1f) : 1f;
        body.LocalPosition = new Vector3(startOffset * (1f - t), 0f);

        // Nose along the flight, toward the landing point.
        var heading = MathF.Atan2(-startOffset.Y, -startOffset.X);
        body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, heading);
    }
}
