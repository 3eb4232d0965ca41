using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Storage;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game;
using Hollowtide.Game.Core;

namespace Hollowtide.Content.Tests;

/// <summary>A player on the shipped content with the keyboard only: presses keys, walks the focus over a panel and checks it.</summary>
internal sealed class KeyboardPlayer(Runtime runtime, HeadlessHost host, SimulatedInput input, CaptureLogSink log)
{
    private static readonly Key[] s_arrows = [Engine.Input.Key.Up, Engine.Input.Key.Down, Engine.Input.Key.Left, Engine.Input.Key.Right];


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

    public static KeyboardPlayer Open(string scene, SavedValues? store = null)
    {
        var runtime = new Runtime();
        if (store is not null)
        {
            runtime.SavedValues = store;
        }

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
        return new KeyboardPlayer(runtime, host, input, log);
    }
}
