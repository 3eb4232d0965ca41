using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Tests.Widgets;

/// <summary>A running game with one canvas at a chosen screen size and simulated input.</summary>
internal sealed class UiFixture
{
    public UiFixture(float width = 1280f, float height = 720f)
    {
        Runtime.Log.AddSink(LogCapture);
        Sim = Runtime.SimulatedInput();
        Input = Runtime.Input();
        Widgets = Runtime.Widgets();
        Widgets.ScreenSize = new Vector2(width, height);
        CanvasObject = Runtime.CreateObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public Runtime Runtime { get; } = new();

    public CaptureLogSink LogCapture { get; } = new();

    public SimulatedInput Sim { get; }

    public InputState Input { get; }

    public WidgetSystem Widgets { get; }

    public GameObject CanvasObject { get; }

    public Canvas Canvas { get; }

    /// <summary>A widget whose top-left corner sits at (x, y) canvas units from its parent's top-left corner.</summary>
    public RectWidget Box(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var obj = Runtime.CreateObject(name, (parent ?? CanvasObject).Transform);
        var rect = obj.AddComponent<RectWidget>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(x, y);
        rect.sizeDelta = new Vector2(w, h);
        return rect;
    }

    /// <summary>A button with its own image, so that it catches presses and shows its look.</summary>
    public Button Button(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var rect = Box(name, x, y, w, h, parent);
        rect.GameObject.AddComponent<Image>();
        return rect.GameObject.AddComponent<Button>();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(1f / 60f);
        }
    }

    /// <summary>Clicks at a point and plays the click out (down in one frame, up in the next).</summary>
    public void Click(Vector2 at)
    {
        Sim.Tap(at);
        Step(2);
    }
}

/// <summary>A component whose operations buttons and sliders call by name; it writes each call down.</summary>
public sealed class Receiver : Behaviour
{
    public List<string> calls = [];

    public void Ping() => calls.Add("Ping");

    public void Take(float value) => calls.Add($"Take {value:0.###}");

    public void Say(string text) => calls.Add($"Say {text}");

    public void Count(int n) => calls.Add($"Count {n}");

    public void Show(GameObject obj) => calls.Add($"Show {obj.Name}");
}
