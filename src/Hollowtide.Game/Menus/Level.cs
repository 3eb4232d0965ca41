using System.Globalization;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Menus;

/// <summary>
/// One level button on a world page: locked, next to play, or passed (with the stars won), and usable
/// only while open. Its looks are decided once, when it first becomes active.
/// </summary>
public sealed class Level : Behaviour
{
    /// <summary>The level template a level number names.</summary>
    public const string TemplatePrefix = "Levels/Level ";

    /// <summary>World (page) of this level, from 1.</summary>
    public int world = 1;

    /// <summary>Level number, counted over all worlds, from 1.</summary>
    public int level = 1;

    /// <summary>Forces the button open whatever the progress.</summary>
    public bool isUnlock;

    public Label? numberTxt;

    public GameObject? lockContainer;

    public GameObject? openingContainer;

    public GameObject? passedContainer;

    /// <summary>Star pictures of the passed look, lit one per star won.</summary>
    public Image[] stars = [];

    public string starOn = "";

    public string starOff = "";

    /// <summary>Whether the button could be pressed when it decided its look.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>
    /// Open when forced, or when every level before it is passed. A level with no level file is never
    /// open: pressing it would drop the player into an empty street with no way to win.
    /// </summary>
    public static bool IsOpenFor(int level, int levelPass, bool isUnlock, bool levelExists) =>
        levelExists && (isUnlock || levelPass + 1L >= level);

    /// <summary>Stores the level to play and opens the weapon choice.</summary>
    public void Play()
    {
        GlobalValue.levelPlaying = level;
        SoundManager.Click();
        MainMenuHomeScene.Instance?.ShowChooseWeapon(true);
    }

    protected override void Start()
    {
        var levelPass = GlobalValue.LevelPass;
        var exists = Resources.Load<GameObject>(TemplatePrefix + level.ToString(CultureInfo.InvariantCulture)) is not null;
        IsOpen = IsOpenFor(level, levelPass, isUnlock, exists);
        lockContainer?.SetActive(false);
        openingContainer?.SetActive(false);
        passedContainer?.SetActive(false);
        if (numberTxt is not null)
        {
            numberTxt.text = level.ToString(CultureInfo.InvariantCulture);
        }

        if (IsOpen && levelPass + 1L == level)
        {
            openingContainer?.SetActive(true);
            FindObjectOfType<MapControllerUI>(includeInactive: true)?.SetCurrentWorld(world);
        }
        else if (IsOpen)
        {
            passedContainer?.SetActive(true);
            ShowStars(GlobalValue.LevelStar(level));
        }
        else
        {
            lockContainer?.SetActive(true);
        }

        if (GetComponent<Button>() is { } button)
        {
            button.interactable = IsOpen;
        }
    }

    private void ShowStars(int won)
    {
        for (var i = 0; i < stars.Length; i++)
        {
            if (stars[i] is { } star)
            {
                star.sprite = i < won ? starOn : starOff;
            }
        }
    }
}
