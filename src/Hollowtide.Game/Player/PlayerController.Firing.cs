using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Levels;

namespace Hollowtide.Game.Player;

/// <summary>The gun handling of the player: shots, hitscan rays, dual volleys, the empty-gun swap and both reloads.</summary>
public sealed partial class PlayerController
{
    /// <summary>How far a shot's ray reaches.</summary>
    public const float RayLength = 100f;

    /// <summary>How far behind the muzzle a ray starts, so an enemy standing inside the muzzle is still hit.</summary>
    public const float RayBackOffset = 1f;

    private static readonly int s_reloading = Hollowtide.Engine.Animation.Animator.StringToHash("reloading");
    private static readonly int s_reloadPerShot = Hollowtide.Engine.Animation.Animator.StringToHash("isReloadPerShootNeeded");

    // Rays wait one frame before they are traced; each entry is the frame it becomes due. Sized for the
    // biggest volleys, grown only if a gun asks for more at once.
    private long[] _queuedRays = new long[32];
    private int _queuedRayCount;

    // Per-shot reloads in progress: the frame each started and when it ends. Each ray of a volley starts
    // its own; they start together and end together.
    private (long StartFrame, double Due)[] _perShotReloads = new (long, double)[32];
    private int _perShotReloadCount;

    /// <summary>
    /// The "Shoot" press: draws the gun when the melee weapon is in hand; otherwise fires one shot when the
    /// gun may fire (see the remarks of the type for what that needs).
    /// </summary>
    public void Shoot()
    {
        if (weaponState == WEAPON_STATE.MELEE)
        {
            // This press only puts the carried gun back in hand.
            SetGun(GunManager.Instance?.getGunID());
            return;
        }

        if (gunTypeID is not { } gun || !allowShooting || gun.bullet <= 0)
        {
            return;
        }

        var now = Now;
        if (now < lastTimeShooting + gun.rate || GunState != GunHandlerState.AVAILABLE)
        {
            return;
        }

        lastTimeShooting = now;
        ShotsFired++;
        gun.bullet -= 1;
        AnimSetTrigger("shoot");
        QueueRays(gun.maxBulletPerShoot);
        if (gun.shellFX is not null)
        {
            SpawnSystemHelper.GetNextObject(gun.shellFX, ShellPoint(gun), activateObject: true);
        }

        SoundManager.PlaySfx(gun.soundFire, gun.soundFireVolume);
        SoundManager.PlaySfx(gun.shellSound, gun.shellSoundVolume);
        CancelInvoke(nameof(CheckBulletRemain));
        Invoke(nameof(CheckBulletRemain), gun.rate);
        // A dual gun's second volley follows the first; double arrows fire every volley twice, each
        // repeat as a second volley does: at no cost, the next one a further delay on.
        var boost = BoostItemUI.Instance;
        var volleys = (gun.dualShot ? 2 : 1) * (boost?.currentNumberOfArrows == NumberArrow.Double ? 2 : 1);
        for (var volley = 1; volley < volleys; volley++)
        {
            Invoke(nameof(ShootSecondGun), gun.fireSecondGunDelay * volley);
        }
    }

    /// <summary>The second volley of a dual shot: more rays and the sounds, at no cost and with no checks.</summary>
    public void ShootSecondGun()
    {
        if (gunTypeID is not { } gun)
        {
            return;
        }

        QueueRays(gun.maxBulletPerShoot);
        SoundManager.PlaySfx(gun.soundFire, gun.soundFireVolume);
        SoundManager.PlaySfx(gun.shellSound, gun.shellSoundVolume);
    }

    /// <summary>An empty gun in hand is reloaded when its bullets are endless, otherwise swapped for the next carried gun.</summary>
    public void CheckBulletRemain()
    {
        if (gunTypeID is not { } gun || gun.bullet > 0)
        {
            return;
        }

        if (gun.endlessBullets)
        {
            if (GunState != GunHandlerState.RELOADING)
            {
                ReloadGun();
            }
        }
        else if (GunManager.Instance is { } guns)
        {
            guns.NextGun();
        }
    }

