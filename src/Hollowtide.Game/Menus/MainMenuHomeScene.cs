using System.Collections;
using System.Globalization;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Helpers;
using Hollowtide.Game.Player;
using Hollowtide.Game.Run;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Menus;

/// <summary>
/// The main menu: the title screen, the world map, the weapon choice, the shop, the settings, the exit
/// question, the social and store links and the ways into a level, the practice range and the tutorial.
/// Keeps the sound faces and the coin labels current each frame and plays the jingle on the first visit
/// of a run only; a later visit in the same run opens on the map.
/// </summary>
public sealed class MainMenuHomeScene : Behaviour
{
    /// <summary>The line logged by every quit.</summary>
    public const string QuitLogLine = "Quitting the game on Android device.";

    public GameObject? StartUI;
    public GameObject? MapUI;

    /// <summary>Holds <see cref="slider"/> and <see cref="progressText"/>.</summary>
    public GameObject? Loading;

    public GameObject? Shop;
    public GameObject? Settings;

    /// <summary>Test buttons, shown only when the run's settings ask for them.</summary>
    public GameObject? TestOption;

    public GameObject? ChooseWeapon;
    public GameObject? ExitUI;

    /// <summary>Address of the first social page; empty for none.</summary>
    public string facebookLink = "";

    /// <summary>Address of the second social page.</summary>
    public string instagramLink = "";

    /// <summary>Address of the game's store page.</summary>
    public string storeLink = "";

    /// <summary>The buttons of the three addresses; each shows only when its address is set.</summary>
    public GameObject? facebookButton;

    public GameObject? instagramButton;
    public GameObject? storeButton;

    /// <summary>The scene every level is played in.</summary>
    public string levelScene = "Playing";

    public string tutorialScene = "Tutorial";

    public string practiceScene = "Sandbox";

    /// <summary>Every label that shows the coin balance.</summary>
    public Label[] coinTxt = [];

    public Image? soundImage;
    public Image? musicImage;
    public string soundImageOn = "";
    public string soundImageOff = "";
    public string musicImageOn = "";
    public string musicImageOff = "";

    public Slider? slider;
    public Label? progressText;

    private readonly CachedText _percent = new();
    private readonly CachedText _coins = new();
    private bool _loading;

    /// <summary>The main menu of the scene loaded now, or none.</summary>
    public static MainMenuHomeScene? Instance => RunSingleton<MainMenuHomeScene>.Get();

    /// <summary>True once a scene has started loading from the menu.</summary>
    public bool IsLoading => _loading;

    public void OpenMenuScene()
    {
        SoundManager.Click();
        StartUI?.SetActive(false);
    }

    /// <summary>Opens or closes the map behind a cover that is black at the switch and clears over 0.2 s.</summary>
    public void OpenMap(bool open)
    {
        SoundManager.Click();
        StartRoutine(OpenMapCo(open));
    }

    public void OpenShop(bool open)
    {
        SoundManager.Click();
        Shop?.SetActive(open);
    }

    public void ShowChooseWeapon(bool open)
    {
        SoundManager.Click();
        ChooseWeapon?.SetActive(open);
    }

    public void CloseChooseWeapon()
    {
        SoundManager.Click();
        ChooseWeapon?.SetActive(false);
    }

    public void Setting(bool open)
    {
        SoundManager.Click();
        Settings?.SetActive(open);
    }

    public void OpenExitGame(bool show)
    {
        SoundManager.Click();
        ExitUI?.SetActive(show);
    }

    public void ExitGame()
    {
        SoundManager.Click();
        Log.Info(QuitLogLine);
        Application.Quit();
    }

    /// <summary>
    /// Quits. Online with an ad controller it shows the rewarded interstitial first and quits on its reward,
    /// or at once when none is ready; a player who closes that ad early stays in the game.
    /// </summary>
    public void QuitGame()
    {
        SoundManager.Click();
        Log.Info(QuitLogLine);
        if (CheckInternetReachability() && AdmobController.Instance is { } ads)
        {
            ads.ForceShowRewardedInterstitialAd();
        }
        else
        {
            Application.Quit();
        }
    }

    public void Facebook()
    {
        SoundManager.Click();
        OpenLink(facebookLink);
    }

    public void Twitter()
    {
        SoundManager.Click();
        OpenLink(instagramLink);
    }

    public void OpenStore()
    {
        SoundManager.Click();
        OpenLink(storeLink);
    }

    /// <summary>Loads the tutorial at once, with the guns a level would carry: an empty slot takes its starting gun.</summary>
    public void Tutorial()
    {
        SoundManager.Click();
        StartingGuns.PickWhereEmpty(Runtime);
        Scenes.LoadScene(tutorialScene);
    }

    /// <summary>Opens the practice range with the guns a level would carry: an empty slot takes its starting gun.</summary>
    public void Practice()
    {
        SoundManager.Click();
        StartingGuns.PickWhereEmpty(Runtime);
        LoadScene(practiceScene);
    }

    public void TurnSound()
    {
        PlayerSettings.SetSound(!GlobalValue.isSound);
        CheckSoundMusic();
    }

    public void TurnMusic()
    {
        PlayerSettings.SetMusic(!GlobalValue.isMusic);
        CheckSoundMusic();
    }

    /// <summary>Test button: erases every saved value through the run's settings object.</summary>
    public void ResetData() => GameMode.Instance?.ResetDATA();

    public void SetMaxCoin()
    {
        GlobalValue.SavedCoins = 99999;
        Scenes.LoadScene(0);
    }

