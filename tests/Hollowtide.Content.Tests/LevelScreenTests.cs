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
    private sealed class Screen
    {
        public Screen()
        {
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
            Assert.True(Runtime.Scenes.LoadSceneNow("LevelScreen"));
            Host.Step();
        }

        public Runtime Runtime { get; } = new();

        public CaptureLogSink Log { get; } = new();

        public SimulatedInput Input { get; }

        public HeadlessHost Host { get; }

        public static MenuManager Menus => MenuManager.Instance!;


        public GameObject Find(string path) => Menus.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException("no " + path);

        /// <summary>Taps the middle of a widget as a finger would, and waits for the click to land.</summary>
        public void Tap(string path)
        {
            var rect = Find(path).GetComponent<RectWidget>()!.ScreenRect;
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
        Assert.Equal((false, false, "ui/icon/soundOff"), (GlobalValue.isSound, GlobalValue.isMusic, Screen.Menus.soundImage!.sprite));
        screen.Tap("Pause/Panel/Resume");
        Assert.Equal((GameState.Playing, 1f), (GameManager.Instance.State, screen.Runtime.Time.TimeScale));

        GameManager.Instance.Victory();
        screen.Host.RunGameSeconds(2.2);
        Assert.Equal(2, GlobalValue.LevelStar(GlobalValue.levelPlaying));
        Assert.Equal(["ui/star/on", "ui/star/on", "ui/star/off"], Screen.Menus.VictotyUI!.GetComponent<Menu_Victory>()!.stars.Select(s => s.sprite));

        var old = Screen.Menus;
        screen.Tap("Victory/Panel/Next");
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

        fence.TakeDamage(350f, Vector2.Zero, Vector2.Zero, null, Game.Enemies.BODYPART.NONE, null, Game.Enemies.WEAPON_EFFECT.NONE);
        screen.Host.Step();

        Assert.Contains(screen.Runtime.FindObjectsOfType<FloatingText>(), t => t.floatingText!.text == "65%");
        Assert.Equal("prop/fence/1", fence.fortrestSprite!.sprite!.Name);

        Screen.Menus.ShowHandDirection(2f);
        Assert.Equal((false, true), (screen.Find("Hand/Left").ActiveSelf, screen.Find("Hand/Right").ActiveSelf));
    }
}
