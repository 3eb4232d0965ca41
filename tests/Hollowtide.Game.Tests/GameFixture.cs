using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Localization;
using Hollowtide.Engine.Scenes;
using Hollowtide.Game.Core;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Tests;

/// <summary>
/// One headless game for one test, bound to the calling thread. Make it inside the test method, not in
/// the class constructor: the game's statics follow the thread that made the game.
/// </summary>
internal sealed class GameFixture
{
    // The shipped string tables, read once: every game shows the texts players see.
    private static readonly Lazy<StringTable> s_strings = new(() => StringTable.Load(Repository.Content, GameLanguage.Count, new ContentErrors()));

    public GameFixture(float frameTime = 1f / 60f)
    {
        Runtime = new Runtime();
        Runtime.Log.AddSink(LogLines);
        Runtime.Scenes.Source = Catalog;
        Runtime.Services.Set(s_strings.Value);
        Host = new HeadlessHost(Runtime, frameTime);
        Run = GameRun.Enter(Runtime);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public GameRun Run { get; }

    public CaptureLogSink LogLines { get; } = new();

    public SceneCatalog Catalog { get; } = new();

    /// <summary>Makes an object in the active scene with one component, configured before it wakes.</summary>
    public T Spawn<T>(string name, Action<T>? configure = null, bool active = true) where T : Component, new()
    {
        var obj = Runtime.CreateObject(name);
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        configure?.Invoke(component);
        obj.SetActive(active);
        return component;
    }

    /// <summary>A detached template with one configured component, as content would hand it over.</summary>
    public static GameObject Template<T>(string name, Action<T>? configure = null) where T : Component, new()
    {
        var obj = new GameObject(name);
        var component = new T();
        configure?.Invoke(component);
        obj.AddComponent(component);
        return obj;
    }

    public void Step(int frames = 1) => Host.Step(frames);
}
