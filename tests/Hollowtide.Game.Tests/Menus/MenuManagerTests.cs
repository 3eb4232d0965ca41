/*
 * Plays a miniature level scene through the in-level menus and checks which panels are up, the
 * game state, the time scale and the texts. A test usually calls Open, lets about 1.1 seconds pass
 * so the opening panels run their course, calls BeginGame, and then presses something. Panels
 * looks up the current MenuManager each time it is used, so after a reload it means the new menus;
 * tests that compare across a load keep the earlier one in a local. Values that the menus take up
 * at load go into the beforeLoad callback, because setting them after Open would be too late.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;
using static Hollowtide.Game.Tests.Menus.MenuScreen;

namespace Hollowtide.Game.Tests.Menus;

public sealed class MenuManagerTests
{
    /// <summary>
    /// Joins the names of the active panels in the order of the array, so an expected text such as
    /// "Mission Start" depends on that order and not on which panel came first. A null panel is
    /// skipped, and no active panel gives an empty string. The test panel is not in the list, so it
    /// has to be checked by itself.
    /// </summary>
    private static string Visible(MenuManager menus)
    {
        var panels = new (string Name, GameObject? Panel)[]
        {
            ("Mission", menus.MissionInfor), ("Start", menus.StartUI), ("HUD", menus.UI), ("Pause", menus.PauseUI),
            ("Victory", menus.VictotyUI), ("GameOver", menus.FailUI), ("Loading", menus.LoadingUI), ("Hand", menus.handDirection),
        };
        return string.Join(" ", panels.Where(p => p.Panel is { ActiveSelf: true }).Select(p => p.Name));
    }

    /// <summary>
    /// Codes 9 and -1 belong to no language and fall back to the "Level" wording, so a bad saved
    /// value still gives a readable label.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Level 1")]
    [InlineData(1, 3, "Nivel 3")]
    [InlineData(2, 7, "Niveau 7")]
    [InlineData(3, 12, "Nivel 12")]
    [InlineData(9, 7, "Level 7")]
    [InlineData(-1, 7, "Level 7")]
    public void The_level_label_follows_the_saved_language(int lang, int level, string label)
    {
        var game = Open(beforeLoad: g =>
        {
            g.Run.SavedValues.SetInt(SavedKeys.Lang, lang);
            GlobalValue.levelPlaying = level;
        });

        Assert.Equal(label, Panels.levelTxt!.text);
    }

    [Fact]
    public void The_panels_follow_the_level_from_the_mission_panel_into_play()
    {
        var game = Open();
        Assert.Equal("Mission", Visible(Panels));

        // The first frame adds the start panel over the mission panel. By 1.05 seconds later the
        // HUD has taken its place, while the mission panel stays up until BeginGame.
        game.Step();
        Assert.Equal("Mission Start", Visible(Panels));
        game.Host.RunGameSeconds(1.05);
        Assert.Equal("Mission HUD", Visible(Panels));

        Panels.BeginGame();
        Assert.Equal(GameState.Playing, GameManager.Instance!.State);
        Assert.Equal("HUD", Visible(Panels));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_victory_the_panel_shows_late_records_the_stars_and_offers_next_only_with_a_placed_level(bool withLevel)
    {
        // The stars are stored under the level being played, so level 4 set here is the one
        // LevelStar(4) reads below.
        var game = Open(withLevel, g => GlobalValue.levelPlaying = 4);
        game.Host.RunGameSeconds(1.1);
        Panels.BeginGame();

        GameManager.Instance!.Victory();
        Assert.Equal("", Visible(Panels));
        // Together the two waits place the panel's arrival between 1.45 and 1.55 seconds after the
        // victory: still nothing at the first check, present at the second.
        game.Host.RunGameSeconds(1.45);
        Assert.Equal("", Visible(Panels));
        game.Host.RunGameSeconds(0.1);
        Assert.Equal("Victory", Visible(Panels));
        Assert.Equal(Stars, GlobalValue.LevelStar(4));

        var victory = Panels.VictotyUI!.GetComponent<Menu_Victory>()!;
        // The scene awards two stars, so the first two images carry the lit sprite and the third
        // the unlit one.
        Assert.Equal(["ui/star/on", "ui/star/on", "ui/star/off"], victory.stars.Select(s => s.sprite));
        // The buttons come later than the panel: restart is still hidden here and has appeared
        // 0.55 seconds on. Next appears only when the scene holds a LevelWave.
        Assert.False(victory.Restart!.ActiveSelf);
        game.Host.RunGameSeconds(0.55);
        Assert.Equal((true, true, withLevel), (victory.Menu!.ActiveSelf, victory.Restart.ActiveSelf, victory.Next!.ActiveSelf));
    }

    [Fact]
    public void After_a_game_over_the_hud_goes_at_once_and_the_fail_panel_comes_late()
    {
        var game = Open();
        game.Host.RunGameSeconds(1.1);
        Panels.BeginGame();

        GameManager.Instance!.GameOver();
        Assert.Equal("", Visible(Panels));
        game.Host.RunGameSeconds(1.55);
        Assert.Equal("GameOver", Visible(Panels));
    }

    /// <summary>
    /// The speeds other than 1 matter most: a resume that simply set the scale to 1 would pass the
    /// first case and fail at 2 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Pausing_twice_puts_back_the_exact_time_scale_that_was_in_force(float speed)
    {
        var game = Open();
        game.Host.RunGameSeconds(1.1);
        Panels.BeginGame();
        game.Runtime.Time.TimeScale = speed;
        var music = SoundManager.Instance!.musicAudio!;

        Panels.Pause();
        // Pausing stops time, swaps the HUD for the pause panel and mutes the music; the second
        // press must undo all of it together.
        Assert.Equal((0f, GameState.Pause, "Pause", true), (game.Runtime.Time.TimeScale, GameManager.Instance!.State, Visible(Panels), music.mute));

        Panels.Pause();
        Assert.Equal((speed, GameState.Playing, "HUD", false), (game.Runtime.Time.TimeScale, GameManager.Instance.State, Visible(Panels), music.mute));
    }

    [Fact]
    public void A_first_press_while_time_already_stands_still_takes_the_resume_path_and_restores_zero()
    {
        var game = Open();
        game.Host.RunGameSeconds(1.1);
        Panels.BeginGame();
        // With time already at 0, the press is taken as a resume although the state is Playing.
        // The choice therefore hangs on the time scale and not on the state, and the scale put
        // back is 0.
        game.Runtime.Time.TimeScale = 0f;

        Panels.Pause();

        Assert.Equal((0f, GameState.Playing, "HUD"), (game.Runtime.Time.TimeScale, GameManager.Instance!.State, Visible(Panels)));
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("gameover")]
    [InlineData("victory")]
    public void The_pause_button_does_nothing_before_play_or_after_the_level_has_ended(string moment)
    {
        var game = Open();
        game.Host.RunGameSeconds(1.1);
        var manager = GameManager.Instance!;
        if (moment != "menu")
        {
            Panels.BeginGame();
            (moment == "gameover" ? (Action)manager.GameOver : manager.Victory)();
        }

        // Taken after the level has reached the wanted moment, so the presses are compared with
        // whatever state that moment left.
        var state = manager.State;
        Panels.Pause();
        Panels.Pause();

        Assert.Equal((state, 1f), (manager.State, game.Runtime.Time.TimeScale));
        Assert.False(Panels.PauseUI!.ActiveSelf);
    }

    [Fact]
    public void The_pause_input_button_pauses_and_resumes_during_play()
    {
        var game = Open();
        game.Host.RunGameSeconds(1.1);
        Panels.BeginGame();

        // Goes through the input system instead of calling Pause directly, so frames must run
        // before the press can have an effect.
        game.Input().PressButton("Pause");
        game.Step(2);
        Assert.Equal(GameState.Pause, GameManager.Instance!.State);
        game.Input().PressButton("Pause");
        game.Step(2);
        Assert.Equal((GameState.Playing, 1f), (GameManager.Instance.State, game.Runtime.Time.TimeScale));
    }

    [Fact]
    public void A_window_losing_focus_pauses_play_and_only_the_players_press_resumes_it()
    {
        var game = Open();
        game.Host.RunGameSeconds(1.1);

        // Not before play: the mission panel waits as it is.
        game.Runtime.Application.HasFocus = false;
        game.Step(2);
        Assert.Equal(GameState.Menu, GameManager.Instance!.State);

        // Focus is given back before play begins, so that the next loss is a fresh one that
        // happens during play.
        game.Runtime.Application.HasFocus = true;
        Panels.BeginGame();
        game.Runtime.Application.HasFocus = false;
        game.Step(2);
        Assert.Equal((GameState.Pause, 0f), (GameManager.Instance.State, game.Runtime.Time.TimeScale));

        game.Runtime.Application.HasFocus = true;
        // A full second with the focus back shows that its return alone does not resume the game.
        game.Host.RunGameSeconds(1);
        Assert.Equal(GameState.Pause, GameManager.Instance.State);
        game.Input().PressButton("Pause");
        game.Step(2);
        Assert.Equal((GameState.Playing, 1f), (GameManager.Instance.State, game.Runtime.Time.TimeScale));
    }

    [Fact]
    public void Leaving_the_level_while_paused_starts_the_next_scene_in_normal_time()
    {
        var game = Open();
        game.Host.RunGameSeconds(1.1);
        Panels.BeginGame();
        // Leaves the time scale at 0, so the load that follows has to make progress while game
        // time stands still, and the next scene must still begin at 1.
        Panels.Pause();

        Panels.LoadHomeMenuScene();
        game.Step(10);

        Assert.Equal(Home, game.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// The bar is full at an engine progress of 0.9: 0.45 is half of that and shows 50%, and 1 is
    /// held at 100% instead of running past it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    public void The_loading_bar_reads_the_engine_progress_against_the_point_where_the_scene_is_built(float engine, float bar, string text)
    {
        Assert.Equal(bar, MenuManager.ShownProgress(engine), 5);
        Assert.Equal(text, (MenuManager.ShownProgress(engine) * 100f).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + "%");
    }

    [Fact]
    public void Restart_loads_the_level_scene_anew_behind_the_bar_and_its_percent()
    {
        var game = Open();
        game.Host.RunGameSeconds(1.1);
        var old = Panels;

        // Pressed twice on purpose: the progress below must still be that of a single load.
        old.RestarLevel();
        old.RestarLevel();
        Assert.True(old.LoadingUI!.ActiveSelf);
        var shown = new List<(string Text, float Bar)> { (old.progressText!.text, old.slider!.Value) };
        // Ends once the new scene's menus have replaced the old ones. The limit of 20 frames makes
        // a stuck load fail instead of hanging the test.
        for (var frame = 0; frame < 20 && MenuManager.Instance == old; frame++)
        {
            game.Step();
            // Rounded to four places so that small float errors do not spoil the exact comparison
            // with 0.2, 0.4 and so on.
            shown.Add((old.progressText.text, MathF.Round(old.slider.Value, 4)));
        }

        // The panel shows each frame what the load had reached at the end of the one before.
        Assert.Equal([("0%", 0f), ("0%", 0f), ("20%", 0.2f), ("40%", 0.4f), ("60%", 0.6f), ("80%", 0.8f)], shown);
        Assert.NotSame(old, MenuManager.Instance);
        Assert.Equal(Playing, game.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal("Mission", Visible(Panels));
    }

    [Fact]
    public void Next_level_adds_one_to_the_level_number_once_however_often_it_is_pressed_and_reloads_the_level_scene()
    {
        // Level 5 of a campaign of six still has a next level. Two presses must give 6, not 7.
        var game = Open(beforeLoad: g => GlobalValue.levelPlaying = 5);
        var old = Panels;

        old.LoadNextLevel();
        old.LoadNextLevel();
        game.Step(10);

        Assert.Equal(6, GlobalValue.levelPlaying);
        Assert.NotSame(old, Panels);
        Assert.Equal("Level 6", Panels.levelTxt!.text);
    }

    [Fact]
    public void The_sound_and_music_toggles_flip_their_switches_faces_and_channel_volumes()
    {
        var game = Open();
        game.Step();
        Assert.Equal(("ui/icon/soundOn", "ui/icon/musicOn"), (Panels.soundImage!.sprite, Panels.musicImage!.sprite));

        Panels.TurnSound();
        Panels.TurnMusic();
        Assert.Equal((false, false), (GlobalValue.isSound, GlobalValue.isMusic));
        Assert.Equal(("ui/icon/soundOff", "ui/icon/musicOff"), (Panels.soundImage.sprite, Panels.musicImage.sprite));
        Assert.Equal((0f, 0f), (SoundManager.SoundVolume, SoundManager.MusicVolume));

        Panels.TurnSound();
        Panels.TurnMusic();
        // The music returns to 0.6 because that is the musicsGameVolume the scene gives its sound
        // manager; the effects return to 1.
        Assert.Equal((1f, 0.6f), (SoundManager.SoundVolume, SoundManager.MusicVolume));
    }

    [Fact]
    public void A_level_opened_with_sound_and_music_off_starts_silent_with_the_off_faces()
    {
        // The switches are turned off before the load, so the silence has to come from the start
        // of the scene and not from a press of a toggle.
        var game = Open(beforeLoad: _ => (GlobalValue.isSound, GlobalValue.isMusic) = (false, false));
        game.Step();

        Assert.Equal(("ui/icon/soundOff", "ui/icon/musicOff"), (Panels.soundImage!.sprite, Panels.musicImage!.sprite));
        Assert.Equal((0f, 0f), (SoundManager.SoundVolume, SoundManager.MusicVolume));
    }

    [Fact]
    public void The_hand_shows_for_its_delay_and_a_second_call_gives_it_its_full_time_again()
    {
        var game = Open();
        game.Host.RunGameSeconds(1.1);
        Panels.BeginGame();
        var hand = Panels.handDirection!;

        Panels.ShowHandDirection(2);
        Assert.True(hand.ActiveSelf);
        game.Host.RunGameSeconds(1);
        // The first call alone would hide the hand at 2 seconds. Called again at 1 second, it
        // still shows at 2.5 and is gone by 3.1, just after the new end at 3.
        Panels.ShowHandDirection(2);
        game.Host.RunGameSeconds(1.5);
        Assert.True(hand.ActiveSelf);
        game.Host.RunGameSeconds(0.6);
        Assert.False(hand.ActiveSelf);
    }

    [Fact]
    public void The_test_panel_follows_the_run_settings_and_keeps_its_authored_look_without_them()
    {
        var without = Open();
        Assert.True(Panels.TestOption!.ActiveSelf);

        // Opening a second game makes Panels return that game's menus. The GameMode is spawned
        // before the load so that it is there when the menus start.
        var with = Open(beforeLoad: g => g.Spawn<GameMode>("GameMode", m => m.showTestOption = false));
        Assert.False(Panels.TestOption!.ActiveSelf);
        _ = (without, with);
    }
}
