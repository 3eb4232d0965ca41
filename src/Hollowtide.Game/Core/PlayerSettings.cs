using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Core;

/// <summary>
/// The player's sound and screen settings, kept between runs: the sound and music switches (loaded into
/// the run values <see cref="GlobalValue.isSound"/> and <see cref="GlobalValue.isMusic"/> at start), the
/// master, music and effects volumes and full screen. The volumes scale whatever the sound rules set on
/// the channels, so a switch or a pause never has to know about them.
/// </summary>
public static class PlayerSettings
{
    public const string SoundOnKey = "SettingSoundOn";
    public const string MusicOnKey = "SettingMusicOn";
    public const string MasterVolumeKey = "SettingMasterVolume";
    public const string MusicVolumeKey = "SettingMusicVolume";
    public const string EffectsVolumeKey = "SettingEffectsVolume";
    public const string FullScreenKey = "SettingFullScreen";

    /// <summary>Volumes are stored in whole percent, since the store keeps integers.</summary>
    private const int FullVolume = 100;

    public static float MasterVolume
    {
        get => ReadVolume(MasterVolumeKey);
        set => WriteVolume(MasterVolumeKey, value);
    }

    public static float MusicVolume
    {
        get => ReadVolume(MusicVolumeKey);
        set => WriteVolume(MusicVolumeKey, value);
    }

    public static float EffectsVolume
    {
        get => ReadVolume(EffectsVolumeKey);
        set => WriteVolume(EffectsVolumeKey, value);
    }

    /// <summary>What the music channel's volume is multiplied by.</summary>
    public static float MusicScale => MasterVolume * MusicVolume;

    /// <summary>What the effects channel's volume is multiplied by.</summary>
    public static float EffectsScale => MasterVolume * EffectsVolume;

    public static bool FullScreen
    {
        get => Store.GetInt(FullScreenKey, 0) == 1;
        set => Store.SetInt(FullScreenKey, value ? 1 : 0);
    }

    /// <summary>Switches effect sounds on or off for this run and the runs after it.</summary>
    public static void SetSound(bool on)
    {
        GlobalValue.isSound = on;
        Store.SetInt(SoundOnKey, on ? 1 : 0);
    }

    /// <summary>Switches the music on or off for this run and the runs after it.</summary>
    public static void SetMusic(bool on)
    {
        GlobalValue.isMusic = on;
        Store.SetInt(MusicOnKey, on ? 1 : 0);
    }

    /// <summary>Reads the stored switches into the run values of a run that is starting; absent keys leave them on.</summary>
    internal static void LoadInto(GameRun run)
    {
        run.IsSound = run.SavedValues.GetInt(SoundOnKey, 1) != 0;
        run.IsMusic = run.SavedValues.GetInt(MusicOnKey, 1) != 0;
    }

    /// <summary>Asks the window for full screen or the default window size, as stored.</summary>
    public static void ApplyScreen(Runtime runtime)
    {
        var screen = runtime.Screen;
        if (screen.FullScreen != FullScreen)
        {
            screen.SetResolution(Engine.Platform.Screen.DefaultWidth, Engine.Platform.Screen.DefaultHeight, FullScreen);
        }
    }

    #pragma warning disable RS0030 // The game's named statics read the run bound to the thread by design.
    private static Engine.Storage.SavedValues Store => GameRun.Current.SavedValues;
    #pragma warning restore RS0030

    // A hand-edited or damaged value outside 0..100 reads as the nearest end instead of a volume past full.
    private static float ReadVolume(string key) => Math.Clamp(Store.GetInt(key, FullVolume), 0, FullVolume) / (float)FullVolume;

    private static void WriteVolume(string key, float value)
    {
        var percent = float.IsFinite(value) ? (int)MathF.Round(Math.Clamp(value, 0f, 1f) * FullVolume) : FullVolume;
        Store.SetInt(key, percent);
    }
}
