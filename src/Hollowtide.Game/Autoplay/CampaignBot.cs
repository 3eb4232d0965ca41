using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Autoplay;

/// <summary>
/// A player of the whole campaign, from the start scene: through the title, the shop, the world map and
/// the weapon choice by pressing their buttons with the pointer, level after level in order; the level
/// bot plays each level. After every level, won or lost, it goes home and visits the shop before it
/// plays the next level (or the lost one again). It stops once the last level is passed.
/// </summary>
public sealed class CampaignBot : IFrameSystem
{
    /// <summary>Frames between two presses: fades, page changes and loads run their course first.</summary>
    public const int PressEveryFrames = 20;

    private readonly Runtime _runtime;
    private readonly SimulatedInput _input;
    private readonly CampaignShopper _shopper = new();
    private readonly Dictionary<int, int> _attempts = [];
    private readonly List<CampaignLevelRun> _runs = [];
    private bool _shopped;
    private int _levelStarted;
    private int _coinsAtStart;
    private double _playStartedAt = -1;
    private bool _recorded;
    private int _frame;

    private CampaignBot(Runtime runtime)
    {
        _runtime = runtime;
        _input = runtime.SimulatedInput();
        LastLevel = LevelManager.LastLevel(runtime);
    }

    /// <summary>The last level of the campaign: the highest of the level files numbered on from 1.</summary>
    public int LastLevel { get; }

    /// <summary>Levels started, by level number.</summary>
    public IReadOnlyDictionary<int, int> Attempts => _attempts;

    /// <summary>Every level played, in order, with how it went.</summary>
    public IReadOnlyList<CampaignLevelRun> Runs => _runs;

    /// <summary>Every purchase made, in order: "unlock rifle", "upgrade smg", "item Freeze".</summary>
    public IReadOnlyList<string> Purchases => _shopper.Purchases;

    /// <summary>True once the last level is passed.</summary>
    public bool Finished => _runtime.SavedValues.GetInt(SavedKeys.LevelReached, 0) >= LastLevel;

    int IFrameSystem.Order => FrameOrder.Game;

    /// <summary>Lets the bot play the campaign from now on, with the level bot for the levels; one per game.</summary>
    public static CampaignBot Install(Runtime runtime)
    {
        if (runtime.GetSystem<CampaignBot>() is { } existing)
        {
            return existing;
        }

        AutoplayBot.Install(runtime);
        var bot = new CampaignBot(runtime);
        runtime.AddSystem(bot);
        return bot;
    }

    public void LateUpdate()
    {
        if (++_frame % PressEveryFrames != 0 || _runtime.Application.QuitRequested)
        {
            return;
        }

        switch (_runtime.Scenes.ActiveScene.Name)
        {
            case MenuManager.HomeScene:
                InMenu();
                break;
            case "Playing":
                InLevel();
                break;
        }
    }

    private void InLevel()
    {
        var panels = _runtime.FindObject("Menu");
        if (panels is null || GameManager.Instance is not { } game)
        {
            return;
        }

        if (game.State == GameState.Playing && _playStartedAt < 0)
        {
            _playStartedAt = _runtime.Time.Time;
        }

        if (game.State is GameState.Success or GameState.GameOver && _levelStarted > 0)
        {
            var won = game.State == GameState.Success;
            if (!_recorded)
            {
                _recorded = true;
                _runs.Add(new CampaignLevelRun(
                    _levelStarted,
                    _attempts.GetValueOrDefault(_levelStarted),
                    won,
                    Math.Round(_runtime.Time.Time - Math.Max(_playStartedAt, 0), 1),
                    LevelEnemyManager.Instance?.Kills ?? 0,
                    GlobalValue.SavedCoins,
                    Math.Round(game.Player?.currentHealth ?? 0f, 1),
                    GlobalValue.SavedCoins - _coinsAtStart));
            }

            if (Press(panels, won ? "Victory/Panel/Home" : "GameOver/Panel/Home"))
            {
                _shopped = false;
                _levelStarted = 0;
                _recorded = false;
                _playStartedAt = -1;
            }
        }
    }

