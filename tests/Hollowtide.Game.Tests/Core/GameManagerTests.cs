/*
 * Checks the game manager's state changes and what hangs on them: listener calls, time scale,
 * music, saved progress, the interstitial count and the developer keys. Tests spawn a GameManager
 * in a GameFixture, drive it through its public operations and read back its state, static values
 * or a journal written by JournalListener. Listeners reach the manager either through AddListener
 * or through StartGame, which collects the active ones itself. The developer key tests go through
 * scene loading instead, because their outcome is a reloaded or different scene.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Tests.Core;

/// <summary>Writes "label:Operation" into a shared journal for each state change it hears.</summary>
public sealed class JournalListener : Behaviour, IListener
{
    /// <summary>
    /// Tests replace this with one list shared by several listeners, so that the order between them
    /// can be compared.
    /// </summary>
    public List<string> journal = [];
    public string label = "";
    public bool throwOnPlay;

    public void IPlay()
    {
        // Written before the throw, so a failing listener still shows in the journal that it was
        // called.
        journal.Add(label + ":IPlay");
        if (throwOnPlay)
        {
            throw new InvalidOperationException("broken listener");
        }
    }

    public void ISuccess() => journal.Add(label + ":ISuccess");

    public void IPause() => journal.Add(label + ":IPause");

    public void IUnPause() => journal.Add(label + ":IUnPause");

    public void IGameOver() => journal.Add(label + ":IGameOver");

    public void IOnRespawn() => journal.Add(label + ":IOnRespawn");

    public void IOnStopMovingOn() => journal.Add(label + ":IOnStopMovingOn");

    public void IOnStopMovingOff() => journal.Add(label + ":IOnStopMovingOff");
}

public sealed class GameManagerTests
{
    /// <summary>
    /// An unknown word throws, so a misspelt step in the test data fails instead of being skipped.
    /// </summary>
    private static void Apply(GameManager manager, string step)
    {
        switch (step)
        {
            case "start": manager.StartGame(); break;
            case "pause": manager.Gamepause(); break;
            case "unpause": manager.UnPause(); break;
            case "victory": manager.Victory(); break;
            case "gameover": manager.GameOver(); break;
            default: throw new ArgumentException(step, nameof(step));
        }
    }

    /// <summary>
    /// The steps run in order on one manager. A second game over is not announced, while a second
    /// victory is, and the two endings can replace each other. Pause and game over also work
    /// without a start, which is why the listener is added by hand: StartGame would otherwise be
    /// the one to register it.
    /// </summary>
    [Theory]
    [InlineData("", GameState.Menu, "")]
    [InlineData("start", GameState.Playing, "IPlay")]
    [InlineData("start pause", GameState.Pause, "IPlay IPause")]
    [InlineData("start pause unpause", GameState.Playing, "IPlay IPause IUnPause")]
    [InlineData("start gameover gameover", GameState.GameOver, "IPlay IGameOver")]
    [InlineData("start gameover victory", GameState.Success, "IPlay IGameOver ISuccess")]
    [InlineData("start victory gameover", GameState.GameOver, "IPlay ISuccess IGameOver")]
    [InlineData("start victory victory", GameState.Success, "IPlay ISuccess ISuccess")]
    [InlineData("pause", GameState.Pause, "IPause")]
    [InlineData("gameover start", GameState.Playing, "IGameOver IPlay")]
    public void Transitions_switch_from_whatever_state_they_find_except_a_repeated_game_over(string steps, GameState expected, string heard)
    {
        var game = new GameFixture();
        var manager = game.Spawn<GameManager>("GameManager");
        var journal = new List<string>();
        var listener = game.Spawn<JournalListener>("Listener", l => l.journal = journal);
        manager.AddListener(listener);

        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Apply(manager, step);
        }

        Assert.Equal(expected, manager.State);
        // The listener has no label here, so its entries begin with a bare colon that is trimmed
        // off.
        Assert.Equal(heard.Split(' ', StringSplitOptions.RemoveEmptyEntries), journal.Select(j => j.TrimStart(':')));
    }

    [Fact]
    public void Endings_reset_the_time_scale_even_on_a_repeat_while_pausing_leaves_it_alone()
    {
        var game = new GameFixture();
        var manager = game.Spawn<GameManager>("GameManager");
        var time = game.Runtime.Time;

        // A scale of 2 is neither the normal 1 nor a stopped 0, so it would reveal a reset or a
        // freeze by any of the three calls that follow.
        time.TimeScale = 2f;
        manager.StartGame();
        manager.Gamepause();
        manager.UnPause();
        Assert.Equal(2f, time.TimeScale);

        manager.GameOver();
        Assert.Equal(1f, time.TimeScale);
        // The second game over tells no listener, yet it must still restore the scale; otherwise a
        // game frozen after the first would stay frozen.
        time.TimeScale = 0f;
        manager.GameOver();
        Assert.Equal(1f, time.TimeScale);

        time.TimeScale = 0f;
        manager.Victory();
        Assert.Equal(1f, time.TimeScale);
    }

    [Theory]
    [InlineData("victory")]
    [InlineData("gameover")]
    public void The_level_music_goes_quiet_under_the_end_panel(string end)
    {
        var game = new GameFixture();
        var sound = game.Spawn<SoundManager>("SoundManager");
        var manager = game.Spawn<GameManager>("GameManager");
        manager.StartGame();
        // Confirms that the music is audible during play, so the mute found at the end comes from
        // the ending.
        Assert.False(sound.musicAudio!.mute);

        if (end == "victory")
        {
            manager.Victory();
        }
        else
        {
            manager.GameOver();
        }

        Assert.True(sound.musicAudio.mute);
    }

    [Fact]
    public void The_victory_interstitial_falls_due_on_the_first_and_fourth_win_and_a_new_run_counts_afresh()
    {
        var game = new GameFixture();
        var counts = new List<int>();
        // The count is static and cycles through three values: read before each level it is 0, 1,
        // 2 and 0 again, and after the fourth win it stands at 1. The earlier managers are still
        // there, so each newly spawned one must take over as Instance.
        for (var level = 1; level <= 4; level++)
        {
            // Each level is its own scene with its own manager; the count belongs to the run.
            var manager = game.Spawn<GameManager>("GameManager " + level);
            Assert.Same(manager, GameManager.Instance);
            counts.Add(GameManager.lossCount);
            manager.StartGame();
            manager.GameOver();
            manager.Victory();
        }

        // Due whenever the count stood at 0 before the win.
        Assert.Equal([0, 1, 2, 0], counts);
        Assert.Equal(1, GameManager.lossCount);

        // Building a new fixture starts a new run, which puts the static count back to 0.
        var restarted = new GameFixture();
        restarted.Spawn<GameManager>("GameManager");
        Assert.Equal(0, GameManager.lossCount);
    }

    /// <summary>
    /// Progress never goes down: 3 played over 1 stored gives 3, but replaying level 2 with 5
    /// stored keeps 5.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 3)]
    [InlineData(2, 5, 5)]
    [InlineData(5, 5, 5)]
    public void Victory_raises_the_level_passed_only_when_the_level_played_is_above_it(int levelPlaying, int stored, int expected)
    {
        var game = new GameFixture();
        var manager = game.Spawn<GameManager>("GameManager");
        GlobalValue.LevelPass = stored;
        GlobalValue.levelPlaying = levelPlaying;

        manager.Victory();

        Assert.Equal(expected, GlobalValue.LevelPass);
    }

    /// <summary>
    /// "First" is spawned earlier but only found by StartGame, so it ends up behind "Early", which
    /// was added by hand. Neither the double AddListener nor the second StartGame creates a second
    /// entry, though the second start does tell both listeners again. The inactive one is not
    /// collected.
    /// </summary>
    [Fact]
    public void Start_registers_each_active_listener_once_behind_those_already_registered_and_tells_them_in_order()
    {
        var game = new GameFixture();
        var journal = new List<string>();
        var manager = game.Spawn<GameManager>("GameManager");
        var first = game.Spawn<JournalListener>("First", l => (l.journal, l.label) = (journal, "first"));
        var early = game.Spawn<JournalListener>("Early", l => (l.journal, l.label) = (journal, "early"));
        game.Spawn<JournalListener>("Asleep", l => (l.journal, l.label) = (journal, "asleep"), active: false);
        manager.AddListener(early);
        manager.AddListener(early);

        manager.StartGame();
        manager.StartGame();

        Assert.Equal([early, first], manager.listeners);
        Assert.Equal(["early:IPlay", "first:IPlay", "early:IPlay", "first:IPlay"], journal);
    }

    [Fact]
    public void A_start_without_listeners_only_changes_the_state()
    {
        var game = new GameFixture();
        var manager = game.Spawn<GameManager>("GameManager");

        manager.StartGame();

        Assert.Equal(GameState.Playing, manager.State);
        Assert.Empty(manager.listeners);
        Assert.Empty(game.LogLines.Lines);
    }

    [Fact]
    public void Removed_and_destroyed_listeners_are_not_told_and_a_failing_one_does_not_silence_the_rest()
    {
        var game = new GameFixture();
        var journal = new List<string>();
        var manager = game.Spawn<GameManager>("GameManager");
        var broken = game.Spawn<JournalListener>("Broken", l => (l.journal, l.label, l.throwOnPlay) = (journal, "broken", true));
        var removed = game.Spawn<JournalListener>("Removed", l => (l.journal, l.label) = (journal, "removed"));
        var destroyed = game.Spawn<JournalListener>("Destroyed", l => (l.journal, l.label) = (journal, "destroyed"));
        var last = game.Spawn<JournalListener>("Last", l => (l.journal, l.label) = (journal, "last"));
        // Registers all four listeners; the journal is then cleared so that only calls after the
        // removals count.
        manager.StartGame();
        journal.Clear();

        manager.RemoveListener(removed);
        manager.RemoveListener(removed);
        game.Runtime.Destroy(destroyed.GameObject);
        // Lets a frame pass after Destroy before the manager tells its listeners again.
        game.Step();
        manager.Gamepause();
        manager.UnPause();
        // Collects active listeners afresh. The removed one still exists in the scene, so it comes
        // back at the end of the list and hears this IPlay after "last", having missed the pause
        // and unpause.
        manager.StartGame();

        Assert.Equal(["broken:IPause", "last:IPause", "broken:IUnPause", "last:IUnPause", "broken:IPlay", "last:IPlay", "removed:IPlay"], journal);
        Assert.Contains(game.LogLines.Errors, e => e.StartsWith("GameManager: IPlay of JournalListener on 'Broken' failed", StringComparison.Ordinal));
        _ = last;
    }

    [Fact]
    public void The_manager_of_a_scene_that_was_left_is_no_longer_the_instance()
    {
        var game = new GameFixture();
        game.Catalog.Add("Playing", () => [GameFixture.Template<GameManager>("GameManager")]);
        game.Catalog.Add("Menu", () => [new GameObject("Empty")]);
        game.Runtime.Scenes.LoadSceneNow("Playing");
        var manager = GameManager.Instance;
        Assert.NotNull(manager);
        Assert.Equal(GameState.Menu, manager.State);

        // The next scene has no manager to replace the old one, so Instance must be cleared by
        // leaving the scene and not by a successor.
        game.Runtime.Scenes.LoadSceneNow("Menu");

        Assert.Null(GameManager.Instance);
    }
}

/// <summary>
/// Sends developer key presses to a loaded level and checks the scene and the saved values, each
/// time with developer mode on and off, so that an ordinary player's keys are shown to change
/// nothing.
/// </summary>
public sealed class GameManagerDeveloperKeyTests
{
    /// <summary>
    /// The saved values are written after the level has loaded and run a frame. 1000 coins and
    /// level 4 differ from what an erase leaves behind, 200 and 0, so an erase is visible.
    /// </summary>
    private static GameFixture Level(bool developerMode)
    {
        var game = new GameFixture();
        game.Run.DeveloperMode = developerMode;
        game.Catalog.Add("Start", () => [new GameObject("Boot")]);
        game.Catalog.Add("Playing", () => [GameFixture.Template<GameManager>("GameManager")]);
        game.Runtime.Scenes.LoadSceneNow("Playing");
        game.Step();
        GlobalValue.SavedCoins = 1000;
        GlobalValue.LevelPass = 4;
        return game;
    }

    [Theory]
    [InlineData(false, "Playing", 1000, 4)]
    [InlineData(true, "Playing", 200, 0)]
    public void Control_R_erases_the_saved_values_and_reloads_the_level_only_in_developer_mode(bool developerMode, string scene, int coins, int levelPass)
    {
        var game = Level(developerMode);
        var level = game.Runtime.Scenes.ActiveScene;
        var input = game.Runtime.SimulatedInput();

        input.HoldKey(Key.LeftControl);
        input.PressKey(Key.R);
        game.Step(2);

        Assert.Equal(scene, game.Runtime.Scenes.ActiveScene.Name);
        // A reloaded level has the same name as before, so only a different scene object shows
        // that the reload took place.
        Assert.Equal(developerMode, game.Runtime.Scenes.ActiveScene != level);
        Assert.Equal((coins, levelPass), (GlobalValue.SavedCoins, GlobalValue.LevelPass));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void R_alone_reloads_the_level_only_in_developer_mode_and_keeps_the_saved_values(bool developerMode)
    {
        var game = Level(developerMode);
        var level = game.Runtime.Scenes.ActiveScene;

        game.Runtime.SimulatedInput().PressKey(Key.R);
        game.Step(2);

        Assert.Equal(developerMode, game.Runtime.Scenes.ActiveScene != level);
        Assert.Equal("Playing", game.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal((1000, 4), (GlobalValue.SavedCoins, GlobalValue.LevelPass));
    }

    /// <summary>
    /// The erase resets the coins to 200, but the level passed ends at 9999 instead of 0, so the
    /// unlocking has to come after the erase. Unlike Control R, this leads to "Start" and not back
    /// into the level.
    /// </summary>
    [Theory]
    [InlineData(false, "Playing", 1000, 4)]
    [InlineData(true, "Start", 200, 9999)]
    public void Control_U_erases_opens_every_level_and_restarts_only_in_developer_mode(bool developerMode, string scene, int coins, int levelPass)
    {
        var game = Level(developerMode);
        var input = game.Runtime.SimulatedInput();

        input.HoldKey(Key.LeftControl);
        input.PressKey(Key.U);
        game.Step(2);

        Assert.Equal(scene, game.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal((coins, levelPass), (GlobalValue.SavedCoins, GlobalValue.LevelPass));
    }
}
