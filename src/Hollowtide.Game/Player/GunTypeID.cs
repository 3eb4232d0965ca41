using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Player;

#pragma warning disable IDE1006 // The gun's established member names (bullet, isUnlocked) are kept as they are.

/// <summary>
/// One gun of the game: identity, shop data, handling, effects, sounds and upgrade ladder, authored as a
/// template ("Guns/..."). Bullets left, the unlock flag, the upgrade step and the damage are saved under
/// keys built from <see cref="gunID"/>; two records with the same id are the same gun.
/// </summary>
public sealed class GunTypeID : Component
{
    /// <summary>Owned from the start.</summary>
    public bool unlockDefault;

    /// <summary>The slot the gun is picked for.</summary>
    public GUNTYPE gunType = GUNTYPE.typeA;

    /// <summary>Unique identity; every saved key of the gun is built from it.</summary>
    public string gunID = "gun ID";

    /// <summary>Picture name in the shop, the chooser and the ammo display.</summary>
    public string icon = "";

    /// <summary>Coins to unlock the gun in the shop.</summary>
    public int unlockPrice = 900;

    /// <summary>The player's animation set while holding this gun.</summary>
    public AnimatorOverrideSet? animatorOverride;

    /// <summary>Magazine size; bullets never exceed it.</summary>
    public int maxBullet = 99;

    /// <summary>
    /// The gun never runs dry: an empty magazine is reloaded (for <see cref="reloadTime"/>) and filled instead
    /// of the gun being swapped away. The starting gun has it, so no player is ever left without a gun.
    /// </summary>
    public bool endlessBullets;

    public ShootingMethob shootingMethob = ShootingMethob.SingleShoot;

    /// <summary>Lowest share, in percent, of the gun's damage that a hit deals.</summary>
    public int minPercentAffect = 90;

    /// <summary>Minimum seconds between shots.</summary>
    public float rate = 0.2f;

    /// <summary>Seconds a reload blocks firing.</summary>
    public float reloadTime = 2f;

    /// <summary>1 shoots perfectly straight; a ray's vertical spread is up to 1 − accuracy.</summary>
    public float accuracy = 0.9f;

    /// <summary>Where the muzzle sits in the hand, in units from the grip along the barrel (x) and up (y).</summary>
    public Vector2 muzzleOffset = new(0.5f, 0.05f);

    /// <summary>Where the ejection port sits in the hand, from the grip as <see cref="muzzleOffset"/>.</summary>
    public Vector2 shellOffset = new(0.15f, 0.1f);

    /// <summary>Picture of a second gun in the back hand (the dual pistols); none when empty.</summary>
    public string backHandPicture = "";

    /// <summary>Ejected shell effect, taken from the pool; none when empty.</summary>
    public GameObject? shellFX;

    /// <summary>Where shells appear; the player's shell point when empty or not in the level.</summary>
    public Transform? shellPoint;

    public AudioClip? soundFire;

    public float soundFireVolume = 0.5f;

    public AudioClip? shellSound;

    public float shellSoundVolume = 0.5f;

    public AudioClip? reloadSound;

    public float reloadSoundVolume = 0.5f;

    /// <summary>The gun reloads after every shot.</summary>
    public bool reloadPerShoot;

    /// <summary>Every shot is followed by a second volley.</summary>
    public bool dualShot;

    /// <summary>Seconds between the two volleys of a dual shot.</summary>
    public float fireSecondGunDelay = 0.1f;

    /// <summary>Rays per volley (pellets).</summary>
    public int maxBulletPerShoot = 1;

    /// <summary>Tracer drawn along each ray, from the pool; none when empty.</summary>
    public GameObject? muzzleTracerFX;

    /// <summary>Muzzle flash, from the pool; none when empty.</summary>
    public GameObject? muzzleFX;

    /// <summary>The upgrade ladder; entry 0 is the gun's base level. At least one entry.</summary>
    public UpgradeStep[] UpgradeSteps = [];

    private GunSavedValues? _saved;

    /// <summary>Bullets left: a full magazine when never written; a write keeps at most <see cref="maxBullet"/>.</summary>
    public int bullet
    {
        get => Saved.GetBullet(maxBullet);
        set => Saved.SetBullet(value, maxBullet);
    }

    /// <summary>Bought in the shop, or owned from the start.</summary>
    public bool isUnlocked
    {
        get => Saved.IsUnlocked(unlockDefault);
        set => Saved.SetUnlocked(value);
    }

    /// <summary>Index of the current upgrade step; −1 when the stored index is past the ladder's end.</summary>
    public int CurrentUpgrade
    {
        get => Saved.GetCurrentUpgrade(UpgradeSteps.Length);
        set => Saved.SetCurrentUpgrade(value);
    }

    /// <summary>Damage per hit now: the first step's damage until the gun is upgraded.</summary>
    public int UpgradeRangeDamage
    {
        get => Saved.GetUpgradeRangeDamage(UpgradeSteps.Length > 0 ? UpgradeSteps[0].damage : 0);
        set => Saved.SetUpgradeRangeDamage(value);
    }

    /// <summary>True while a next upgrade step exists; the shop checks this before it sells one.</summary>
    public bool CanUpgrade
    {
        get
        {
            var current = CurrentUpgrade;
            return current >= 0 && current + 1 < UpgradeSteps.Length;
        }
    }

    /// <summary>The next step's price, or −1 when the gun is fully upgraded.</summary>
    public int NextUpgradePrice => CanUpgrade ? UpgradeSteps[CurrentUpgrade + 1].price : -1;

    // The keys are built once per id: bullets are read on every shot. An id changed after a read
    // (a content edit, a test) builds them again.
    private GunSavedValues Saved => _saved is { } saved && string.Equals(saved.GunID, gunID ?? "", StringComparison.Ordinal) ? saved : _saved = new GunSavedValues(gunID ?? "");

    /// <summary>Fills the magazine.</summary>
    public void ResetBullet() => bullet = maxBullet;

    /// <summary>
    /// Raises the gun one step and stores that step's damage. Only valid while <see cref="CanUpgrade"/>;
    /// past the ladder's end it logs and leaves the gun as it is instead of reading beyond the ladder.
    /// </summary>
    public void UpgradeCharacter()
    {
        if (!CanUpgrade)
        {
            #pragma warning disable RS0030 // The game's named statics read the run bound to the thread by design.
            GameRun.Current.Log.Warning($"GunTypeID '{gunID}': UpgradeCharacter called with no next step (step {CurrentUpgrade} of {UpgradeSteps.Length}); nothing changed.");
            #pragma warning restore RS0030
            return;
        }

        CurrentUpgrade += 1;
        var current = CurrentUpgrade;
        if (current >= 0 && current < UpgradeSteps.Length)
        {
            UpgradeRangeDamage = UpgradeSteps[current].damage;
        }
    }

    public override string ToString() => $"GunTypeID '{gunID}'";
}
