/*
 * Walks the shipped menu and level screen with simulated keys, using KeyboardPlayer. Its Through
 * method requires the focus to be on the given panel, compares the controls the arrows reach with
 * those a pointer could press there, then walks to the target and presses Enter. With a null
 * target it only checks, and puts the focus back where it was. Each call relies on the panel the
 * call before it opened or closed, so the order of the steps is itself part of the test.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;

namespace Hollowtide.Content.Tests;

/// <summary>
/// The shipped menu and level panels driven by keys alone: each panel takes the focus when it opens, the
/// arrows reach every control on it, Enter presses and Escape goes back.
/// </summary>
public sealed class KeyboardNavigationTests
{
    [Fact]
    public void Every_menu_panel_is_walked_by_arrows_and_pressed_by_enter_from_the_title_into_a_level()
    {
        var player = KeyboardPlayer.Open("Menu");
        var menu = player.Runtime.FindObject("Menu")!.Transform;
        GameObject Panel(string path) => menu.Find(path)!.GameObject;

        player.Through(Panel("Title"), "TitleButton");

        // A fresh save is offered the tutorial first; back declines it.
        player.Through(Panel("TutorialOffer/Panel"), null);
        player.Key(Key.Escape);
        Assert.False(Panel("TutorialOffer/Panel").ActiveInHierarchy);
        player.Through(Panel("Home"), "Settings");
        Assert.True(Panel("Settings").ActiveSelf);
        player.Through(Panel("Settings"), null);
        player.Key(Key.Escape);
        // Closing the settings must also give the focus back to the button that opened them, or
        // the next arrow press would start from nowhere.
        Assert.Equal(("Menu/Home/Settings", false), (player.FocusedPath, Panel("Settings").ActiveSelf));

        // Back on the home screen asks whether to quit; no stays.
        player.Key(Key.Escape);
        player.Through(Panel("Exit"), "Box/ExitNoButton");
        Assert.False(Panel("Exit").ActiveSelf);

        player.Through(Panel("Home"), "ShopButton");
        player.Through(Panel("Shop"), "Panel/ShopTab_Items");
        player.Through(Panel("Shop"), "Panel/ShopTab_Guns");
        player.Through(Panel("Shop"), "Panel/GunsPanel/Card_rifle/Locked/Unlock_rifle");
        // The fresh save cannot pay for the rifle, so Enter on its unlock button brings up this
        // dialog instead of unlocking the gun.
        Assert.True(NotEnoughCoins.Instance is { IsShown: true });
        player.Through(NotEnoughCoins.Instance.GameObject, null);
        player.Key(Key.Escape);
        Assert.Equal(("Menu/Shop/Panel/GunsPanel/Card_rifle/Locked/Unlock_rifle", false), (player.FocusedPath, NotEnoughCoins.Instance.IsShown));
        // The first Escape closed only the dialog; this one leaves the shop, as the next step
        // needs the focus on the home panel.
        player.Key(Key.Escape);

        player.Through(Panel("Home"), "PlayButton");
        player.Through(Panel("Map"), "Strip/World1/Level 1");
        player.Through(Panel("ChooseWeapon"), "Panel/StartButton");
        Assert.True(player.Host.RunUntil(() => player.Runtime.Scenes.ActiveScene.Name == "Playing", maxFrames: 600));
        Assert.Empty(player.Log.Errors);
    }

    [Fact]
    public void The_level_panels_are_walked_by_arrows_from_the_mission_through_pause_and_settings_to_the_end()
    {
        var player = KeyboardPlayer.Open("LevelScreen");
        var menus = MenuManager.Instance!;
        GameObject Panel(string path) => menus.Transform.Find(path)!.GameObject;
        player.Host.RunGameSeconds(1.1);

        // Enter starts play; then the HUD is the bound keys' and takes no focus.
        player.Through(Panel("Mission"), "Panel/Start");
        Assert.Equal(GameState.Playing, GameManager.Instance!.State);
        Assert.Equal("(none)", player.FocusedPath);

        player.Key(Key.Escape);
        Assert.Equal(GameState.Pause, GameManager.Instance.State);
        player.Through(Panel("Pause"), "Panel/Settings");
        player.Through(Panel("Settings"), null);
        player.Key(Key.Escape);
        // Escape closes one layer at a time: here the settings go and the game stays paused, and
        // only the next Escape resumes play.
        Assert.Equal((Panel("Pause/Panel/Settings"), GameState.Pause), (player.Widgets.Focused!.GameObject, GameManager.Instance.State));
        player.Key(Key.Escape);
        Assert.Equal(GameState.Playing, GameManager.Instance.State);

        // The end panels: walked, and back goes home.
        GameManager.Instance.GameOver();
        // The end panel comes up some time after the game is over, so the focus can be checked
        // only after this wait.
        player.Host.RunGameSeconds(2.2);
        player.Through(Panel("GameOver"), null);
        player.Key(Key.Escape);
        Assert.True(player.Host.RunUntil(() => player.Runtime.Scenes.ActiveScene.Name == "Menu", maxFrames: 600));
        Assert.Empty(player.Log.Errors);

        // The first run has ended in the menu, so victory needs a new one; the static Instance
        // properties are read afresh from here on.
        var winner = KeyboardPlayer.Open("LevelScreen");
        winner.Host.RunGameSeconds(1.1);
        winner.Key(Key.Enter);
        GameManager.Instance!.Victory();
        winner.Host.RunGameSeconds(2.2);
        // Restart loads a scene of the same name, so the name cannot show that it happened. The
        // test keeps the old manager and waits for a different one.
        var before = MenuManager.Instance!;
        winner.Through(before.Transform.Find("Victory")!.GameObject, "Panel/Restart");
        Assert.True(winner.Host.RunUntil(() => MenuManager.Instance is { } now && now != before, maxFrames: 600));
        Assert.Empty(winner.Log.Errors);
    }
}
