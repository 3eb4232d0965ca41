using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Tests.Animation;

/// <summary>Receives animation events and writes them down with the game time they arrived at.</summary>
public sealed class EventLog : Component
{
    public List<string> calls = [];

    public void Mark(string label) => calls.Add(label);

    public void Hit() => calls.Add("Hit@" + Time.Time.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));

    public void Footstep(string side) => calls.Add("Footstep:" + side);

    public void Fallen() => calls.Add("Fallen");

    public void Amount(float value) => calls.Add("Amount:" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Count(int value) => calls.Add("Count:" + value);

    public void SetStance(Stance stance) => calls.Add("Stance:" + stance);
}

public enum Stance
{
    Low,
    High,
}

/// <summary>Stands in for a sprite drawer: keeps every picture and colour it is given.</summary>
public sealed class FakeVisual : Component, IAnimatedVisual
{
    public List<string> pictures = [];
    public List<Vector4> colors = [];

    public void SetPicture(string name) => pictures.Add(name);

    public void SetColor(Vector4 rgba) => colors.Add(rgba);
}

/// <summary>A game with a captured log, animation content parsed from text, and rigs built in code.</summary>
public sealed class AnimationFixture
{
    public AnimationFixture(string json, string file = "rig.json")
    {
        Runtime.Log.AddSink(Log);
        var errors = new ContentErrors();
        Library = AnimationLibrary.Parse([(file, json)], errors);
        Assert.Empty(errors.All.Select(e => e.ToString()));
    }

    public Runtime Runtime { get; } = new();

    public CaptureLogSink Log { get; } = new();

    public AnimationLibrary Library { get; }

    /// <summary>The shipped content/animations folder.</summary>
    public static string ContentFolder => Path.Combine(Repository.Content, "animations");

    /// <summary>An object with an animator running <paramref name="controller"/>, an event log, and child parts by path.</summary>
    public (Animator Animator, EventLog Events) Make(string controller, string name = "rig", params string[] parts)
    {
        var root = Runtime.CreateObject(name);
        foreach (var path in parts)
        {
            var parent = root.Transform;
            foreach (var part in path.Split('/'))
            {
                parent = parent.Find(part) ?? Runtime.CreateObject(part, parent).Transform;
            }
        }

        var events = root.AddComponent<EventLog>();
        var animator = new Animator { controller = Library.Controllers[controller] };
        root.AddComponent(animator);
        return (animator, events);
    }

    /// <summary>Runs frames of <paramref name="seconds"/> real seconds each.</summary>
    public void Frames(int count, float seconds = 0.125f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(seconds);
        }
    }
}
