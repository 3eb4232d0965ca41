/*
 * Plays the level-screen scene headless and checks what its panels and HUD show. Each test builds
 * its own Screen, which loads the content, prepares a run and opens the scene; most then wait 1.1
 * game seconds and tap the mission's start button before anything else. From there they tap
 * widgets or call GameManager, the fence or the player directly, let frames or game seconds pass,
 * and read the widgets. Game state is reached through statics such as MenuManager.Instance,
 * GameManager.Instance and GlobalValue, so it has to be read after the Screen is built.
 */
using System.Numerics;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Menus;

namespace Hollowtide.Content.Tests;

/// <summary>The in-level canvas template in the shipped level-screen scene, played headless through its own buttons.</summary>
public sealed class LevelScreenTests
{
    /// <summary>
    /// One opened level with its runtime, log, input and host. The Runtime and Log initialisers run
    /// before the constructor body, which can therefore use both at once.
    /// </summary>
    private sealed class Screen
    {
        public Screen()
        {
            // The sink is attached before the content loads, so the tests that end by checking
            // Log.Errors cover loading as well as play.
            Runtime.Log.AddSink(Log);
            var root = ContentPaths.Find()!;
            var content = GameContent.Load(Runtime, root);
            Assert.True(content.Errors.Count == 0, content.Errors.ToString());
            GameRun.Enter(Runtime);

            // As after the start scene and the weapon chooser: the run's settings, and a gun of each type picked.
            Runtime.CreateObject("GameMode").AddComponent<GameMode>();
            GlobalValue.pickGun(GUNTYPE.typeA, "rifle");
            GlobalValue.pickGun(GUNTYPE.typeB, "pistol");
            Input = Runtime.SimulatedInput();
            Host = new HeadlessHost(Runtime);
            // The scene is loaded last, when the game mode, the picked guns and the simulated
            // input are already there for its objects to find.
            Assert.True(Runtime.Scenes.LoadSceneNow("LevelScreen"));
            Host.Step();
        }

        public Runtime Runtime { get; } = new();

        public CaptureLogSink Log { get; } = new();

        public SimulatedInput Input { get; }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Looked up on each use rather than stored, because loading the next level replaces the
        /// manager and a kept reference would point at the old screen.
        /// </summary>
        public static MenuManager Menus => MenuManager.Instance!;


        /// <summary>
        /// Paths are relative to the MenuManager's own object. A missing one throws with its path,
        /// so a renamed widget is easy to tell from a failed check.
        /// </summary>
        public GameObject Find(string path) => Menus.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException("no " + path);

        /// <summary>Taps the middle of a widget as a finger would, and waits for the click to land.</summary>
        public void Tap(string path)
        {
            var rect = Find(path).GetComponent<RectWidget>()!.ScreenRect;
            // The tap goes to a screen position, not to the widget itself, so whatever lies on top
            // there receives it. The wait is counted in frames, not game time, so taps also work
            // while the pause holds the time scale at 0.
            Input.Tap(rect.Center);
            Host.Step(3);
        }
    }

    [Fact]
    public void The_mission_panel_tells_the_level_and_its_button_starts_play_under_the_hud()
    {
        var screen = new Screen();
        var missions = Screen.Menus.GetComponent<MissionManager>()!;
        Assert.Equal(("Defense the fence!", "Defense the fence!", "90"), (missions.missionTxt!.text, missions.missionInformation!.text, missions.timerTxt!.text));
        Assert.True(Screen.Menus.MissionInfor!.ActiveSelf);

        screen.Host.RunGameSeconds(1.1);
        Assert.True(Screen.Menus.UI!.ActiveSelf);
        Assert.False(Screen.Menus.StartUI!.ActiveSelf);

        // The mission shade keeps the HUD's buttons from being pressed before play.
        screen.Tap("HUD/Pause");
        // The state is still Menu, which shows that the tap on the pause button did not get
        // through.
        Assert.Equal(GameState.Menu, GameManager.Instance!.State);

        screen.Tap("Mission/Panel/Start");
        Assert.Equal(GameState.Playing, GameManager.Instance.State);
        Assert.False(Screen.Menus.MissionInfor.ActiveSelf);
        Assert.Empty(screen.Log.Errors);
    }

