/*
 * Checks the game-wide settings object: how it lives across scene loads, its smoothed frame time,
 * the reset of saved data and the source of developer mode. StartScene registers a start scene
 * that holds the object and a menu scene without it, and tests move between the two through the
 * runtime's scene loader. Results are read through the static instance, which follows the newest
 * object.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Tests.Menus;

public sealed class GameModeTests
{
    private static GameFixture StartScene(Action<GameMode>? configure = null)
    {
        var game = new GameFixture();
        // The catalogue holds a function, so each load of "Start" builds a new GameMode; the
        // second visit depends on that.
        game.Catalog.Add("Start", () => [GameFixture.Template("GameMode", configure)]);
        game.Catalog.Add("Menu", () => [new GameObject("MenuRoot")]);
        game.Runtime.Scenes.LoadSceneNow("Start");
        return game;
    }

    [Fact]
    public void The_settings_object_outlives_scene_loads_and_a_second_visit_makes_the_newer_one_current()
    {
        var game = StartScene(m => m.setFPS = 30);
        var first = GameMode.Instance;
        Assert.NotNull(first);
        game.Step();
        Assert.Equal(30, game.Runtime.Application.TargetFrameRate);

        game.Runtime.Scenes.LoadSceneNow("Menu");
        Assert.Same(first, GameMode.Instance);
        Assert.False(first.IsDestroyed);

        game.Runtime.Scenes.LoadSceneNow("Start");
        Assert.NotSame(first, GameMode.Instance);
        Assert.NotNull(GameMode.Instance);
    }

    [Fact]
    public void The_smoothed_frame_time_settles_on_the_real_frame_time_whatever_the_time_scale()
    {
        var game = StartScene();
        // With game time stopped, only the unscaled frame time can bring the average to a sixtieth
        // of a second.
        game.Runtime.Time.TimeScale = 0f;

        game.Step(300);

        Assert.Equal(1f / 60f, GameMode.Instance!.deltaTime, 5);
    }

    [Fact]
    public void Resetting_erases_every_saved_value_and_goes_back_to_the_start_scene()
    {
        var game = StartScene();
        // Leaves the start scene first, so that ending there proves the reset loaded it.
        game.Runtime.Scenes.LoadSceneNow("Menu");
        GlobalValue.SavedCoins = 5000;
        GlobalValue.LevelStar(3, 2);

        GameMode.Instance!.ResetDATA();
        game.Step();

        // 200 is what the coins read with nothing saved, not a value the test wrote.
        Assert.Equal(200, GlobalValue.SavedCoins);
        Assert.Equal(0, GlobalValue.LevelStar(3));
        Assert.Equal("Start", game.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Developer_mode_comes_from_the_object_or_the_command_line()
    {
        var shipped = StartScene();
        Assert.False(GameMode.InDeveloperMode);

        var fromCommandLine = new GameFixture();
        fromCommandLine.Run.DeveloperMode = true;
        // Already true before any GameMode exists in this game; the object loaded next takes the
        // flag over.
        Assert.True(GameMode.InDeveloperMode);
        fromCommandLine.Catalog.Add("Start", () => [GameFixture.Template<GameMode>("GameMode")]);
        fromCommandLine.Runtime.Scenes.LoadSceneNow("Start");
        Assert.True(GameMode.Instance!.developerMode);
        _ = shipped;
    }
}
