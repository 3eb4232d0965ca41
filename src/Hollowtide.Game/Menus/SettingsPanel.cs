using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Menus;

/// <summary>
/// The settings panel of the menu and the pause panel: the sound and music switches, the master, music
/// and effects volumes, full screen and the language. Every choice is stored and applied at once.
/// </summary>
public sealed class SettingsPanel : Behaviour, ILanguageListener
{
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
    public void NextLanguage() => SetLanguage((GameLanguage.Current + 1) % GameLanguage.Count);

    public void PreviousLanguage() => SetLanguage((GameLanguage.Current + GameLanguage.Count - 1) % GameLanguage.Count);

    /// <summary>The language choice: stores <paramref name="lang"/> under "Lang" and rewrites every text on screen in it.</summary>
    public void SetLanguage(int lang)
    {
        SoundManager.Click();
        ChangeLang.Apply(Runtime, lang);
    }

    public void OnLanguageChanged() => Refresh();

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
            fullScreenTxt.text = GameText.Get(PlayerSettings.FullScreen ? "settings.on" : "settings.off");
        }

        if (languageTxt is not null)
        {
            languageTxt.text = GameLanguage.Service(Runtime).AvailableLocales[GameLanguage.Current].NativeName;
        }

        MenuManager.Instance?.ShowSoundFaces();
    }

    protected override void OnEnable() => Refresh();

    private static void SetFace(Image? face, string sprite)
    {
        if (face is not null && sprite.Length > 0)
        {
            face.sprite = sprite;
        }
    }
}