    public void UnlockAll()
    {
        GlobalValue.LevelPass = 99999;
        Scenes.LoadScene(0);
    }

    /// <summary>
    /// The back controls' action on the menu (its <see cref="BackAction"/>). Closes the top panel: the popup, the settings, the exit question, the shop, the weapon choice, then
    /// the map. On the home screen it asks whether to quit; on the title it does nothing.
    /// </summary>
    public void Back()
    {
        var popup = NotEnoughCoins.Instance;

        // An advertisement has the screen: the panels under it stay as they are.
        if (_loading || StartUI is { ActiveSelf: true } || AdServices.Network(Runtime).IsShowingAd)
        {
            return;
        }

        if (popup is { IsShown: true })
        {
            popup.Close();
        }
        else if (Settings is { ActiveSelf: true })
        {
            Setting(false);
        }
        else if (ExitUI is { ActiveSelf: true })
        {
            OpenExitGame(false);
        }
        else if (Shop is { ActiveSelf: true })
        {
            OpenShop(false);
        }
        else if (ChooseWeapon is { ActiveSelf: true })
        {
            CloseChooseWeapon();
        }
        else if (MapUI is { ActiveSelf: true })
        {
            OpenMap(false);
        }
        else
        {
            OpenExitGame(true);
        }
    }

    /// <summary>Loads the level scene behind the progress bar.</summary>
    public void LoadScene() => LoadScene(levelScene);

    public void LoadScene(string sceneNamage)
    {
        // A second press while the first load runs would start the load over.
        if (_loading)
        {
            return;
        }

        _loading = true;
        Loading?.SetActive(true);
        StartRoutine(LoadAsynchronously(sceneNamage));
    }

    public bool CheckInternetReachability() => Application.InternetReachability != Engine.Platform.NetworkReachability.NotReachable;

    /// <summary>The sound faces and channel volumes from the run's switches.</summary>
    public void CheckSoundMusic()
    {
        SetFace(soundImage, GlobalValue.isSound ? soundImageOn : soundImageOff);
        SetFace(musicImage, GlobalValue.isMusic ? musicImageOn : musicImageOff);
        SoundManager.SoundVolume = GlobalValue.isSound ? 1f : 0f;
        SoundManager.MusicVolume = GlobalValue.isMusic ? SoundManager.Instance?.musicsGameVolume ?? 0f : 0f;
    }

    protected override void Awake()
    {
        RunSingleton<MainMenuHomeScene>.Set(this);

        // Back from a level the player wants the next level, not the title again: the map opens at once.
        var returning = !GlobalValue.isFirstOpenMainMenu;
        StartUI?.SetActive(!returning);
        Loading?.SetActive(false);
        MapUI?.SetActive(returning);
        Settings?.SetActive(false);
        Shop?.SetActive(false);
        ChooseWeapon?.SetActive(false);
        ExitUI?.SetActive(false);
        if (GameMode.Instance is { } mode)
        {
            TestOption?.SetActive(mode.showTestOption);
        }

        // A link button with no address would do nothing when pressed.
        facebookButton?.SetActive(facebookLink.Length > 0);
        instagramButton?.SetActive(instagramLink.Length > 0);
        storeButton?.SetActive(storeLink.Length > 0);
    }

    protected override void Start() => StartRoutine(StartCo());

    protected override void Update()
    {
        CheckSoundMusic();
        Span<char> characters = stackalloc char[12];
        GlobalValue.SavedCoins.TryFormat(characters, out var written, default, CultureInfo.InvariantCulture);
        var coins = _coins.Set(characters[..written]);
        foreach (var label in coinTxt)
        {
            if (label is not null)
            {
                label.text = coins;
            }
        }
    }

    protected override void OnDestroy() => RunSingleton<MainMenuHomeScene>.Clear(this);

    private static void SetFace(Image? face, string sprite)
    {
        if (face is not null && sprite.Length > 0)
        {
            face.sprite = sprite;
        }
    }

    private void OpenLink(string address)
    {
        if (address.Length > 0)
        {
            // The opener refuses anything but an absolute http or https address, and logs why.
            Application.OpenUrl(address);
        }
    }

    private IEnumerator StartCo()
    {
        CheckSoundMusic();
        if (!GlobalValue.isFirstOpenMainMenu)
        {
            yield break;
        }

        GlobalValue.isFirstOpenMainMenu = false;
        var sound = SoundManager.Instance;
        sound?.PauseMusic(true);
        SoundManager.PlaySfx(sound?.beginSoundInMainMenu);
        yield return new WaitForSeconds(sound?.beginSoundInMainMenu?.Length ?? 0f);
        sound?.PauseMusic(false);
        SoundManager.PlayMusic(sound?.musicsGame);
    }

    private IEnumerator OpenMapCo(bool open)
    {
        yield return null;
        BlackScreenUI.instance?.Show(0.2f);
        MapUI?.SetActive(open);
        BlackScreenUI.instance?.Hide(0.2f);
    }

    private IEnumerator LoadAsynchronously(string sceneName)
    {
        var operation = Scenes.LoadSceneAsync(sceneName);
        if (operation is null)
        {
            // The scene manager has logged the unknown name; the menu stays usable.
            _loading = false;
            Loading?.SetActive(false);
            yield break;
        }

        while (!operation.IsDone)
        {
            LoadingProgress.Show(LoadingProgress.Shown(operation.Progress), slider, progressText, _percent);
            yield return null;
        }
    }
}
