/*
 * Drives the shipped menu headless with taps and key presses and checks which panels, scenes,
 * saved picks and log lines come of it. OpenMenu loads the content into a fresh runtime, passes
 * through the start scene and returns a Menu record with the runtime, host, input and log. Input
 * takes effect while the host steps, so the tests alternate a press with a few frames, or with
 * RunUntil where a scene has to change. Some results are read from statics such as GlobalValue and
 * MenuManager.Instance rather than from the record.
 */
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;
using Hollowtide.Game.Player;

namespace Hollowtide.Content.Tests;

/// <summary>The shipped main menu, pressed headless as a player would with the pointer.</summary>
public sealed class MenuSceneTests
{
    private sealed record Menu(Runtime Runtime, HeadlessHost Host, SimulatedInput Input, CaptureLogSink Log)
    {
        /// <summary>
        /// Looks the object up afresh from the scene's "Menu" root, so it still works after the
        /// menu scene has been left and loaded again. It also finds inactive panels, which lets
        /// tests check that one is closed; a wrong path ends in a null reference.
        /// </summary>
        public GameObject Find(string path) => Runtime.FindObject("Menu")!.Transform.Find(path)!.GameObject;

        /// <summary>
        /// Taps the centre of the button's rectangle on screen instead of calling its handler. The
        /// check comes first so that a hidden button fails with its path, not later through a
        /// missing effect, and the three frames let the tap be handled before the caller looks.
        /// </summary>
        public void Press(string path)
        {
            var button = Find(path);
            Assert.True(button.ActiveInHierarchy, path + " is not on screen");
            Input.Tap(button.GetComponent<RectWidget>()!.ScreenRect.Center);
            Host.Step(3);
        }
    }

    private static Menu OpenMenu()
    {
        var runtime = new Runtime();
        var log = new CaptureLogSink();
        // Attached before the content loads, so that errors logged during loading and the start
        // scene also count in the tests that expect an empty error list.
        runtime.Log.AddSink(log);
        var content = GameContent.Load(runtime, ContentPaths.Find()!);
        Assert.True(content.Errors.Count == 0, content.Errors.ToString());
        GameRun.Enter(runtime);

        // A player who has answered the tutorial offer of a fresh save (its own tests are beside the tutorial's).
        runtime.SavedValues.SetInt(TutorialGuide.OfferedKey, 1);
        var input = runtime.SimulatedInput();
        var host = new HeadlessHost(runtime);
        // As a player arrives: through the start scene, which leaves the run-wide settings behind.
        Assert.True(runtime.Scenes.LoadSceneNow("Start"));
        // RunUntil gives up after 600 frames and returns false, so a start scene that never leads
        // on fails here instead of hanging.
        Assert.True(host.RunUntil(() => runtime.Scenes.ActiveScene.Name == "Menu", maxFrames: 600));
        host.Step(2);
        return new Menu(runtime, host, input, log);
    }

    [Fact]
    public void A_new_player_goes_from_the_title_through_the_map_and_the_weapon_choice_into_level_1_and_home_to_the_map()
    {
        var menu = OpenMenu();

        menu.Press("Title/TitleButton");
        menu.Press("Home/PlayButton");
        Assert.True(menu.Find("Map").ActiveSelf);
        // Level 2 is locked on a fresh save: its press does nothing.
        menu.Press("Map/Strip/World1/Level 2");
        Assert.False(menu.Find("ChooseWeapon").ActiveSelf);
        menu.Press("Map/Strip/World1/Level 1");
        Assert.True(menu.Find("ChooseWeapon").ActiveSelf);
        menu.Press("ChooseWeapon/Panel/StartButton");

        Assert.True(menu.Host.RunUntil(() => menu.Runtime.Scenes.ActiveScene.Name == "Playing", maxFrames: 600));
        // Set by the path through the map: the refused press on level 2 has left no trace in it.
        Assert.Equal(1, GlobalValue.levelPlaying);
        // The first gun of each slot is owned from the start and goes with the player.
        Assert.True(GlobalValue.isPicked(GUNTYPE.typeA, "smg"));
        Assert.True(GlobalValue.isPicked(GUNTYPE.typeB, "pistol"));

        // Home from the level: the menu opens on the map, ready for the next level.
        menu.Host.Step(2);
        MenuManager.Instance!.LoadHomeMenuScene();
        Assert.True(menu.Host.RunUntil(() => menu.Runtime.Scenes.ActiveScene.Name == "Menu", maxFrames: 600));
        menu.Host.Step(2);
        // Find now resolves against the newly loaded menu, so this pair shows the state the scene
        // opened in, not panels left over from before.
        Assert.Equal((false, true), (menu.Find("Title").ActiveSelf, menu.Find("Map").ActiveSelf));
        Assert.Empty(menu.Log.Errors);
    }

