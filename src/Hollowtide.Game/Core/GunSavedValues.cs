namespace Hollowtide.Game.Core;

/// <summary>
/// The saved values of one gun, under keys built from its <c>gunID</c>: bullets left, the unlock flag,
/// the current upgrade step and the current damage. The gun record keeps one of these and passes in
/// its authored limits; the keys are built once, since bullets are read every shot.
/// </summary>
/// <remarks>The bullet and unlock keys put their prefix before the id, the upgrade keys their suffix after it.</remarks>
public sealed class GunSavedValues(string gunID)
{
    public string GunID { get; } = gunID;

    public string BulletKey { get; } = "gunID" + gunID;

    public string UnlockedKey { get; } = "isUnlocked" + gunID;

    public string UpgradeCurrentKey { get; } = gunID + "upgradeCurrent";

    public string UpgradeRangeDamageKey { get; } = gunID + "UpgradeRangeDamage";

    /// <summary>Bullets left; a full magazine when never written. A stored count outside 0..max (an edited save) is brought inside it.</summary>
    #pragma warning disable RS0030 // The game's named statics read the run bound to the thread by design.
    public int GetBullet(int maxBullet) => Math.Clamp(GameRun.Current.SavedValues.GetInt(BulletKey, maxBullet), 0, Math.Max(0, maxBullet));

    /// <summary>Stores the bullets left, never more than <paramref name="maxBullet"/>.</summary>
    public void SetBullet(int value, int maxBullet) => GameRun.Current.SavedValues.SetInt(BulletKey, Math.Min(value, maxBullet));

    /// <summary>A stored 1 unlocks the gun; anything else leaves it to <paramref name="unlockDefault"/>, so a gun owned from the start cannot be locked.</summary>
    public bool IsUnlocked(bool unlockDefault) => GameRun.Current.SavedValues.GetInt(UnlockedKey, 0) == 1 || unlockDefault;

    public void SetUnlocked(bool value) => GameRun.Current.SavedValues.SetInt(UnlockedKey, value ? 1 : 0);

    /// <summary>
    /// The index of the current upgrade step; −1 when the stored index lies outside the <paramref name="stepCount"/>
    /// steps: past the last, or below the first (a damaged or hand-edited save).
    /// </summary>
    public int GetCurrentUpgrade(int stepCount)
    {
        var stored = GameRun.Current.SavedValues.GetInt(UpgradeCurrentKey, 0);
        return stored >= stepCount || stored < 0 ? -1 : stored;
    }

    public void SetCurrentUpgrade(int value) => GameRun.Current.SavedValues.SetInt(UpgradeCurrentKey, value);

    /// <summary>The gun's current damage; <paramref name="baseDamage"/> (its first upgrade step's) when never upgraded.</summary>
    public int GetUpgradeRangeDamage(int baseDamage) => GameRun.Current.SavedValues.GetInt(UpgradeRangeDamageKey, baseDamage);

    public void SetUpgradeRangeDamage(int value) => GameRun.Current.SavedValues.SetInt(UpgradeRangeDamageKey, value);
    #pragma warning restore RS0030
}
