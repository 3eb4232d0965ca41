using Hollowtide.Engine.Storage;

namespace Hollowtide.Game.Core;

#pragma warning disable IDE1006 // The game's established member names (isSound, levelPlaying, isNewGame...) are kept as they are.

/// <summary>
/// The player's saved progress and the values that live for one run of the game. Every saved value is
/// read from and written to the store on each access: there is no cache and no save step.
/// </summary>
public static class GlobalValue
{
    /// <summary>Coins of a fresh installation.</summary>
    public const int DefaultCoins = 200;

    /// <summary>Each boost item starts with this many.</summary>
    public const int DefaultItemCount = 3;

    #pragma warning disable RS0030 // The game's named statics read the run bound to the thread by design.
    private static SavedValues Store => GameRun.Current.SavedValues;

    /// <summary>True until the main menu has been shown once in this run.</summary>
    public static bool isFirstOpenMainMenu
    {
        get => GameRun.Current.IsFirstOpenMainMenu;
        set => GameRun.Current.IsFirstOpenMainMenu = value;
    }

    /// <summary>Number of the level being played, counted over all worlds. Not saved; 1 at each start.</summary>
    public static int levelPlaying
    {
        get => GameRun.Current.LevelPlaying;
        set => GameRun.Current.LevelPlaying = value;
    }

    /// <summary>Effect sounds on. Read from the player's settings at each start (on when never set).</summary>
    public static bool isSound
    {
        get => GameRun.Current.IsSound;
        set => GameRun.Current.IsSound = value;
    }

    /// <summary>Music on. Read from the player's settings at each start (on when never set).</summary>
    public static bool isMusic
    {
        get => GameRun.Current.IsMusic;
        set => GameRun.Current.IsMusic = value;
    #pragma warning restore RS0030
    }

    /// <summary>The player's coins. A write marks that coins were earned, then stores them.</summary>
    public static int SavedCoins
    {
        get => AtLeastZero(SavedKeys.Coins, DefaultCoins);
        set
        {
            var store = Store;
            store.SetInt(SavedKeys.IsEarnCoin, 1);
            store.SetInt(SavedKeys.Coins, value);
        }
    }

    /// <summary>True once coins have ever been written.</summary>
    public static bool isEarnCoin
    {
        get => Store.GetInt(SavedKeys.IsEarnCoin, 0) == 1;
        set => Store.SetInt(SavedKeys.IsEarnCoin, value ? 1 : 0);
    }

    /// <summary>The highest level number passed; level n is open while n ≤ LevelPass + 1.</summary>
    /// <remarks>A stored value below 0 reads as 0, so level 1 stays open whatever the file holds.</remarks>
    public static int LevelPass
    {
        get => AtLeastZero(SavedKeys.LevelReached, 0);
        set => Store.SetInt(SavedKeys.LevelReached, value);
    }

    /// <summary>Stored inverted: 0 (or nothing) reads as a new game.</summary>
    public static bool isNewGame
    {
        get => Store.GetInt(SavedKeys.IsNewGame, 0) == 0;
        set => Store.SetInt(SavedKeys.IsNewGame, value ? 0 : 1);
    }

    public static int ItemDoubleArrow
    {
        get => AtLeastZero(SavedKeys.ItemDoubleArrow, DefaultItemCount);
        set => Store.SetInt(SavedKeys.ItemDoubleArrow, value);
    }

    public static int ItemPoison
    {
        get => AtLeastZero(SavedKeys.ItemPoison, DefaultItemCount);
        set => Store.SetInt(SavedKeys.ItemPoison, value);
    }

    public static int ItemFreeze
    {
        get => AtLeastZero(SavedKeys.ItemFreeze, DefaultItemCount);
        set => Store.SetInt(SavedKeys.ItemFreeze, value);
    }

    /// <summary>Stores the stars earned in <paramref name="level"/>.</summary>
    public static void LevelStar(int level, int stars) => Store.SetInt(SavedKeys.LevelStars(level), stars);

    /// <summary>The stars earned in <paramref name="level"/>; 0 when it was never won.</summary>
    public static int LevelStar(int level) => Store.GetInt(SavedKeys.LevelStars(level), 0);

    /// <summary>Picks the gun <paramref name="gunID"/> for its slot, replacing the slot's earlier pick.</summary>
    public static void pickGun(GUNTYPE gunType, string gunID) => Store.SetString(SavedKeys.PickedGun(gunType), gunID);

    /// <summary>Whether <paramref name="gunID"/> is the gun picked for its slot (exact, case-sensitive).</summary>
    public static bool isPicked(GUNTYPE gunType, string gunID) =>
        !string.IsNullOrEmpty(gunID) && string.Equals(Store.GetString(SavedKeys.PickedGun(gunType), ""), gunID, StringComparison.Ordinal);

    /// <summary>Erases every saved value, of every owner.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>
    /// A count that cannot be negative: a stored negative value (an edited or damaged save) reads as 0,
    /// with one warning per key and run; the store keeps it until the game next writes the key.
    /// </summary>
    private static int AtLeastZero(string key, int defaultValue)
    {
        var stored = Store.GetInt(key, defaultValue);
        if (stored >= 0)
        {
            return stored;
        }

#pragma warning disable RS0030 // A named static: its warning goes to the run bound to the thread.
        var run = GameRun.Current;
#pragma warning restore RS0030
        if (run.WarnedSavedKeys.Add(key))
        {
            run.Log.Warning($"Saved value '{key}' is {stored}, below 0; it reads as 0.");
        }

        return 0;
    }
}

/// <summary>
/// Every key of the saved store, with who owns it. A number inside a key is written in decimal with
/// nothing between the parts ("LevelStars12").
/// </summary>
public static class SavedKeys
{
    public const string Coins = "Coins";
    public const string IsEarnCoin = "isEarnCoin";
    public const string LevelReached = "LevelReached";
    public const string IsNewGame = "isNewGame";
    public const string ItemDoubleArrow = "ItemDoubleArrow";
    public const string ItemPoison = "ItemPoison";
    public const string ItemFreeze = "ItemFreeze";

    // Keys owned by other parts of the game, listed so the whole store is known in one place. The
    // player's sound and screen settings ("SettingSoundOn" and the others) are kept by PlayerSettings.

    /// <summary>The chosen language: 0 English, 1 Spanish, 2 French, 3 Portuguese.</summary>
    public const string Lang = "Lang";
    public const string DontShowAgain = "DontShowAgain";
    public const string IncreaseGameSpeedDontShowAgain = "IncreaseGameSpeedDontShowAgain";
    public const string Rated = "rated";
    public const string GamesPlayed = "gamesPlayed";

    /// <summary>1 once the tutorial has been offered (or opened) on this save; the tutorial's own.</summary>
    public const string TutorialOffered = "TutorialOffered";

    /// <summary>1 once the tutorial has been played to its end.</summary>
    public const string TutorialDone = "TutorialDone";

    private const string LevelStarsPrefix = "LevelStars";
    private const string PickedGunPrefix = "GUNTYPE";

    // Built once: the pick test runs for every gun whenever the carried guns are rebuilt.
    private static readonly string[] s_pickedGunKeys = [PickedGunPrefix + nameof(GUNTYPE.typeA), PickedGunPrefix + nameof(GUNTYPE.typeB)];

    public static string LevelStars(int level) => LevelStarsPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"GUNTYPE" followed by the slot's member name.</summary>
    public static string PickedGun(GUNTYPE gunType) =>
        (uint)gunType < (uint)s_pickedGunKeys.Length ? s_pickedGunKeys[(int)gunType] : PickedGunPrefix + gunType.ToString();
}