    /// <summary>A timed reload, started by the player's animation events: blocks firing for the gun's reload time.</summary>
    public void ReloadGun()
    {
        GunState = GunHandlerState.RELOADING;
        AnimSetTrigger("reload");
        anim?.SetBool(s_reloading, true);
        CancelInvoke(nameof(ReloadComplete));
        Invoke(nameof(ReloadComplete), gunTypeID?.reloadTime ?? 0f);
        if (gunTypeID is { } gun)
        {
            SoundManager.PlaySfx(gun.reloadSound, gun.reloadSoundVolume);
        }
    }

    /// <summary>The end of a timed reload; the next shot waits a further firing interval.</summary>
    public void ReloadComplete()
    {
        if (gunTypeID is { endlessBullets: true, bullet: <= 0 } endless)
        {
            endless.ResetBullet();
        }

        lastTimeShooting = Now;
        anim?.SetBool(s_reloading, false);
        GunState = GunHandlerState.AVAILABLE;
    }

    /// <summary>The end of the gun-change animation: the gun may fire, and an empty one is swapped on at once.</summary>
    public void SetAvailabeAfterSwap()
    {
        GunState = GunHandlerState.AVAILABLE;
        CheckBulletRemain();
    }

    /// <summary>
    /// A shot's ray: from one unit behind the muzzle, along the facing with a vertical spread of
    /// <paramref name="spread"/> (not normalised).
    /// </summary>
    public static (Vector2 Origin, Vector2 Direction) ShotRay(Vector2 muzzle, bool facingRight, float spread)
    {
        var facing = facingRight ? 1f : -1f;
        return (new Vector2(muzzle.X - (facing * RayBackOffset), muzzle.Y), new Vector2(facing, spread));
    }

    /// <summary>
    /// Damage of one hit: <paramref name="draw"/> (0..1) picks a share of <paramref name="damage"/> between
    /// <paramref name="minShare"/> and 1, cut to a whole number. Worked in double so that the bounds come
    /// out whole themselves (0.9f × 40 in floats is 35.99…, which would cut to 35).
    /// </summary>
    public static int RollDamage(float damage, double minShare, float draw)
    {
        var share = minShare + ((1.0 - minShare) * Math.Clamp((double)draw, 0.0, 1.0));
        return (int)Math.Floor((share * damage) + 1e-9);
    }

    private void QueueRays(int count)
    {
        var due = Time.FrameCount + 1;
        for (var i = 0; i < count; i++)
        {
            if (_queuedRayCount == _queuedRays.Length)
            {
                Array.Resize(ref _queuedRays, _queuedRays.Length * 2);
            }

            _queuedRays[_queuedRayCount++] = due;
        }
    }

    private void TraceDueRays()
    {
        var frame = Time.FrameCount;
        var kept = 0;
        var count = _queuedRayCount;
        for (var i = 0; i < count; i++)
        {
            var due = _queuedRays[i];
            if (due > frame)
            {
                _queuedRays[kept++] = due;
                continue;
            }

            TraceRay();
        }

        // Rays queued while these were traced (none today) sit after the old count; keep them.
        for (var i = count; i < _queuedRayCount; i++)
        {
            _queuedRays[kept++] = _queuedRays[i];
        }

        _queuedRayCount = kept;
    }

    private void TraceRay()
    {
        if (gunTypeID is not { } gun)
        {
            return;
        }

        var spreadLimit = 1f - gun.accuracy;
        var spread = Random.Range(-spreadLimit, spreadLimit);
        var muzzle = playerSpineHelper?.GetFireWorldPoint() ?? new Vector2(Transform.Position.X, Transform.Position.Y);
        var facingRight = isFacingRight;
        var (origin, direction) = ShotRay(muzzle, facingRight, spread);
        var hit = CastShot(origin, direction, out var hitPoint, out var reach);

        if (gun.muzzleTracerFX is not null && SpawnSystemHelper.GetNextObject(gun.muzzleTracerFX, muzzle, activateObject: true) is { } tracer)
        {
            PointRightAxis(tracer.Transform, direction);

            // The streak ends where the ray did, measured from the muzzle it leaves.
            tracer.GetComponent<TracerMotion>()?.Launch(MathF.Max(0f, reach - RayBackOffset));
        }

        if (gun.muzzleFX is not null && SpawnSystemHelper.GetNextObject(gun.muzzleFX, muzzle, activateObject: true) is { } flash)
        {
            PointRightAxis(flash.Transform, new Vector2(facingRight ? 1f : -1f, 0f));
        }

        if (DamageReceivers.Find(hit) is { } receiver)
        {
            var damage = RollDamage(gun.UpgradeRangeDamage, gun.minPercentAffect * 0.01, Random.Value);
            // Poison or freeze arrows force their effect on every hit, with the record of the gun's type.
            var boost = BoostItemUI.Instance;
            var effect = boost?.ArrowEffectFor(gun.gunType);
            receiver.TakeDamage(damage, Vector2.Zero, hitPoint, GameObject, BODYPART.NONE, effect, effect is null ? WEAPON_EFFECT.NONE : boost!.currentEffect);
        }

        if (gun.reloadPerShoot)
        {
            StartPerShotReload(gun);
        }
    }

