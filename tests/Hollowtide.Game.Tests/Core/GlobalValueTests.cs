/*
 * Pins down how GlobalValue and GunSavedValues map to the saved store: key names, defaults, limits
 * and the stored form of flags. Tests go through the static properties on one side and read or
 * plant raw values in game.Runtime.SavedValues on the other, so a renamed key breaks them even
 * when reading and writing still agree. GlobalValue serves the currently bound game, which is why
 * a GameFixture is created before it is touched. IntegerValues, Read and Write together drive the
 * shared integer test by name.
 */
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Tests.Core;

public sealed class GlobalValueTests
{
    /// <summary>Each saved integer: how to read and write it, its key, and what a fresh installation reads.</summary>
    public static TheoryData<string, string, int> IntegerValues => new()
    {
        { nameof(GlobalValue.SavedCoins), "Coins", 200 },
        { nameof(GlobalValue.LevelPass), "LevelReached", 0 },
        { nameof(GlobalValue.ItemDoubleArrow), "ItemDoubleArrow", 3 },
        { nameof(GlobalValue.ItemPoison), "ItemPoison", 3 },
        { nameof(GlobalValue.ItemFreeze), "ItemFreeze", 3 },
        { "LevelStar12", "LevelStars12", 0 },
    };

    /// <summary>
    /// A name without its own arm falls through to the stars of level 12, as "LevelStar12" does on
    /// purpose. A new row in IntegerValues needs an arm here and in Write, or it would test the
    /// stars instead.
    /// </summary>
    private static int Read(string value) => value switch
    {
        nameof(GlobalValue.SavedCoins) => GlobalValue.SavedCoins,
        nameof(GlobalValue.LevelPass) => GlobalValue.LevelPass,
        nameof(GlobalValue.ItemDoubleArrow) => GlobalValue.ItemDoubleArrow,
        nameof(GlobalValue.ItemPoison) => GlobalValue.ItemPoison,
        nameof(GlobalValue.ItemFreeze) => GlobalValue.ItemFreeze,
        _ => GlobalValue.LevelStar(12),
    };

    /// <summary>
    /// Must cover the same names as Read. The two-argument LevelStar stores a value, while the
    /// one-argument form reads it.
    /// </summary>
    private static void Write(string value, int number)
    {
        switch (value)
        {
            case nameof(GlobalValue.SavedCoins): GlobalValue.SavedCoins = number; break;
            case nameof(GlobalValue.LevelPass): GlobalValue.LevelPass = number; break;
            case nameof(GlobalValue.ItemDoubleArrow): GlobalValue.ItemDoubleArrow = number; break;
            case nameof(GlobalValue.ItemPoison): GlobalValue.ItemPoison = number; break;
            case nameof(GlobalValue.ItemFreeze): GlobalValue.ItemFreeze = number; break;
            default: GlobalValue.LevelStar(12, number); break;
        }
    }

    [Theory]
    [MemberData(nameof(IntegerValues))]
    public void Each_saved_integer_reads_its_default_then_goes_straight_to_its_key(string value, string key, int fresh)
    {
        var game = new GameFixture();
        var store = game.Runtime.SavedValues;

        Assert.Equal(fresh, Read(value));
        Write(value, 41);
        // The fallback of -1 differs from the defaults 200, 0 and 3, so a value written under
        // another key shows up as -1.
        Assert.Equal(41, store.GetInt(key, -1));

        // No cache: a change made behind the game's back is read at once.
        store.SetInt(key, 7);
        Assert.Equal(7, Read(value));
        store.DeleteKey(key);
        Assert.Equal(fresh, Read(value));
    }

    [Theory]
    [InlineData(nameof(GlobalValue.SavedCoins), "Coins")]
    [InlineData(nameof(GlobalValue.LevelPass), "LevelReached")]
    [InlineData(nameof(GlobalValue.ItemDoubleArrow), "ItemDoubleArrow")]
    [InlineData(nameof(GlobalValue.ItemPoison), "ItemPoison")]
    [InlineData(nameof(GlobalValue.ItemFreeze), "ItemFreeze")]
    public void A_stored_count_below_zero_reads_as_zero_with_one_warning(string value, string key)
    {
        var game = new GameFixture();
        // Planted directly in the store, so the negative number reaches the getter without passing
        // through the property's setter.
        game.Runtime.SavedValues.SetInt(key, -250);

        Assert.Equal(0, Read(value));
        // The second read must give 0 again without a second warning; Assert.Single below fails on
        // two.
        Assert.Equal(0, Read(value));
        Assert.Contains(key, Assert.Single(game.LogLines.Warnings));

        // A corrected value has to come through unchanged, so the clamp does not stick to the key
        // after a bad read.
        Write(value, 4);
        Assert.Equal(4, Read(value));
    }

    [Fact]
    public void Writing_coins_marks_them_earned_and_the_flags_keep_their_stored_forms()
    {
        var game = new GameFixture();
        var store = game.Runtime.SavedValues;
        Assert.False(GlobalValue.isEarnCoin);
        Assert.True(GlobalValue.isNewGame);

        // Nothing here sets isEarnCoin directly. Writing the coins has to store its 1 as a side
        // effect, even though 150 is below the starting 200.
        GlobalValue.SavedCoins = 150;
        Assert.Equal(1, store.GetInt("isEarnCoin", -1));
        Assert.True(GlobalValue.isEarnCoin);

        // Inverted: a new game is a stored 0 or no value at all.
        GlobalValue.isNewGame = false;
        Assert.Equal(1, store.GetInt("isNewGame", -1));
        Assert.False(GlobalValue.isNewGame);
        GlobalValue.isNewGame = true;
        Assert.Equal(0, store.GetInt("isNewGame", -1));
    }

