/*
 * Sets up a game that can really load scenes and opens the level scene in it. Open installs audio
 * and input, registers both scenes and the level templates, runs the caller's beforeLoad and loads
 * last, so whatever the scene reads at its start is already in place. The scene is registered as a
 * function that calls Roots, so a restart gets new objects. Tests then reach the menus through
 * Panels and press buttons through Input.
 */
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Tests.Menus;

/// <summary>
/// The level scene in miniature, as a catalog scene so that restart, next level and home really load:
/// game manager, sound manager, the in-level menus with every panel, and (optionally) a placed level.
/// Its five roots make an asynchronous load take five frames.
/// </summary>
internal static class MenuScreen
{
    public const string Playing = "Playing";
    public const string Home = "Menu";
    /// <summary>
    /// The star count handed to the game manager; the victory test expects it to be stored and to
    /// light two of the three stars.
    /// </summary>
    public const int Stars = 2;

    public const int CampaignLength = 6;

    public static GameFixture Open(bool withLevel = true, Action<GameFixture>? beforeLoad = null)
    {
        var game = new GameFixture();
        AudioSystem.Install(game.Runtime);
        game.Runtime.SimulatedInput();
        game.Catalog.Add(Playing, () => Roots(withLevel));
        game.Catalog.Add(Home, () => [new GameObject("Home")]);

        // A campaign of six level files: next goes on up to the sixth.
        for (var level = 1; level <= CampaignLength; level++)
        {
            game.Runtime.Resources.Add(LevelManager.TemplateName(level), new GameObject(LevelManager.TemplateName(level)));
        }

        // Runs when the fixture exists but the scene does not, which is the moment to set saved
        // values, the level number or extra objects.
        beforeLoad?.Invoke(game);
        game.Runtime.Scenes.LoadSceneNow(Playing);
        return game;
    }

    /// <summary>Menus on an object of their own in the active scene, with no panels: enough for the pause rule.</summary>
    public static MenuManager AddMenus(GameFixture game) => game.Spawn<MenuManager>("Menus");

    /// <summary>
    /// Read anew on each use, so it follows a scene reload. It is null inside when no menus exist,
    /// and using it then throws.
    /// </summary>
    public static MenuManager Panels => MenuManager.Instance!;

    /// <summary>
    /// Returns five roots whether or not a level is wanted. The restart test expects steps of 20%,
    /// so adding or removing a root changes its expected list.
    /// </summary>
    private static GameObject[] Roots(bool withLevel)
    {
        var manager = new GameObject("GameManager");
        manager.AddComponent(new GameManager { levelStarGot = Stars });
        var sound = new GameObject("SoundManager");
        sound.AddComponent(new SoundManager { musicsGameVolume = 0.6f });

        var canvas = new GameObject("Canvas");
        var menu = new MenuManager
        {
            soundImageOn = "ui/icon/soundOn",
            soundImageOff = "ui/icon/soundOff",
            musicImageOn = "ui/icon/musicOn",
            musicImageOff = "ui/icon/musicOff",
        };
        menu.StartUI = Child(canvas, "Start");
        menu.UI = Child(canvas, "HUD");
        // The other panels are left active here, so the menus themselves must hide them: right
        // after Open only the mission panel is up.
        menu.UI.SetActive(false);
        menu.UI.AddComponent(new UI_UI { coinTxt = new Label(), bulletLeft = new Label(), gunIcon = new Image() });
        menu.soundImage = Child(menu.UI, "Sound").With(new Image());
        menu.musicImage = Child(menu.UI, "Music").With(new Image());
        menu.levelTxt = Child(menu.UI, "Level").With(new Label());
        menu.VictotyUI = Child(canvas, "Victory");
        menu.VictotyUI.AddComponent(new Menu_Victory
        {
            Menu = Child(menu.VictotyUI, "Home"),
            Restart = Child(menu.VictotyUI, "Restart"),
            Next = Child(menu.VictotyUI, "Next"),
            stars = [.. Enumerable.Range(1, 3).Select(i => Child(menu.VictotyUI, "Star" + i).With(new Image()))],
        });
        menu.FailUI = Child(canvas, "GameOver");
        menu.PauseUI = Child(canvas, "Pause");
        menu.LoadingUI = Child(canvas, "Loading");
        menu.slider = Child(menu.LoadingUI, "Bar").With(new Slider());
        menu.progressText = Child(menu.LoadingUI, "Percent").With(new Label());
        menu.TestOption = Child(canvas, "Test");
        menu.MissionInfor = Child(canvas, "Mission");
        menu.handDirection = Child(canvas, "Hand");
        // Attached only after its panels and widgets are assigned, so the menus never start with
        // half their references missing.
        canvas.AddComponent(menu);

        var filler = new GameObject("Background");
        var level = new GameObject("Level 1");
        // Only the LevelWave is optional. The object itself stays, which keeps the root count at
        // five.
        if (withLevel)
        {
            level.With(new LevelWave());
        }

        return [manager, sound, canvas, level, filler];
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    /// <summary>
    /// Returns the component and not the object, so a widget can be created, attached and assigned
    /// in one expression.
    /// </summary>
    private static T With<T>(this GameObject obj, T component) where T : Component
    {
        obj.AddComponent(component);
        return component;
    }

    public static SimulatedInput Input(this GameFixture game) => game.Runtime.SimulatedInput();
}