    [Fact]
    public void Escape_closes_the_top_panel_one_at_a_time_down_to_the_home_screen()
    {
        var menu = OpenMenu();
        menu.Press("Title/TitleButton");
        menu.Press("Home/PlayButton");
        menu.Press("Map/Strip/World1/Level 1");
        menu.Press("ChooseWeapon/Panel/ChooseShopButton");

        // Names the open panels in the order of this array, not the order they were opened in;
        // with none of the four open it gives an empty string.
        string Open() => string.Join(" ", new[] { "Map", "ChooseWeapon", "Shop", "Exit" }.Where(p => menu.Find(p).ActiveSelf));
        Assert.Equal("Map ChooseWeapon Shop", Open());
        // One Escape per entry: the shop closes, then the weapon choice, then the map. The empty
        // entry is the bare home screen, where the fourth Escape opens the exit question instead
        // of closing something.
        foreach (var left in new[] { "Map ChooseWeapon", "Map", "", "Exit" })
        {
            menu.Input.PressKey(Key.Escape);
            menu.Host.Step(3);
            Assert.Equal(left, Open());
        }
    }

    [Fact]
    public void Every_gun_has_its_shop_card_with_picture_and_damages_and_its_button_in_the_weapon_choice()
    {
        var menu = OpenMenu();
        menu.Press("Title/TitleButton");
        menu.Press("Home/ShopButton");
        // Read from the loaded template, not from a gun manager living in the scene, so the cards
        // are compared with the shipped gun data.
        var guns = menu.Runtime.Resources.Load<GameObject>("GunManager")!.GetComponent<GunManager>()!.listGun;

        // Guards the loop below against passing on a short or empty list; adding a gun means
        // changing this count.
        Assert.Equal(12, guns.Count);
        foreach (var gun in guns)
        {
            // Cards and pick buttons are found by name, so the scene must spell the suffix exactly
            // as the gun's ID.
            var card = menu.Find("Shop/Panel/GunsPanel/Card_" + gun.gunID).GetComponent<ShopCharacterUpgrade>()!;
            Assert.Equal(gun.gunID, card.gunID!.gunID);
            Assert.Equal(gun.icon, card.icon!.sprite);
            Assert.Equal(gun.UpgradeRangeDamage.ToString(), card.currentRangeDamage!.text);
            // On a fresh save the card offers step 1 as the next upgrade, so a gun needs at least
            // two entries in UpgradeSteps or this index throws.
            Assert.Equal("-> " + gun.UpgradeSteps[1].damage, card.upgradeRangeDamageStep!.text);
            Assert.Equal(gun.UpgradeSteps.Length, card.upgradeDots.Count);
            Assert.Equal(gun.gunID, menu.Find("ChooseWeapon/Panel/Pick_" + gun.gunID).GetComponent<ChooseItemUI>()!.gunID!.gunID);
        }
    }

    [Theory]
    [InlineData("Home/PracticeButton", "Sandbox")]
    [InlineData("Home/TutorialButton", "Tutorial")]
    public void The_practice_and_tutorial_buttons_open_their_scenes_with_the_starting_guns_picked(string button, string scene)
    {
        var menu = OpenMenu();

        menu.Press("Title/TitleButton");
        menu.Press(button);

        Assert.True(menu.Host.RunUntil(() => menu.Runtime.Scenes.ActiveScene.Name == scene, maxFrames: 600));
        // These buttons bypass the weapon choice, so the starting guns must have been picked
        // without that panel.
        Assert.True(GlobalValue.isPicked(GUNTYPE.typeA, "smg"));
        Assert.True(GlobalValue.isPicked(GUNTYPE.typeB, "pistol"));
        menu.Host.Step(5);
        Assert.Empty(menu.Log.Errors);
    }