    private void StartPerShotReload(GunTypeID gun)
    {
        GunState = GunHandlerState.RELOADING;
        anim?.SetBool(s_reloadPerShot, true);
        if (_perShotReloadCount == _perShotReloads.Length)
        {
            Array.Resize(ref _perShotReloads, _perShotReloads.Length * 2);
        }

        _perShotReloads[_perShotReloadCount++] = (Time.FrameCount, Time.Time + Math.Max(0f, gun.reloadTime));
    }

    private void EndDuePerShotReloads()
    {
        var frame = Time.FrameCount;
        var now = Time.Time;
        var kept = 0;
        for (var i = 0; i < _perShotReloadCount; i++)
        {
            var reload = _perShotReloads[i];

            // As a wait in seconds: never in the pass that began it, and with the clock's rounding allowed for.
            if (reload.StartFrame >= frame || now < reload.Due - 1e-5)
            {
                _perShotReloads[kept++] = reload;
                continue;
            }

            GunState = GunHandlerState.AVAILABLE;
            anim?.SetBool(s_reloadPerShot, false);
        }

        _perShotReloadCount = kept;
    }

    private void EndPerShotReloads() => _perShotReloadCount = 0;

    private Vector2 ShellPoint(GunTypeID gun)
    {
        // A gun record lives in a template, outside the level; only a marker placed in the level counts.
        if (gun.shellPoint is { } marker && marker.GameObject.Runtime is not null && !marker.GameObject.IsDestroyed)
        {
            return new Vector2(marker.Position.X, marker.Position.Y);
        }

        return playerSpineHelper?.GetShellWorldPoint() ?? new Vector2(Transform.Position.X, Transform.Position.Y);
    }

    private static void PointRightAxis(Transform target, Vector2 direction) =>
        target.Rotation = Angles.AboutZ(MathF.Atan2(direction.Y, direction.X) * Angles.Rad2Deg);

    private GameObject? CastShot(Vector2 origin, Vector2 direction, out Vector2 hitPoint, out float reach)
    {
        var hit = this.Physics().Raycast(origin, direction, RayLength, targetLayer);
        hitPoint = hit.Point;
        reach = hit.Hit ? hit.Distance : RayLength;
        return hit.GameObject;
    }

    /// <summary>The melee hit test, <see cref="PlayerMeleeWeapon.delayToSync"/> after the strike began: the nearest target in reach takes the blow.</summary>
    private void MeleeCheckEnemy()
    {
        if (playerMeleeWeapon is not { } melee)
        {
            return;
        }

        SoundManager.PlaySfx(melee.soundAttack);
        var centre3 = (melee.checkPoint is { GameObject.IsDestroyed: false } point ? point : Transform).Position;
        var centre = new Vector2(centre3.X, centre3.Y);
        var found = this.Physics().OverlapCircle(centre, melee.radiusCheck, targetLayer);
        if (found is null || DamageReceivers.Find(found.GameObject) is not { } receiver)
        {
            return;
        }

        var damage = RollDamage(melee.damage, PlayerMeleeWeapon.MinShare, Random.Value);
        SoundManager.PlaySfx(melee.soundHit);
        receiver.TakeDamage(damage, PlayerMeleeWeapon.Push, found.ClosestPoint(centre), GameObject, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
    }
}
