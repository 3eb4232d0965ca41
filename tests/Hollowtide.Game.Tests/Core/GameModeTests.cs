/*
 * Exercises GameMode by loading small scenes into a headless GameFixture, stepping frames and
 * reading back the frame rate, overlay labels, saved values and active scene. StartScene supplies
 * most of the games, and its "Start" and "Menu" scenes let a test leave the settings object's
 * scene and come back. GlobalValue, GameMode.Instance and InDeveloperMode are static and answer
 * for the game bound at that moment. A test with two games therefore has to construct or step the
 * right one before it reads them.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Tests.Core;

public sealed class GameModeTests
{
    /// <summary>
    /// The lambda for "Start" builds a new GameMode and applies configure whenever it is called, so
    /// a second visit yields a second, equally configured object. "Menu" holds no GameMode, which
    /// means an Instance seen there must have survived from "Start".
    /// </summary>
    private static GameFixture StartScene(Action<GameMode>? configure = null)
    {
        var game = new GameFixture();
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
        // The target rate is checked after one frame, so this test does not demand that loading
        // the scene applies it.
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
        // With time stopped, scaled frame time is 0. A smoother fed from it would settle on 0
        // instead of 1/60, so this setting proves that unscaled time is used.
        game.Runtime.Time.TimeScale = 0f;

        game.Step(300);

        Assert.Equal(1f / 60f, GameMode.Instance!.deltaTime, 5);
    }

    /// <summary>
    /// Both times in a row must round to the same text. For the last row, 4.25 ms and 4.251 ms both
    /// show as 4.3, and 1/0.00425 = 235.3 and 1/0.004251 = 235.2 both show as 235.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1.00001f / 60f, "16.7 ms (60 fps)")]
    [InlineData(0.05f, 0.05002f, "50.0 ms (20 fps)")]
    [InlineData(0.00425f, 0.004251f, "4.3 ms (235 fps)")]
    public void The_frame_time_read_out_shows_tenths_of_a_millisecond_and_allocates_nothing_while_the_time_wobbles(float one, float other, string shown)
    {
        var mode = StartScene().Runtime.FindObjectOfType<GameMode>()!;
        mode.deltaTime = one;
        // This call comes before the measurement, so building the text for the first time is not
        // counted against the loop.
        Assert.Equal(shown, mode.FrameTimeText());

        // A window's frame time moves a little every frame; the text it shows does not.
        var same = true;
        var bytes = AllocationMeter.LeastBytesPerWindow(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                mode.deltaTime = i % 2 == 0 ? other : one;
                // Results are gathered into a flag and asserted afterwards, which keeps the
                // assertion's own allocations out of the measured window.
                same &= mode.FrameTimeText() == shown;
            }
        });
        Assert.True(same);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Resetting_erases_every_saved_value_and_goes_back_to_the_start_scene()
    {
        var game = StartScene();
        // Moving to "Menu" first makes the final scene check meaningful: the game can be in
        // "Start" at the end only if the reset loaded it.
        game.Runtime.Scenes.LoadSceneNow("Menu");
        GlobalValue.SavedCoins = 5000;
        GlobalValue.LevelStar(3, 2);

        GameMode.Instance!.ResetDATA();
        game.Step();

        Assert.Equal(200, GlobalValue.SavedCoins);
        Assert.Equal(0, GlobalValue.LevelStar(3));
        Assert.Equal("Start", game.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Developer_mode_comes_from_the_object_or_the_command_line()
    {
        var shipped = StartScene();
        Assert.False(GameMode.InDeveloperMode);

        // Constructing this fixture makes its run the current one. InDeveloperMode must then be
        // true before a GameMode exists, and a template with no configuration must come out with
        // developerMode set.
        var fromCommandLine = new GameFixture();
        fromCommandLine.Run.DeveloperMode = true;
        Assert.True(GameMode.InDeveloperMode);
        fromCommandLine.Catalog.Add("Start", () => [GameFixture.Template<GameMode>("GameMode")]);
        fromCommandLine.Runtime.Scenes.LoadSceneNow("Start");
        Assert.True(GameMode.Instance!.developerMode);
        _ = shipped;
    }

    [Fact]
    public void At_a_steady_sixty_frames_the_overlay_reads_the_frame_time_and_the_screen_in_dark_blue()
    {
        var game = StartScene();
        game.Runtime.Screen.Report(1600, 900, fullScreen: false, dpi: 96f);

        // 200 frames at 60 per second give the smoothed time over three seconds to reach 16.7 ms
        // before the text is compared.
        game.Step(200);

        var labels = game.Runtime.Overlay().Labels;
        Assert.Equal(2, labels.Count);
        Assert.Equal(("16.7 ms (60 fps)", 0f, 18), (labels[0].Text, labels[0].Rect.X, labels[0].FontSize));
        Assert.Equal(("1600x900", 250f, 18), (labels[1].Text, labels[1].Rect.X, labels[1].FontSize));
        Assert.All(labels, l => Assert.Equal(new Color(0f, 0f, 0.5f, 1f), l.Color));

        // Settled: the same strings are handed over frame after frame.
        var text = labels[0].Text;
        game.Step();
        // Compares references, so a string rebuilt with equal characters would fail.
        Assert.Same(text, game.Runtime.Overlay().Labels[0].Text);
    }

    [Fact]
    public void Only_the_newest_settings_object_draws_and_none_draws_with_the_overlay_off()
    {
        var game = StartScene(m => m.showInfor = false);
        game.Step();
        Assert.Empty(game.Runtime.Overlay().Labels);

        // Three settings objects have been loaded by the end, since they outlive their scenes. One
        // overlay is two labels, so a count of 2 means "Again" has gone quiet too; if it still
        // drew beside "Third" there would be 4.
        game.Catalog.Add("Again", () => [GameFixture.Template<GameMode>("GameMode")]);
        game.Runtime.Scenes.LoadSceneNow("Again");
        game.Catalog.Add("Third", () => [GameFixture.Template<GameMode>("GameMode")]);
        game.Runtime.Scenes.LoadSceneNow("Third");
        game.Step();
        Assert.Equal(2, game.Runtime.Overlay().Labels.Count);
    }

    /// <summary>
    /// The game starts in "Menu" with level 3 and 1000 coins. U sets the level to 999 and loads
    /// "Start"; R brings back the fresh 0 and 200; G adds 999999 to 1000; A sets the level to
    /// 999999 and stays put.
    /// </summary>
    [Theory]
    [InlineData(Key.U, "Start", 999, 1000)]
    [InlineData(Key.R, "Start", 0, 200)]
    [InlineData(Key.G, "Menu", 3, 1000999)]
    [InlineData(Key.A, "Menu", 999999, 1000)]
    public void Developer_keys_with_left_control_open_levels_reset_or_grant_coins(Key key, string scene, int levelPass, int coins)
    {
        var game = StartScene(m => m.developerMode = true);
        game.Runtime.Scenes.LoadSceneNow("Menu");
        GlobalValue.LevelPass = 3;
        GlobalValue.SavedCoins = 1000;
        var input = game.Runtime.SimulatedInput();

        input.HoldKey(Key.LeftControl);
        input.PressKey(key);
        // The second frame leaves room for a requested scene load. It also shows that a press
        // counts for one frame: G acting twice would give 2000998 coins.
        game.Step(2);

        Assert.Equal(scene, game.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(levelPass, GlobalValue.LevelPass);
        Assert.Equal(coins, GlobalValue.SavedCoins);
    }

    [Fact]
    public void Developer_keys_do_nothing_outside_developer_mode_or_without_left_control()
    {
        var shipped = StartScene();
        shipped.Runtime.Scenes.LoadSceneNow("Menu");
        GlobalValue.SavedCoins = 1000;
        var input = shipped.Runtime.SimulatedInput();
        input.HoldKey(Key.LeftControl);
        foreach (var key in new[] { Key.U, Key.R, Key.G, Key.A })
        {
            // One key per frame, so that the keys are tried separately with Left Control held.
            input.PressKey(key);
            shipped.Step();
        }

        var developer = StartScene(m => m.developerMode = true);
        developer.Runtime.Scenes.LoadSceneNow("Menu");
        GlobalValue.SavedCoins = 1000;
        developer.Runtime.SimulatedInput().PressKey(Key.G);
        developer.Step();

        foreach (var game in new[] { shipped, developer })
        {
            // Stepping binds this game again before the static GlobalValue is read; without it
            // both rounds would read the game that was stepped last.
            game.Step();
            Assert.Equal("Menu", game.Runtime.Scenes.ActiveScene.Name);
            Assert.Equal(1000, GlobalValue.SavedCoins);
            Assert.Equal(0, GlobalValue.LevelPass);
        }
    }

    [Fact]
    public void After_a_second_visit_of_the_start_scene_the_coin_key_grants_once()
    {
        var game = StartScene(m => m.developerMode = true);
        // The first GameMode is still alive beside the new one. If both answered the key, the
        // coins would reach 1999998.
        game.Runtime.Scenes.LoadSceneNow("Start");
        GlobalValue.SavedCoins = 0;
        var input = game.Runtime.SimulatedInput();

        input.HoldKey(Key.LeftControl);
        input.PressKey(Key.G);
        game.Step();

        Assert.Equal(999999, GlobalValue.SavedCoins);
    }
}
