/*
 * Checks the mission panel: its title and description in four languages, and the countdown that
 * brings in the helicopter. Open sets the language, spawns the level before the MissionManager
 * that reads it, and runs one frame, so the texts are written when it returns. Play has not begun
 * at that point; tests about the running countdown call StartGame and then let game time pass. The
 * countdown writes its text, waits a whole second and looks at the game state between seconds,
 * which explains the times and values expected here.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Tests.Menus;

namespace Hollowtide.Game.Tests.Levels;

public sealed class MissionTests
{
    private sealed record Panel(GameFixture Game, GameManager Manager, MissionManager Missions, HellicopterFinishPoint Helicopter, GameObject TimerObj);

    /// <summary>A placed level with its mission, the helicopter, and the mission panel, started with one frame.</summary>
    private static Panel Open(Mission mission, int? lang = null, string missionInformation = "", float frameTime = 1f / 50f)
    {
        var game = new GameFixture(frameTime);
        if (lang is { } chosen)
        {
            game.Run.SavedValues.SetInt(SavedKeys.Lang, chosen);
        }

        var manager = game.Spawn<GameManager>("GameManager");
        game.Spawn<LevelWave>("Level 1", l => (l.mission, l.missionInformation) = (mission, missionInformation));
        var helicopter = game.Spawn<HellicopterFinishPoint>("Helicopter");
        var timerObj = game.Runtime.CreateObject("Timer");
        var missions = game.Spawn<MissionManager>("Missions", m =>
        {
            m.missionTxt = m.GameObject.AddComponent<Label>();
            m.missionInformation = game.Runtime.CreateObject("Information").AddComponent<Label>();
            m.timerTxt = timerObj.AddComponent<Label>();
            m.TimerObj = timerObj;
        });
        game.Step();
        return new Panel(game, manager, missions, helicopter, timerObj);
    }

    private static Mission Timed(float timer) => new() { showHelicopter = SHOW_HELICOPTER.Timer, timer = timer };

    /// <summary>
    /// Title and description are separate texts and may differ in the same language, as "Atteins"
    /// and "Atteignez" do in French, so both are compared letter by letter. Languages 0 to 3 are
    /// English, Spanish, French and Portuguese; numbers outside that range, here 5 and -1, give
    /// English.
    /// </summary>
    [Theory]
    [InlineData(MISSION_TYPE.Normal, 0, "Reach to the helicopter!", "Reach to the helicopter!")]
    [InlineData(MISSION_TYPE.Normal, 1, "¡Alcanza el helicoptero!", "¡Alcanza el helicoptero!")]
    [InlineData(MISSION_TYPE.Normal, 2, "Atteins l'helicoptere!", "Atteignez l'helicoptere!")]
    [InlineData(MISSION_TYPE.Normal, 3, "Alcance o helicóptero!", "Alcance o helicóptero!")]
    [InlineData(MISSION_TYPE.Survior, 0, "Hold on and fight!", "Hold on and fight!")]
    [InlineData(MISSION_TYPE.Survior, 1, "¡Aguanta y lucha!", "¡Aguanta y lucha!")]
    [InlineData(MISSION_TYPE.Survior, 2, "Tiens bon et bats-toi!", "Tenez bon et combattez!")]
    [InlineData(MISSION_TYPE.Survior, 3, "Espere e lute!", "Espere e lute!")]
    [InlineData(MISSION_TYPE.DefenseFence, 0, "Defense the fence!", "Defense the fence!")]
    [InlineData(MISSION_TYPE.DefenseFence, 1, "Defiende la cerca", "¡Defiende la cerca!")]
    [InlineData(MISSION_TYPE.DefenseFence, 2, "Défendez la cloture", "Defendez la cloture!")]
    [InlineData(MISSION_TYPE.DefenseFence, 3, "Defenda a cerca!", "Defenda a cerca!")]
    [InlineData(MISSION_TYPE.ProtectMan, 0, "Rescue your crush", "Rescue your crush")]
    [InlineData(MISSION_TYPE.ProtectMan, 1, "¡Rescata tu crush!", "¡Rescata tu crush!")]
    [InlineData(MISSION_TYPE.ProtectMan, 2, "Sauve votre crush!", "Sauvez votre crush!")]
    [InlineData(MISSION_TYPE.ProtectMan, 3, "Resgate sua paixão!", "Resgate sua paixão!")]
    [InlineData(MISSION_TYPE.DefenseFence, 5, "Defense the fence!", "Defense the fence!")]
    [InlineData(MISSION_TYPE.ProtectMan, -1, "Rescue your crush", "Rescue your crush")]
    public void The_panel_shows_the_missions_title_and_description_in_the_chosen_language(MISSION_TYPE type, int lang, string title, string description)
    {
        var panel = Open(new Mission { missionType = type }, lang);

        Assert.Equal(title, panel.Missions.missionTxt!.text);
        Assert.Equal(description, panel.Missions.missionInformation!.text);
    }

    [Fact]
    public void Without_a_saved_language_the_texts_are_english()
    {
        var panel = Open(new Mission { missionType = MISSION_TYPE.Survior });

        Assert.Equal("Hold on and fight!", panel.Missions.missionTxt!.text);
    }

    /// <summary>
    /// The level's own text stays the same in each language, while the title beside it still
    /// changes, so the two must be chosen independently.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_levels_own_text_replaces_the_description_untranslated_while_the_title_follows_the_language(int lang)
    {
        var panel = Open(new Mission { missionType = MISSION_TYPE.DefenseFence }, lang, missionInformation: "Keep them off the bridge!");

        Assert.Equal("Keep them off the bridge!", panel.Missions.missionInformation!.text);
        Assert.Equal(lang == 2 ? "Défendez la cloture" : lang == 3 ? "Defenda a cerca!" : "Defense the fence!", panel.Missions.missionTxt!.text);
    }

    [Fact]
    public void A_helicopter_waiting_from_the_start_is_never_sent_away_and_no_countdown_shows()
    {
        // The timer of 3 is there to be ignored: after 5 s of play a countdown would have run out.
        var panel = Open(new Mission { showHelicopter = SHOW_HELICOPTER.OnStart, timer = 3 });
        panel.Manager.StartGame();
        panel.Game.Host.RunGameSeconds(5);

        Assert.False(panel.TimerObj.ActiveSelf);
        Assert.True(panel.Helicopter.isShowing);
        Assert.Equal("", panel.Missions.timerTxt!.text);
    }

    [Fact]
    public void The_countdown_waits_for_play_then_takes_one_off_each_second_and_brings_the_helicopter_with_zero()
    {
        var panel = Open(Timed(180));
        var timer = panel.Missions.timerTxt!;
        Assert.Equal("180", timer.text);
        Assert.False(panel.Helicopter.isShowing);
        Assert.True(panel.TimerObj.ActiveSelf);

        // On the mission panel the countdown stands still.
        panel.Game.Host.RunGameSeconds(10);
        Assert.Equal("180", timer.text);

        panel.Manager.StartGame();
        // Collects each text once, when it changes, starting with the one on show. A skipped or
        // repeated number would therefore show in the list.
        var written = new List<string> { timer.text };
        var started = panel.Game.Runtime.Time.Time;
        // NaN means not seen yet, so only the first frame with the helicopter showing is recorded.
        var shownAt = double.NaN;
        panel.Game.Host.RunUntil(() =>
        {
            if (written[^1] != timer.text)
            {
                written.Add(timer.text);
            }

            if (panel.Helicopter.isShowing && double.IsNaN(shownAt))
            {
                shownAt = panel.Game.Runtime.Time.Time - started;
            }

            // Ends the run as soon as the helicopter shows; the frame limit of 200 s stops a
            // countdown that never finishes.
            return panel.Helicopter.isShowing;
        }, maxFrames: 200 * 50);

        // 181 texts, from 180 down to and including 0.
        Assert.Equal(Enumerable.Range(0, 181).Reverse().Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), written);
        Assert.Equal(180, shownAt, 1);
    }

    [Fact]
    public void A_pause_during_the_countdown_adds_its_length_to_the_wait()
    {
        var panel = Open(Timed(5));
        var menus = MenuScreen.AddMenus(panel.Game);
        panel.Manager.StartGame();
        // From 5, the text drops to 4 after one second and 3 after two, so it stands at 3 with
        // half a second of the next one gone.
        panel.Game.Host.RunGameSeconds(2.5);
        Assert.Equal("3", panel.Missions.timerTxt!.text);

        menus.Pause();
        // Counts frames, 30 seconds' worth, rather than game seconds, because game time does not
        // advance during the pause.
        panel.Game.Host.Step(50 * 30);
        Assert.Equal("3", panel.Missions.timerTxt!.text);
        Assert.False(panel.Helicopter.isShowing);

        // The same call ends the pause. 2.5 s were played before it, so 2.4 more make 4.9, just
        // short of the 5 needed, and another 0.2 make 5.1.
        menus.Pause();
        panel.Game.Host.RunGameSeconds(2.4);
        Assert.False(panel.Helicopter.isShowing);
        panel.Game.Host.RunGameSeconds(0.2);
        Assert.Equal("0", panel.Missions.timerTxt!.text);
        Assert.True(panel.Helicopter.isShowing);
    }

    [Fact]
    public void The_countdown_also_stands_still_in_the_paused_state_and_after_the_level_ends()
    {
        var panel = Open(Timed(10));
        panel.Manager.StartGame();
        panel.Game.Host.RunGameSeconds(1.5);

        // The state is looked at between seconds: the second under way when play stops still counts.
        panel.Manager.Gamepause();
        panel.Game.Host.RunGameSeconds(5);
        Assert.Equal("8", panel.Missions.timerTxt!.text);

        panel.Manager.UnPause();
        // Half a second after play resumes a new second is under way, so it too is counted after
        // the game is over, giving 7, and nothing follows.
        panel.Game.Host.RunGameSeconds(0.5);
        panel.Manager.GameOver();
        panel.Game.Host.RunGameSeconds(20);
        Assert.Equal("7", panel.Missions.timerTxt!.text);
        Assert.False(panel.Helicopter.isShowing);
    }

    [Fact]
    public void A_countdown_of_zero_or_less_brings_the_helicopter_at_once_without_waiting_for_play()
    {
        // StartGame is never called, so the single frame run by Open has to be enough. The text is
        // written as it is, without being raised to 0.
        var panel = Open(Timed(-2));

        Assert.Equal("-2", panel.Missions.timerTxt!.text);
        Assert.True(panel.Helicopter.isShowing);
    }

    [Fact]
    public void A_fractional_countdown_goes_below_zero_before_the_helicopter_comes()
    {
        var panel = Open(Timed(2.5f));
        var written = new List<string>();
        panel.Manager.StartGame();
        panel.Game.Host.RunUntil(() =>
        {
            if (written.Count == 0 || written[^1] != panel.Missions.timerTxt!.text)
            {
                written.Add(panel.Missions.timerTxt!.text);
            }

            return panel.Helicopter.isShowing;
        }, maxFrames: 50 * 10);

        // One is taken off while the value is above zero, so 0.5 still waits another second and
        // ends at -0.5. The helicopter thus comes after three seconds, not after 2.5.
        Assert.Equal(["2.5", "1.5", "0.5", "-0.5"], written);
    }
}
