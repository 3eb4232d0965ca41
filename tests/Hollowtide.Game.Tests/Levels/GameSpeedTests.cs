/*
 * Checks the speed button with its blinking marker and hint, and the separate hint for an idle
 * camera. Speed and Idle build the two setups and run the first frame; the tests then press the
 * button, move the camera or let game time pass, and look at the time scale, the label and which
 * objects are active. Waits are built from the classes' own delay constants plus or minus a small
 * margin, so each check falls just before or after a change. A later level is imitated by spawning
 * a second object in the same GameFixture, which carries over what has been remembered.
 */
using System.Numerics;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;

namespace Hollowtide.Game.Tests.Levels;

/// <summary>The speed button and the idle hint of a level.</summary>
public sealed class GameSpeedTests
{
    /// <summary>
    /// Each call adds a new button with its own text, marker and hint to the given game, so calling
    /// it twice with one game stands for moving on to the next level.
    /// </summary>
    private static IncreaseGameSpeed Speed(GameFixture game)
    {
        var speed = game.Spawn<IncreaseGameSpeed>("Speed", s =>
        {
            s.speedTxt = game.Runtime.CreateObject("Text").AddComponent<Label>();
            s.blinkingObj = game.Runtime.CreateObject("Blink");
            s.helperObj = game.Runtime.CreateObject("Hint");
        });
        game.Step();
        return speed;
    }

    [Fact]
    public void The_button_twice_returns_to_Speed_x1_and_the_hint_never_shows_again_in_a_later_level()
    {
        var game = new GameFixture();
        var speed = Speed(game);
        // The first frame has already written the label and hidden the hint.
        Assert.Equal(("Speed x1", false), (speed.speedTxt!.text, speed.helperObj!.ActiveSelf));

        speed.ChangeSpeed();
        Assert.Equal(("Speed x2", 2f), (speed.speedTxt.text, game.Runtime.Time.TimeScale));
        speed.ChangeSpeed();
        Assert.Equal(("Speed x1", 1f, true), (speed.speedTxt.text, game.Runtime.Time.TimeScale, speed.blinkingObj!.ActiveSelf));

        // The next level: its button waits the hint's delay, and stays quiet.
        var later = Speed(game);
        // Half a second past the delay, when an unused button would show its hint, the later one
        // must stay quiet because the earlier button was pressed.
        game.Host.RunGameSeconds(IncreaseGameSpeed.HelperDelay + 0.5);
        Assert.False(later.helperObj!.ActiveSelf);
    }

    [Fact]
    public void The_hint_shows_after_its_delay_until_the_button_is_used()
    {
        var game = new GameFixture();
        var speed = Speed(game);

        game.Host.RunGameSeconds(IncreaseGameSpeed.HelperDelay + 0.1);
        Assert.True(speed.helperObj!.ActiveSelf);
        speed.ChangeSpeed();
        Assert.False(speed.helperObj.ActiveSelf);
    }

    [Fact]
    public void The_hint_goes_by_itself_after_a_while_and_shows_again_in_the_next_level_until_the_button_is_used()
    {
        var game = new GameFixture();
        var speed = Speed(game);
        // Checks 0.2 s before the hint is due to go; the 0.4 s that follow end 0.2 s after that
        // moment.
        game.Host.RunGameSeconds(IncreaseGameSpeed.HelperDelay + IncreaseGameSpeed.HelperSeconds - 0.2);
        Assert.True(speed.helperObj!.ActiveSelf);
        game.Host.RunGameSeconds(0.4);
        Assert.False(speed.helperObj.ActiveSelf);

        // The first hint timed out without a press, and that does not count as use, so the next
        // level shows its hint again.
        var later = Speed(game);
        game.Host.RunGameSeconds(IncreaseGameSpeed.HelperDelay + 0.1);
        Assert.True(later.helperObj!.ActiveSelf);
    }

