using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Menus;

/// <summary>
/// The settings panel of the menu and the pause panel: the sound and music switches, the master, music
/// and effects volumes, full screen and the language. Every choice is stored and applied at once.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    /// <summary>The languages in the order the language button steps through them, by their own names.</summary>
    public static readonly string[] LanguageNames = ["English", "Español", "Français", "Português"];

    public Image? soundImage;
    public Image? musicImage;
    public string soundImageOn = "";
    public string soundImageOff = "";
    public string musicImageOn = "";
    public string musicImageOff = "";

    public Slider? masterSlider;
    public Slider? musicSlider;
    public Slider? effectsSlider;

    /// <summary>Shows whether the game fills the screen.</summary>
    public Label? fullScreenTxt;

    /// <summary>Shows the chosen language by its own name.</summary>
    public Label? languageTxt;

    /// <summary>The controls page, opened over the settings.</summary>
    public GameObject? controlsPage;

    /// <summary>Opens the controls page over the settings.</summary>
    public void OpenControls()
    {
        SoundManager.Click();
        controlsPage?.SetActive(true);
    }

    public void TurnSound()
    {
        PlayerSettings.SetSound(!GlobalValue.isSound);
        SoundManager.SoundVolume = GlobalValue.isSound ? 1f : 0f;
        SoundManager.Click();
        Refresh();
    }

    public void TurnMusic()
    {
        PlayerSettings.SetMusic(!GlobalValue.isMusic);
        SoundManager.MusicVolume = GlobalValue.isMusic ? SoundManager.Instance?.musicsGameVolume ?? 0f : 0f;
        SoundManager.Click();
        Refresh();
    }

    public void SetMasterVolume(float value)
    {
        PlayerSettings.MasterVolume = value;
        SoundManager.Instance?.ApplyVolumes();
    }

    public void SetMusicVolume(float value)
    {
        PlayerSettings.MusicVolume = value;
        SoundManager.Instance?.ApplyVolumes();
    }

    public void SetEffectsVolume(float value)
    {
        PlayerSettings.EffectsVolume = value;
        SoundManager.Instance?.ApplyVolumes();
    }

    public void ToggleFullScreen()
    {
        SoundManager.Click();
        PlayerSettings.FullScreen = !PlayerSettings.FullScreen;
        PlayerSettings.ApplyScreen(Runtime);
        Refresh();
    }

    /// <summary>Steps to the next of the four languages, round to the first.</summary>
    public void NextLanguage() => SetLanguage((NormalLanguage(GameLanguage.Current) + 1) % LanguageNames.Length);

    public void PreviousLanguage() => SetLanguage((NormalLanguage(GameLanguage.Current) + LanguageNames.Length - 1) % LanguageNames.Length);

    /// <summary>Stores <paramref name="lang"/> under "Lang" and rewrites every text on screen in it.</summary>
    public void SetLanguage(int lang)
    {
        SoundManager.Click();
        SavedValues.SetInt(SavedKeys.Lang, NormalLanguage(lang));
        foreach (var text in FindObjectsOfType<LocalizedText>(includeInactive: true))
        {
            text.Apply();
        }

        MenuManager.Instance?.SetLevelText(GameLanguage.Current);
        Refresh();
    }

    /// <summary>Hides the panel; the menu's own close button goes through the menu instead.</summary>
    public void Close()
    {
        SoundManager.Click();
        controlsPage?.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>Shows every setting as stored.</summary>
    public void Refresh()
    {
        SetFace(soundImage, GlobalValue.isSound ? soundImageOn : soundImageOff);
        SetFace(musicImage, GlobalValue.isMusic ? musicImageOn : musicImageOff);
        masterSlider?.SetValueWithoutNotify(PlayerSettings.MasterVolume);
        musicSlider?.SetValueWithoutNotify(PlayerSettings.MusicVolume);
        effectsSlider?.SetValueWithoutNotify(PlayerSettings.EffectsVolume);
        if (fullScreenTxt is not null)
        {
            fullScreenTxt.text = PlayerSettings.FullScreen ? "ON" : "OFF";
        }

        if (languageTxt is not null)
        {
            languageTxt.text = LanguageNames[NormalLanguage(GameLanguage.Current)];
        }

        MenuManager.Instance?.ShowSoundFaces();
    }

    protected override void OnEnable() => Refresh();

    // Stored values outside the four languages read as English, as everywhere texts are picked.
    private static int NormalLanguage(int lang) => lang is >= 0 and <= 3 ? lang : GameLanguage.English;

    private static void SetFace(Image? face, string sprite)
    {
        if (face is not null && sprite.Length > 0)
        {
            face.sprite = sprite;
        }
    }
}
