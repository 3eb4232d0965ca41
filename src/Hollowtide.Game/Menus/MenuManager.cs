using System.Collections;
using System.Globalization;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Helpers;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Run;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Menus;

/// <summary>
/// The in-level screen layer: the start banner, the mission panel, the HUD, pause, victory, game over and
/// loading panels, the level label, the sound and music toggles, the walk-on hand, and the three ways out
/// of a level (restart, next level, home). It hears success and game over as a listener; everything else
/// comes from its buttons. The floating texts of the level are placed under its object.
/// </summary>
public sealed class MenuManager : Behaviour, IListener, ILanguageListener
{
    /// <summary>The name of the main-menu scene that home loads.</summary>
    public const string HomeScene = "Menu";

    /// <summary>Seconds between the end of the level and its panel.</summary>
    public const float EndPanelDelay = 1.5f;

    /// <summary>Seconds the start banner shows.</summary>
    public const float StartBannerSeconds = 1f;

    public GameObject? StartUI;

    /// <summary>The HUD of play: controls and counters.</summary>
    public GameObject? UI;

    public GameObject? VictotyUI;
    public GameObject? FailUI;
    public GameObject? PauseUI;

    /// <summary>The screen shown once the last level is won.</summary>
    public GameObject? CampaignUI;

    /// <summary>The settings panel opened from the pause panel.</summary>
    public GameObject? SettingsUI;

    /// <summary>Holds <see cref="slider"/> and <see cref="progressText"/>.</summary>
    public GameObject? LoadingUI;

    /// <summary>Test options, shown only when the run's settings ask for them.</summary>
    public GameObject? TestOption;

    /// <summary>The mission panel shown before play begins.</summary>
    public GameObject? MissionInfor;

    /// <summary>Faces of the sound and music toggles.</summary>
    public Image? soundImage;

    public Image? musicImage;

    public string soundImageOn = "";
    public string soundImageOff = "";
    public string musicImageOn = "";
    public string musicImageOff = "";

    /// <summary>The hand that points the player on towards the helicopter.</summary>
    public GameObject? handDirection;

    /// <summary>The level label, "Level 3".</summary>
    public Label? levelTxt;

    /// <summary>A string-table key the level label shows in place of the level's number (the tutorial's title); empty for the number.</summary>
    [RuntimeState]
    public string levelTitleKey = "";

    /// <summary>Loading progress, 0 to 1.</summary>
    public Slider? slider;

    /// <summary>Loading progress as a percentage, "50%".</summary>
    public Label? progressText;

    /// <summary>The input button that pauses and resumes; empty for none.</summary>
    public string pauseButton = "Pause";

    /// <summary>The HUD below this object, found when it wakes.</summary>
    [RuntimeState]
    public UI_UI? uiControl;

    /// <summary>The time scale in force when the game was paused; 0 until the first pause.</summary>
    [RuntimeState]
    public float currentTimeScale;

    private readonly CachedText _percent = new();
    private readonly WaitForSeconds _startBanner = new(StartBannerSeconds);
    private readonly WaitForSeconds _endPanel = new(EndPanelDelay);
    private bool _loading;
    private InputState? _input;

    /// <summary>The in-level menus of the scene loaded now, or none.</summary>
    public static MenuManager? Instance => RunSingleton<MenuManager>.Get();

    /// <summary>True once a way out of the level has started loading the next scene.</summary>
    public bool IsLoading => _loading;

    /// <summary>True once the level's outcome is decided and its victory or game-over panel shows.</summary>
    public bool EndPanelShown => VictotyUI is { ActiveInHierarchy: true } || FailUI is { ActiveInHierarchy: true };

    /// <summary>The level label in <paramref name="lang"/>: "Nivel 3", "Niveau 3", "Level 3" for English and any unknown index.</summary>
    public static string LevelText(int lang, int level) =>
        string.Format(CultureInfo.InvariantCulture, GameText.Get("hud.level", lang), level);

    /// <summary>The loading bar's value for the engine's load progress, which reaches 0.9 once the scene is built.</summary>
    public static float ShownProgress(float engineProgress) => FlashScene.ShownProgress(engineProgress);