    /// <summary>
    /// Zero means paused and must stay zero, or a press would set the game running behind the
    /// pause. Any other scale that is not 1, slower or faster, goes back to 1 first instead of to
    /// double speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(3f, 1f)]
    public void A_press_at_a_time_scale_other_than_1_sets_it_to_1_except_while_paused(float scale, float after)
    {
        var game = new GameFixture();
        var speed = Speed(game);
        game.Runtime.Time.TimeScale = scale;

        speed.ChangeSpeed();

        Assert.Equal(after, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_marker_blinks_in_game_time_so_faster_while_sped_up()
    {
        var game = new GameFixture();
        var speed = Speed(game);
        speed.ChangeSpeed();
        var changes = 0;
        var shown = speed.blinkingObj!.ActiveSelf;
        // Two real seconds at double speed are four game seconds: four blinks of 0.8 s on and 0.2 s off.
        for (var frame = 0; frame < 120; frame++)
        {
            game.Step();
            // Counts switches in either direction, so one blink gives two. Four blinks make 8; at
            // normal speed the same 120 frames would hold only two blinks and 4 switches.
            if (speed.blinkingObj.ActiveSelf != shown)
            {
                (shown, changes) = (!shown, changes + 1);
            }
        }

        Assert.Equal(8, changes);
    }

    [Fact]
    public void The_end_of_the_level_setting_the_time_scale_to_1_puts_the_button_back_to_x1()
    {
        var game = new GameFixture();
        var speed = Speed(game);
        speed.ChangeSpeed();

        // Writes the time scale directly, not through the button, so the button can learn of it
        // only in its own frame update. Without the Step the label would still say x2.
        game.Runtime.Time.TimeScale = 1f;
        game.Step();

        Assert.Equal(("Speed x1", false), (speed.speedTxt!.text, speed.IsFast));
    }

    /// <summary>
    /// Builds what the idle hint depends on: a camera tagged MainCamera and a started game. The
    /// camera is returned so that a test can move it or hold it.
    /// </summary>
    private static (GameFixture Game, Helper_Swipe Hint, Camera Camera) Idle()
    {
        var game = new GameFixture();
        var camera = game.Runtime.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        game.Spawn<GameManager>("GameManager").StartGame();
        var hint = game.Spawn<Helper_Swipe>("Idle", h => h.helperObj = game.Runtime.CreateObject("Hint"));
        game.Step();
        return (game, hint, cam);
    }

    [Fact]
    public void The_idle_hint_shows_once_per_level_when_the_camera_stands_still_and_any_move_hides_it()
    {
        var (game, hint, camera) = Idle();

        game.Host.RunGameSeconds(Helper_Swipe.FirstCheck + 0.5);
        Assert.True(hint.helperObj!.ActiveSelf);

        // Even a shift of 0.0001 units counts as a move, so the hint reacts to slow drags as well.
        camera.Transform.Position += new Vector3(0.0001f, 0f, 0f);
        game.Host.RunGameSeconds(0.2);
        Assert.False(hint.helperObj.ActiveSelf);

        // Still again for longer than the wait: not a second time in this level.
        game.Host.RunGameSeconds(hint.showHelperIfCameraIdle + 1);
        Assert.False(hint.helperObj.ActiveSelf);
    }

    [Fact]
    public void The_idle_hint_goes_by_itself_after_a_while()
    {
        var (game, hint, _) = Idle();
        // The first check lies 0.3 s before the end of the showing time, and the 0.6 s that follow
        // end 0.3 s after it.
        game.Host.RunGameSeconds(Helper_Swipe.FirstCheck + Helper_Swipe.ShowSeconds - 0.3);
        Assert.True(hint.helperObj!.ActiveSelf);

        game.Host.RunGameSeconds(0.6);
        Assert.False(hint.helperObj.ActiveSelf);
    }

    [Fact]
    public void The_idle_hint_waits_while_a_wave_holds_the_camera_and_is_due_once_the_hold_ends()
    {
        var (game, hint, camera) = Idle();
        var follow = camera.GameObject.AddComponent<CameraFollow>();
        game.Step();
        // The temporary limit is how a wave holds the camera. The player cannot move it then, so
        // standing still must not bring up the hint, even 3 s after the first check.
        follow.TempLimitCamera(-3f, 12f);
        game.Host.RunGameSeconds(Helper_Swipe.FirstCheck + 3);
        Assert.False(hint.helperObj!.ActiveSelf);

        follow.SetDefaultLimit();
        // Time spent under the hold does not count towards the wait. Half a second before a full
        // wait the hint is still hidden, and one second later, half a second past it, it shows.
        game.Host.RunGameSeconds(hint.showHelperIfCameraIdle - 0.5);
        Assert.False(hint.helperObj.ActiveSelf);
        game.Host.RunGameSeconds(1);
        Assert.True(hint.helperObj.ActiveSelf);
    }

    [Fact]
    public void The_idle_hints_close_button_turns_it_off_for_every_later_level()
    {
        var (game, hint, _) = Idle();
        game.Host.RunGameSeconds(Helper_Swipe.FirstCheck + 0.5);

        hint.DontShowAgain();
        Assert.False(hint.helperObj!.ActiveSelf);
        // The choice is kept in the saved values, and the second hint below, in the same game,
        // must find it there.
        Assert.Equal(1, game.Run.SavedValues.GetInt(SavedKeys.DontShowAgain, 0));

        var later = game.Spawn<Helper_Swipe>("Idle 2", h => h.helperObj = game.Runtime.CreateObject("Hint 2"));
        game.Host.RunGameSeconds(Helper_Swipe.FirstCheck + 6);
        Assert.False(later.helperObj!.ActiveSelf);
    }

    /// <summary>
    /// With the key hints active, y changes by 46, from -6 to -52, while x stays; with them
    /// inactive the position is left alone.
    /// </summary>
    [Theory]
    [InlineData(true, -52f)]
    [InlineData(false, -6f)]
    public void The_idle_hint_rises_over_the_key_hints_while_they_show(bool keyHintsShow, float y)
    {
        var game = new GameFixture();
        var camera = game.Runtime.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        game.Spawn<GameManager>("GameManager").StartGame();
        var keyHints = game.Runtime.CreateObject("Key hints");
        keyHints.SetActive(keyHintsShow);
        var hint = game.Spawn<Helper_Swipe>("Idle", h =>
        {
            h.helperObj = game.Runtime.CreateObject("Hint");
            h.keyHints = keyHints;
            // The starting position is set before the first frame, so the expected -52 can be
            // reckoned from a known -6.
            h.GameObject.AddComponent<RectWidget>().anchoredPosition = new Vector2(-6f, -6f);
        });
        game.Step();

        game.Host.RunGameSeconds(Helper_Swipe.FirstCheck + 0.5);
        Assert.True(hint.helperObj!.ActiveSelf);
        Assert.Equal(new Vector2(-6f, y), hint.GetComponent<RectWidget>()!.anchoredPosition);
    }
}