    [Fact]
    public void Pause_toggles_and_victory_buttons_work_from_the_screen()
    {
        var screen = new Screen();
        screen.Host.RunGameSeconds(1.1);
        screen.Tap("Mission/Panel/Start");

        screen.Tap("HUD/Pause");
        Assert.Equal((GameState.Pause, 0f), (GameManager.Instance!.State, screen.Runtime.Time.TimeScale));
        screen.Tap("Pause/Panel/Sound");
        screen.Tap("Pause/Panel/Music");
        // Sound and music both start switched on, so one tap on each turns it off, and the sound
        // icon has to follow.
        Assert.Equal((false, false, "ui/icon/soundOff"), (GlobalValue.isSound, GlobalValue.isMusic, Screen.Menus.soundImage!.sprite));
        screen.Tap("Pause/Panel/Resume");
        Assert.Equal((GameState.Playing, 1f), (GameManager.Instance.State, screen.Runtime.Time.TimeScale));

        GameManager.Instance.Victory();
        screen.Host.RunGameSeconds(2.2);
        // The saved stars and the panel must agree: two stars saved, so the first two sprites are
        // lit and the third is off.
        Assert.Equal(2, GlobalValue.LevelStar(GlobalValue.levelPlaying));
        Assert.Equal(["ui/star/on", "ui/star/on", "ui/star/off"], Screen.Menus.VictotyUI!.GetComponent<Menu_Victory>()!.stars.Select(s => s.sprite));

        var old = Screen.Menus;
        screen.Tap("Victory/Panel/Next");
        // The result of the wait is not checked here; if the next level never loads, the level
        // label below fails the test.
        screen.Host.RunUntil(() => MenuManager.Instance != old, maxFrames: 600);
        Assert.Equal("Level 2", Screen.Menus.levelTxt!.text);
        Assert.Empty(screen.Log.Errors);
    }

    [Fact]
    public void A_hit_on_the_fence_shows_its_health_left_over_it_and_the_hand_points_to_the_helicopter()
    {
        var screen = new Screen();
        screen.Host.RunGameSeconds(1.1);
        screen.Tap("Mission/Panel/Start");
        var fence = LevelWave.Instance!.GetComponentInChildren<TheFortrest>()!;

        // 350 damage leaving 65% fits a fence of 1000 health: 650 / 1000. The step after it lets
        // the floating text appear before it is looked for.
        fence.TakeDamage(350f, Vector2.Zero, Vector2.Zero, null, Game.Enemies.BODYPART.NONE, null, Game.Enemies.WEAPON_EFFECT.NONE);
        screen.Host.Step();

        Assert.Contains(screen.Runtime.FindObjectsOfType<FloatingText>(), t => t.floatingText!.text == "65%");
        Assert.Equal("prop/fence/1", fence.fortrestSprite!.sprite!.Name);

        Screen.Menus.ShowHandDirection(2f);
        Assert.Equal((false, true), (screen.Find("Hand/Left").ActiveSelf, screen.Find("Hand/Right").ActiveSelf));
    }

    [Fact]
    public void After_the_last_level_the_victory_panel_offers_the_campaign_complete_screen_and_the_map_never_an_empty_level()
    {
        var screen = new Screen();
        var last = LevelManager.LastLevel(screen.Runtime);
        Assert.True(last >= 5, $"the campaign ends at level {last}");
        // Set after the scene has loaded, so the level on the screen is still the one it opened
        // with; the end panel has to go by this number when it chooses between Next and Complete.
        GlobalValue.levelPlaying = last;
        screen.Host.RunGameSeconds(1.1);
        screen.Tap("Mission/Panel/Start");

        GameManager.Instance!.Victory();
        screen.Host.RunGameSeconds(2.2);
        Assert.Equal((false, true), (screen.Find("Victory/Panel/Next").ActiveSelf, screen.Find("Victory/Panel/Complete").ActiveSelf));

        // Asked for the next level all the same, it opens the campaign screen rather than an empty street.
        Screen.Menus.LoadNextLevel();
        screen.Host.Step(3);
        // The level number must not move past the last level, and no loading may have begun.
        Assert.Equal((last, false, true), (GlobalValue.levelPlaying, Screen.Menus.IsLoading, screen.Find("Campaign").ActiveSelf));

        screen.Tap("Campaign/Panel/Map");
        screen.Host.RunUntil(() => screen.Runtime.Scenes.ActiveScene.Name == MenuManager.HomeScene, maxFrames: 600);
        Assert.Equal(MenuManager.HomeScene, screen.Runtime.Scenes.ActiveScene.Name);
        Assert.Empty(screen.Log.Errors);
    }

