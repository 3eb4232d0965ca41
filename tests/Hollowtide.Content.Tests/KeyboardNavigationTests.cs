using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;

namespace Hollowtide.Content.Tests;

/// <summary>
/// The shipped menu and level panels driven by keys alone: each panel takes the focus when it opens, the
/// arrows reach every control on it, Enter presses and Escape goes back.
/// </summary>
public sealed class KeyboardNavigationTests
{
    private static readonly Key[] s_arrows = [Key.Up, Key.Down, Key.Left, Key.Right];

    private sealed class Player(Runtime runtime, HeadlessHost host, SimulatedInput input, CaptureLogSink log)
    {
        public Runtime Runtime { get; } = runtime;

        public HeadlessHost Host { get; } = host;

        public CaptureLogSink Log { get; } = log;

        public WidgetSystem Widgets => Runtime.Widgets();

        public string FocusedPath => Widgets.Focused?.GameObject.Path ?? "(none)";

        public void Key(Key key)
        {
            input.PressKey(key);
            Host.Step(3);
        }

        /// <summary>
        /// Every control the arrows reach from the focus, with the keys that lead there. Each step puts the
        /// focus back on a control already reached and presses one arrow, so only real key moves count.
        /// </summary>
        public Dictionary<Selectable, List<Key>> Explore()
        {
            var start = Widgets.Focused ?? throw new InvalidOperationException("nothing has the focus");
            var paths = new Dictionary<Selectable, List<Key>> { [start] = [] };
            var queue = new Queue<Selectable>([start]);
            while (queue.Count > 0)
            {
                var at = queue.Dequeue();
                foreach (var arrow in s_arrows)
                {
                    Widgets.Focus(at);
                    Key(arrow);
                    if (Widgets.Focused is { } now && !paths.ContainsKey(now))
                    {
                        paths[now] = [.. paths[at], arrow];
                        queue.Enqueue(now);
                    }
                }
            }

            Widgets.Focus(start);
            Host.Step();
            return paths;
        }

        /// <summary>The usable controls of a panel that a pointer could press in their middle.</summary>
        public HashSet<Selectable> InReach(GameObject panel) =>
        [
            .. panel.GetComponentsInChildren<Selectable>()
                .Where(s => s.IsInteractable && s is not VirtualButton and not VirtualStick
                    && Widgets.ControlAt(s.GetComponent<RectWidget>()!.ScreenRect.Center) == s),
        ];

        /// <summary>Checks the focus is on <paramref name="panel"/> and every control on it is reached by arrows, then walks to <paramref name="target"/> by keys and presses Enter.</summary>
        public void Through(GameObject panel, string? target)
        {
            Assert.True(FocusedPath.StartsWith(panel.Path + "/", StringComparison.Ordinal) || Widgets.Focused?.GameObject == panel, $"focus on {FocusedPath}, not on {panel.Path}");
            var paths = Explore();
            var reach = InReach(panel);
            Assert.True(reach.SetEquals(paths.Keys), $"{panel.Path}: not reached by arrows: "
                + string.Join(", ", reach.Except(paths.Keys).Select(s => s.GameObject.Path)) + "; reached off the panel: "
                + string.Join(", ", paths.Keys.Except(reach).Select(s => s.GameObject.Path)));
            if (target is null)
            {
                return;
            }

            var wanted = paths.Keys.SingleOrDefault(s => s.GameObject.Path == panel.Path + "/" + target)
                ?? throw new InvalidOperationException(string.Join(", ", paths.Keys.Select(s => s.GameObject.Path)));
            foreach (var key in paths[wanted])
            {
                Key(key);
            }

            Assert.Same(wanted, Widgets.Focused);
            Key(Engine.Input.Key.Enter);
        }
    }

    private static Player Open(string scene)
    {
        var runtime = new Runtime();
        var log = new CaptureLogSink();
        runtime.Log.AddSink(log);
        var content = GameContent.Load(runtime, ContentPaths.Find()!);
        Assert.True(content.Errors.Count == 0, content.Errors.ToString());
        GameRun.Enter(runtime);
        var input = runtime.SimulatedInput();
        var host = new HeadlessHost(runtime);
        if (scene == "LevelScreen")
        {
            runtime.CreateObject("GameMode").AddComponent<GameMode>();
            GlobalValue.pickGun(GUNTYPE.typeA, "rifle");
            GlobalValue.pickGun(GUNTYPE.typeB, "pistol");
            Assert.True(runtime.Scenes.LoadSceneNow(scene));
        }
        else
        {
            Assert.True(runtime.Scenes.LoadSceneNow("Start"));
            Assert.True(host.RunUntil(() => runtime.Scenes.ActiveScene.Name == "Menu", maxFrames: 600));
        }

        host.Step(2);
        return new Player(runtime, host, input, log);
    }

    [Fact]
    public void Every_menu_panel_is_walked_by_arrows_and_pressed_by_enter_from_the_title_into_a_level()
    {
        var player = Open("Menu");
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
        Assert.Equal(("Menu/Home/Settings", false), (player.FocusedPath, Panel("Settings").ActiveSelf));

        // Back on the home screen asks whether to quit; no stays.
        player.Key(Key.Escape);
        player.Through(Panel("Exit"), "Box/ExitNoButton");
        Assert.False(Panel("Exit").ActiveSelf);

        player.Through(Panel("Home"), "ShopButton");
        player.Through(Panel("Shop"), "Panel/ShopTab_Items");
        player.Through(Panel("Shop"), "Panel/ShopTab_Guns");
        player.Through(Panel("Shop"), "Panel/GunsPanel/Card_rifle/Locked/Unlock_rifle");
        Assert.True(NotEnoughCoins.Instance is { IsShown: true });
        player.Through(NotEnoughCoins.Instance.GameObject, null);
        player.Key(Key.Escape);
        Assert.Equal(("Menu/Shop/Panel/GunsPanel/Card_rifle/Locked/Unlock_rifle", false), (player.FocusedPath, NotEnoughCoins.Instance.IsShown));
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
        var player = Open("LevelScreen");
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
        Assert.Equal((Panel("Pause/Panel/Settings"), GameState.Pause), (player.Widgets.Focused!.GameObject, GameManager.Instance.State));
        player.Key(Key.Escape);
        Assert.Equal(GameState.Playing, GameManager.Instance.State);

        // The end panels: walked, and back goes home.
        GameManager.Instance.GameOver();
        player.Host.RunGameSeconds(2.2);
        player.Through(Panel("GameOver"), null);
        player.Key(Key.Escape);
        Assert.True(player.Host.RunUntil(() => player.Runtime.Scenes.ActiveScene.Name == "Menu", maxFrames: 600));
        Assert.Empty(player.Log.Errors);

        var winner = Open("LevelScreen");
        winner.Host.RunGameSeconds(1.1);
        winner.Key(Key.Enter);
        GameManager.Instance!.Victory();
        winner.Host.RunGameSeconds(2.2);
        var before = MenuManager.Instance!;
        winner.Through(before.Transform.Find("Victory")!.GameObject, "Panel/Restart");
        Assert.True(winner.Host.RunUntil(() => MenuManager.Instance is { } now && now != before, maxFrames: 600));
        Assert.Empty(winner.Log.Errors);
    }
}