    public void ISuccess() => StartRoutine(ShowAfterDelay(VictotyUI));

    public void IGameOver() => StartRoutine(ShowAfterDelay(FailUI, SoundManager.Instance?.soundGameOver));

    /// <summary>The mission panel's start button: play begins.</summary>
    public void BeginGame()
    {
        GameManager.Instance?.StartGame();
        ShowMissionInfor(false);
    }

    public void ShowMissionInfor(bool open)
    {
        SoundManager.Click();
        MissionInfor?.SetActive(open);
    }

    /// <summary>
    /// One button pauses and resumes. Pausing keeps the time scale in force (a raised game speed, say) and
    /// resuming puts exactly that back. It answers only while the level is being played or is paused: from
    /// the mission panel a resume would enter play without starting it, and after the end of the level a
    /// pause would bring the level back to life.
    /// </summary>
    public void Pause()
    {
        var game = GameManager.Instance;
        if (game is not null && game.State is not (GameState.Playing or GameState.Pause))
        {
            return;
        }

        SoundManager.PlaySfx(SoundManager.Instance?.soundPause);
        if (Time.TimeScale != 0f)
        {
            game?.Gamepause();
            currentTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
            UI?.SetActive(false);
            PauseUI?.SetActive(true);
            SoundManager.Instance?.PauseMusic(true);
        }
        else
        {
            game?.UnPause();
            Time.TimeScale = currentTimeScale;
            UI?.SetActive(true);
            PauseUI?.SetActive(false);
            SettingsUI?.SetActive(false);
            SoundManager.Instance?.PauseMusic(false);
        }
    }

    /// <summary>Switches effect sounds on or off, for this run and the runs after it.</summary>
    public void TurnSound()
    {
        PlayerSettings.SetSound(!GlobalValue.isSound);
        SetFace(soundImage, GlobalValue.isSound ? soundImageOn : soundImageOff);
        SoundManager.SoundVolume = GlobalValue.isSound ? 1f : 0f;
    }

    /// <summary>Switches the music on (at the scene's music volume) or off, for this run and the runs after it.</summary>
    public void TurnMusic()
    {
        PlayerSettings.SetMusic(!GlobalValue.isMusic);
        SetFace(musicImage, GlobalValue.isMusic ? musicImageOn : musicImageOff);
        SoundManager.MusicVolume = GlobalValue.isMusic ? SoundManager.Instance?.musicsGameVolume ?? 0f : 0f;
    }

    /// <summary>Opens the settings panel over the pause panel.</summary>
    public void OpenSettings()
    {
        SoundManager.Click();
        SettingsUI?.SetActive(true);
    }

    /// <summary>Plays the level again: the active scene loads anew.</summary>
    public void RestarLevel()
    {
        SoundManager.Click();
        BeginLoading(Scenes.ActiveScene.Name);
    }

    /// <summary>Goes on to the next level; after the last one there is none to load, and the campaign-complete screen opens instead.</summary>
    public void LoadNextLevel()
    {
        SoundManager.Click();
        if (_loading)
        {
            return;
        }

        if (GlobalValue.levelPlaying >= LevelManager.LastLevel(Runtime))
        {
            OpenCampaignComplete();
            return;
        }

        GlobalValue.levelPlaying += 1;
        BeginLoading(Scenes.ActiveScene.Name);
    }

    /// <summary>The campaign-complete screen, over the victory panel.</summary>
    public void OpenCampaignComplete()
    {
        SoundManager.Click();
        CampaignUI?.SetActive(true);
    }

    /// <summary>Back to the main menu.</summary>
    public void LoadHomeMenuScene()
    {
        SoundManager.Click();
        BeginLoading(HomeScene);
    }

    /// <summary>Shows the walk-on hand for <paramref name="delay"/> seconds of game time.</summary>
    public void ShowHandDirection(float delay)
    {
        SoundManager.PlaySfx(SoundManager.Instance?.moveOn);
        handDirection?.SetActive(true);

        // A later wave's hand gets its full time, not what is left of an earlier one's.
        CancelInvoke(nameof(HideHandDirection));
        Invoke(nameof(HideHandDirection), delay);
    }