    private void InMenu()
    {
        if (_runtime.FindObject("Menu") is not { } menu || MainMenuHomeScene.Instance is not { } home || home.IsLoading)
        {
            return;
        }

        if (Finished)
        {
            // The campaign is won: the run ends as a player would end it, by quitting.
            _runtime.Application.Quit();
            return;
        }

        var level = GlobalValue.LevelPass + 1;
        // A player who came for the campaign declines the tutorial offered on a fresh save.
        if (Press(menu, "NotEnoughCoins/Panel/Box/NotEnoughCoinsClose") || Press(menu, "Title/TitleButton")
            || Press(menu, "TutorialOffer/Panel/Box/TutorialOfferNo"))
        {
            return;
        }

        if (Visible(menu, "Shop"))
        {
            if (_shopper.NextPurchase(_runtime, hard: _attempts.GetValueOrDefault(level) > 0) is not { } purchase)
            {
                _shopped = true;
                Press(menu, "Shop/Panel/ShopBackButton");
            }
            else if (Press(menu, purchase.Button))
            {
                _shopper.Bought(purchase);
            }
            else if (!Press(menu, purchase.Tab))
            {
                // Neither the card nor its tab can be pressed: leave the shop rather than stand in it.
                _shopped = true;
                Press(menu, "Shop/Panel/ShopBackButton");
            }

            return;
        }

        if (Visible(menu, "ChooseWeapon"))
        {
            if (_shopper.PickPress(_runtime) is { } pick)
            {
                Press(menu, pick);
            }
            else if (Press(menu, "ChooseWeapon/Panel/StartButton"))
            {
                _attempts[level] = _attempts.GetValueOrDefault(level) + 1;
                _levelStarted = level;
                _coinsAtStart = GlobalValue.SavedCoins;
            }

            return;
        }

        if (Visible(menu, "Map"))
        {
            if (!_shopped)
            {
                Press(menu, "Map/MapShopButton");
            }
            else
            {
                PressLevel(menu, level);
            }

            return;
        }

        Press(menu, _shopped ? "Home/PlayButton" : "Home/ShopButton");
    }

    // The level's button, paging the map towards its world while it is off the screen.
    private void PressLevel(GameObject menu, int level)
    {
        // Found by its number, not its place: the map decides how many levels a page holds.
        if (Array.Find(menu.GetComponentsInChildren<Level>(includeInactive: true), l => l.level == level) is not { } levelButton
            || Find(menu, $"Map/Strip/World{levelButton.world}/Level {level}") is not { } button)
        {
            return;
        }

        var world = levelButton.world;

        var screen = _runtime.Widgets().ScreenSize;
        var at = button.GameObject.GetComponent<RectWidget>()?.ScreenRect.Center ?? default;
        if (at.X < 0f)
        {
            Press(menu, "Map/WorldPrev");
        }
        else if (at.X > screen.X)
        {
            Press(menu, "Map/WorldNext");
        }
        else
        {
            Press(menu, $"Map/Strip/World{world}/Level {level}");
        }
    }

    private static Transform? Find(GameObject root, string path) => root.Transform.Find(path);

    private static bool Visible(GameObject root, string path) => Find(root, path) is { GameObject.ActiveInHierarchy: true };

    /// <summary>Taps the middle of the widget at <paramref name="path"/> when it is shown and pressable.</summary>
    private bool Press(GameObject root, string path)
    {
        if (Find(root, path) is not { } t || !t.GameObject.ActiveInHierarchy || t.GameObject.GetComponent<RectWidget>() is not { } rect)
        {
            return false;
        }

        if (t.GameObject.GetComponent<Selectable>() is { } button && (!button.interactable || !button.IsActiveAndEnabled))
        {
            return false;
        }

        _input.Tap(rect.ScreenRect.Center);
        return true;
    }
}

/// <summary>One level played by the campaign bot: which attempt, whether it was won, the game seconds from the start of play to the end, kills, coins held after it, the health left, and the coins it rose by over the level.</summary>
public sealed record CampaignLevelRun(int Level, int Attempt, bool Won, double Seconds, int Kills, int Coins, double Health, int CoinsEarned);