    [Fact]
    public void Quitting_asks_first_then_shows_the_house_advert_and_quits_on_its_reward_but_not_when_skipped()
    {
        var menu = OpenMenu();
        // The advert lives outside the "Menu" root, so its parts are reached through this
        // transform and the Press overload below, not through Menu.Find.
        var advert = menu.Runtime.FindObject("AdScreen")!.Transform;

        menu.Press("Title/TitleButton");
        menu.Press("Home/QuitButton");
        Assert.False(menu.Runtime.Application.QuitRequested);
        menu.Press("Exit/Box/ExitYesButton");
        Assert.True(menu.Log.Contains(LogLevel.Info, MainMenuHomeScene.QuitLogLine));

        // SKIP shows at once; the player who skips stays in the game. Escape skips too, and only the advert.
        Assert.True(advert.Find("Panel")!.GameObject.ActiveSelf);
        menu.Input.PressKey(Key.Escape);
        menu.Host.Step(3);
        Assert.False(advert.Find("Panel")!.GameObject.ActiveSelf);
        Assert.True(menu.Find("Exit").ActiveSelf);
        menu.Host.Step(60);
        menu.Press("Exit/Box/ExitYesButton");
        Press(menu, advert, "Panel/SkipButton");
        Assert.False(menu.Runtime.Application.QuitRequested);
        Assert.False(advert.Find("Panel")!.GameObject.ActiveSelf);

        // The next advert loads behind the exit question; watched to its end, CLOSE quits.
        menu.Host.Step(60);
        menu.Press("Exit/Box/ExitYesButton");
        Assert.False(advert.Find("Panel/CloseButton")!.GameObject.ActiveSelf);
        // The close button was hidden when the advert opened; 5.1 game seconds later Press
        // requires it to be on screen.
        menu.Host.RunGameSeconds(5.1);
        Press(menu, advert, "Panel/CloseButton");
        Assert.True(menu.Runtime.Application.QuitRequested);
    }

    /// <summary>
    /// Does what Menu.Press does for a button under another root, with the same visibility check
    /// and the same three frames.
    /// </summary>
    private static void Press(Menu menu, Transform root, string path)
    {
        var button = root.Find(path)!.GameObject;
        Assert.True(button.ActiveInHierarchy, path + " is not on screen");
        menu.Input.Tap(button.GetComponent<RectWidget>()!.ScreenRect.Center);
        menu.Host.Step(3);
    }

    [Fact]
    public void Each_world_page_holds_ten_level_buttons_numbered_across_worlds_one_for_every_level_file()
    {
        var menu = OpenMenu();
        var strip = menu.Find("Map/Strip");
        var levels = Path.Combine(ContentPaths.Find()!, "Levels");

        for (var world = 1; world <= 3; world++)
        {
            var buttons = strip.Transform.Find($"World{world}")!.GameObject.GetComponentsInChildren<Level>(includeInactive: true);
            // World 1 expects 1 to 10, world 2 starts at (2 - 1) * 10 + 1 = 11, and world 3 ends
            // at 30.
            var expected = Enumerable.Range(((world - 1) * 10) + 1, 10).ToArray();
            // Sorted first, so the buttons' order in the hierarchy does not matter, while a gap, a
            // duplicate or an extra button still fails.
            Assert.Equal(expected, buttons.Select(b => b.level).Order());
            Assert.All(buttons, b => Assert.Equal((world, $"Level {b.level}"), (b.world, b.GameObject.Name)));
            Assert.All(buttons, b => Assert.True(File.Exists(Path.Combine(levels, $"Level {b.level}.json")), $"level {b.level} has a button but no file"));
        }

        Assert.False(File.Exists(Path.Combine(levels, "Level 31.json")), "a level past the last page has no button to open it");
    }
}