    public void HideHandDirection() => handDirection?.SetActive(false);

    public void SetEnglishLevelText() => SetLevelText(GameLanguage.English);

    public void SetSpanishLevelText() => SetLevelText(GameLanguage.Spanish);

    public void SetFrenchLevelText() => SetLevelText(GameLanguage.French);

    public void SetPortugueseLevelText() => SetLevelText(GameLanguage.Portuguese);

    protected override void Awake()
    {
        RunSingleton<MenuManager>.Set(this);
        StartUI?.SetActive(false);
        VictotyUI?.SetActive(false);
        FailUI?.SetActive(false);
        PauseUI?.SetActive(false);
        SettingsUI?.SetActive(false);
        CampaignUI?.SetActive(false);
        LoadingUI?.SetActive(false);
        MissionInfor?.SetActive(true);

        uiControl = GameObject.GetComponentInChildren<UI_UI>(includeInactive: true);
        handDirection?.SetActive(false);

        if (GameMode.Instance is { } mode)
        {
            TestOption?.SetActive(mode.showTestOption);
        }

        SetLevelText(GameLanguage.Current);
        _input = Runtime.Input();
    }

    protected override void Start() => StartRoutine(StartCo());

    protected override void Update()
    {
        if (PauseTriggers.Fired(Runtime, _input, pauseButton))
        {
            Pause();
        }
    }

    // A scene left while paused must not start frozen.
    protected override void OnDisable() => Time.TimeScale = 1f;

    protected override void OnDestroy() => RunSingleton<MenuManager>.Clear(this);

    /// <summary>The sound and music faces from the run's switches, which the settings panel may have changed.</summary>
    public void ShowSoundFaces()
    {
        SetFace(soundImage, GlobalValue.isSound ? soundImageOn : soundImageOff);
        SetFace(musicImage, GlobalValue.isMusic ? musicImageOn : musicImageOff);
    }

    private IEnumerator StartCo()
    {
        ShowSoundFaces();
        if (!GlobalValue.isSound)
        {
            SoundManager.SoundVolume = 0f;
        }

        if (!GlobalValue.isMusic)
        {
            SoundManager.MusicVolume = 0f;
        }

        StartUI?.SetActive(true);
        yield return _startBanner;
        StartUI?.SetActive(false);
        UI?.SetActive(true);
    }

    // The victory panel sounds its own fanfare; the game-over panel's sting is given here.
    private IEnumerator ShowAfterDelay(GameObject? panel, AudioClip? sting = null)
    {
        UI?.SetActive(false);
        yield return _endPanel;

        // An advertisement over the end of the level has the screen until it closes.
        while (GameManager.Instance is { isWatchingAd: true })
        {
            yield return null;
        }

        panel?.SetActive(true);
        SoundManager.PlaySfx(sting);
    }

    private void BeginLoading(string sceneName)
    {
        // A second press while the first load runs would start the load over.
        if (_loading)
        {
            return;
        }

        _loading = true;
        StartRoutine(LoadAsynchronously(sceneName));
    }

    private IEnumerator LoadAsynchronously(string sceneName)
    {
        LoadingUI?.SetActive(true);
        var operation = Scenes.LoadSceneAsync(sceneName);
        if (operation is null)
        {
            // The scene manager has logged the unknown name; the level goes on as it was.
            _loading = false;
            LoadingUI?.SetActive(false);
            yield break;
        }

        while (!operation.IsDone)
        {
            LoadingProgress.Show(ShownProgress(operation.Progress), slider, progressText, _percent);
            yield return null;
        }
    }

    /// <summary>The level label in <paramref name="lang"/>: the level's number, or the text of <see cref="levelTitleKey"/> when one is set.</summary>
    public void SetLevelText(int lang)
    {
        if (levelTxt is not null)
        {
            levelTxt.text = levelTitleKey.Length > 0 ? GameText.Get(levelTitleKey, lang) : LevelText(lang, GlobalValue.levelPlaying);
        }
    }

    public void OnLanguageChanged() => SetLevelText(GameLanguage.Current);

    private static void SetFace(Image? image, string sprite)
    {
        if (image is not null)
        {
            image.sprite = sprite;
        }
    }
}