    [Fact]
    public void A_pick_matches_only_the_exact_gun_id_of_its_own_slot_and_a_new_pick_replaces_it()
    {
        var game = new GameFixture();
        Assert.False(GlobalValue.isPicked(GUNTYPE.typeA, "rifle"));
        Assert.False(GlobalValue.isPicked(GUNTYPE.typeA, ""));

        GlobalValue.pickGun(GUNTYPE.typeA, "Rifle");
        // The key is GUNTYPE followed by the slot's name. Renaming either part would orphan picks
        // in existing saves.
        Assert.Equal("Rifle", game.Runtime.SavedValues.GetString("GUNTYPEtypeA"));
        Assert.True(GlobalValue.isPicked(GUNTYPE.typeA, "Rifle"));
        // Ids are compared with case: "rifle" does not match a stored "Rifle", and slot typeB
        // knows nothing of a pick made in typeA.
        Assert.False(GlobalValue.isPicked(GUNTYPE.typeA, "rifle"));
        Assert.False(GlobalValue.isPicked(GUNTYPE.typeB, "Rifle"));

        GlobalValue.pickGun(GUNTYPE.typeA, "Shotgun");
        GlobalValue.pickGun(GUNTYPE.typeB, "Pistol");
        Assert.False(GlobalValue.isPicked(GUNTYPE.typeA, "Rifle"));
        Assert.True(GlobalValue.isPicked(GUNTYPE.typeA, "Shotgun"));
        Assert.Equal("Pistol", game.Runtime.SavedValues.GetString("GUNTYPEtypeB"));
    }

    [Fact]
    public void Gun_values_use_their_keys_and_defaults_and_keep_within_the_gun_limits()
    {
        var game = new GameFixture();
        var store = game.Runtime.SavedValues;
        // The id "ak" ends the bullet and unlock keys but begins the upgrade keys, and the casing
        // differs between "upgradeCurrent" and "UpgradeRangeDamage". The literal keys below guard
        // those exact spellings.
        var gun = new GunSavedValues("ak");

        // With nothing stored, a gun reads as full. Writing limits 500 to 99 before it is stored,
        // and reading limits planted values too: -40 gives 0 and 5000 gives 99.
        Assert.Equal(99, gun.GetBullet(maxBullet: 99));
        gun.SetBullet(500, maxBullet: 99);
        Assert.Equal(99, store.GetInt("gunIDak", -1));
        gun.SetBullet(12, maxBullet: 99);
        Assert.Equal(12, gun.GetBullet(99));
        store.SetInt("gunIDak", -40);
        Assert.Equal(0, gun.GetBullet(99));
        store.SetInt("gunIDak", 5000);
        Assert.Equal(99, gun.GetBullet(99));

        Assert.False(gun.IsUnlocked(unlockDefault: false));
        Assert.True(gun.IsUnlocked(unlockDefault: true));
        gun.SetUnlocked(false);
        Assert.Equal(0, store.GetInt("isUnlockedak", -1));
        // A stored 0 does not lock a gun that is unlocked by default; either the default or a
        // stored 1 is enough.
        Assert.True(gun.IsUnlocked(unlockDefault: true));
        gun.SetUnlocked(true);
        Assert.True(gun.IsUnlocked(unlockDefault: false));

        Assert.Equal(0, gun.GetCurrentUpgrade(stepCount: 3));
        gun.SetCurrentUpgrade(2);
        Assert.Equal(2, store.GetInt("akupgradeCurrent", -1));
        Assert.Equal(2, gun.GetCurrentUpgrade(3));
        // With 3 steps the valid positions are 0, 1 and 2. Position 3 is stored as given, but
        // reads back as -1 because no step is left.
        gun.SetCurrentUpgrade(3);
        Assert.Equal(-1, gun.GetCurrentUpgrade(3));

        Assert.Equal(10, gun.GetUpgradeRangeDamage(baseDamage: 10));
        gun.SetUpgradeRangeDamage(15);
        Assert.Equal(15, store.GetInt("akUpgradeRangeDamage", -1));
    }

    [Fact]
    public void Run_values_and_saved_values_belong_to_their_own_game()
    {
        var first = new GameFixture();
        Assert.Equal((1, true, true, true), (GlobalValue.levelPlaying, GlobalValue.isSound, GlobalValue.isMusic, GlobalValue.isFirstOpenMainMenu));
        // The values differ from the defaults checked above, so a leak into the second game would
        // be visible there.
        GlobalValue.levelPlaying = 7;
        GlobalValue.isSound = false;
        GlobalValue.isMusic = false;
        GlobalValue.isFirstOpenMainMenu = false;
        GlobalValue.SavedCoins = 5;

        // Another game on the same thread, as the next test would be.
        var second = new GameFixture();
        Assert.Equal((1, true, true, true), (GlobalValue.levelPlaying, GlobalValue.isSound, GlobalValue.isMusic, GlobalValue.isFirstOpenMainMenu));
        Assert.Equal(200, GlobalValue.SavedCoins);

        // Frames bind their own game again.
        first.Step();
        // Creating the second game must have left 7 and 5 intact; the step merely makes them
        // reachable again.
        Assert.Equal(7, GlobalValue.levelPlaying);
        Assert.Equal(5, GlobalValue.SavedCoins);
        _ = second;
    }
}