    /// <summary>
    /// The two cases lose by different routes: the fence case breaks the fence and lets that end
    /// the game, while the player case calls GameOver with the fence still standing, which must be
    /// reported as the player's loss.
    /// </summary>
    [Theory]
    [InlineData(LossCause.Fence, "The fence was broken down")]
    [InlineData(LossCause.Player, "You were overrun")]
    public void A_lost_level_says_what_lost_it_and_counts_up_its_results(LossCause cause, string reason)
    {
        var screen = new Screen();
        screen.Host.RunGameSeconds(1.1);
        screen.Tap("Mission/Panel/Start");
        screen.Host.RunGameSeconds(65);
        // Added straight to the saved coins during play, so the panel's +30 has to come from the
        // saved total rather than from pickups.
        GlobalValue.SavedCoins += 30;
        if (cause == LossCause.Fence)
        {
            var fence = LevelWave.Instance!.GetComponentInChildren<TheFortrest>()!;
            // One point more than full health, so a single hit is sure to break the fence.
            fence.TakeDamage(fence.maxHealth + 1f, Vector2.Zero, Vector2.Zero, null, Game.Enemies.BODYPART.NONE, null, Game.Enemies.WEAPON_EFFECT.NONE);
        }
        else
        {
            GameManager.Instance!.GameOver();
        }

        // Read at the moment of the loss, to be compared with the panel later; a level without an
        // enemy manager counts as zero kills.
        var kills = LevelEnemyManager.Instance?.Kills ?? 0;
        // Just after the panel opens the numbers are still running up, so this reading is kept to
        // prove below that the time really counted. Waiting CountSeconds more brings the final
        // values.
        screen.Host.RunGameSeconds(MenuManager.EndPanelDelay + 0.2);
        var counting = screen.Find("GameOver/Panel/Time").GetComponent<Label>()!.text;
        screen.Host.RunGameSeconds(LevelResults.CountSeconds);

        string Text(string name) => screen.Find("GameOver/Panel/" + name).GetComponent<Label>()!.text;
        Assert.Equal(reason, Text("Reason"));
        // 65 seconds of play read as 1:05. Neither the 1.1 seconds before the start nor the wait
        // for the panel is part of it.
        Assert.Equal(($"Kills  {kills}", "Coins  +30", "Time  1:05"), (Text("Kills"), Text("Coins"), Text("Time")));
        Assert.NotEqual(Text("Time"), counting);
    }

    [Fact]
    public void The_hud_shows_health_flashes_at_the_edges_when_hurt_and_warns_as_the_gun_runs_low()
    {
        var screen = new Screen();
        screen.Host.RunGameSeconds(1.1);
        screen.Tap("Mission/Panel/Start");
        var player = GameManager.Instance!.Player!;
        float Fill(string path) => screen.Find(path).GetComponent<Image>()!.FillAmount;
        float Edge() => screen.Find("HUD/HurtTop").GetComponent<Image>()!.color.A;
        Assert.Equal((1f, 1f), (Fill("HUD/Health/Fill"), Fill("HUD/FenceHealth/Fill")));
        Assert.True(screen.Find("HUD/FenceHealth").ActiveSelf, "the fence's level shows the fence's bar");
        Assert.False(screen.Find("HUD/FollowerHealth").ActiveSelf);

        // A quarter of the health, which the check above showed to be full, so the bar must fall
        // from 1 to 0.75.
        player.TakeDamage(player.health / 4f, Vector2.Zero, Vector2.Zero, null, Game.Enemies.BODYPART.NONE, null, Game.Enemies.WEAPON_EFFECT.NONE);
        screen.Host.Step();
        Assert.Equal(0.75f, Fill("HUD/Health/Fill"), 3);
        Assert.True(Edge() > 0.3f, $"the edges show {Edge()} red");
        // The red edge fades within FlashSeconds; the extra 0.1 carries the check past the end,
        // where the alpha must be exactly 0.
        screen.Host.RunGameSeconds(HudStatus.FlashSeconds + 0.1);
        Assert.Equal(0f, Edge());

        var lowAmmo = screen.Find("HUD/LowAmmo").GetComponent<Label>()!;
        Assert.Equal("", lowAmmo.text);
        // The magazine is set directly instead of being fired empty. The label changes only when a
        // frame runs, hence the step after each change: one bullet left is low, none is out.
        player.gunTypeID!.bullet = 1;
        screen.Host.Step();
        Assert.Equal("LOW AMMO", lowAmmo.text);
        player.gunTypeID.bullet = 0;
        screen.Host.Step();
        Assert.Equal("OUT OF AMMO", lowAmmo.text);
    }
}
