using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Storage;

namespace Hollowtide.Game.Core;

/// <summary>
/// What the game's static members stand for in one running game: the scene singletons, the run values
/// of <see cref="GlobalValue"/>, the victory counter and the developer switch.
/// </summary>
/// <remarks>
/// The game reaches its services through statics (<c>GameManager.Instance</c>, <c>GlobalValue.levelPlaying</c>),
/// yet tests run many games side by side, on many threads and one after another on the same thread. So
/// each <see cref="Runtime"/> gets its own run, kept in its services, and the statics read
/// the run bound to the calling thread. A game binds its run at the start of each of its frames and
/// whenever one of its singletons wakes, so a new game never sees the last one's values: its run starts
/// fresh, exactly as an application start would.
/// </remarks>
public sealed class GameRun
{
    [ThreadStatic]
    private static GameRun? s_current;

    private readonly Runtime? _runtime;
    private readonly SavedValues? _detachedStore;
    private readonly Log? _detachedLog;

    private GameRun(Runtime? runtime)
    {
        _runtime = runtime;
        if (runtime is null)
        {
            _detachedStore = SavedValues.InMemory();
            _detachedLog = new Log();
        }
    }

    /// <summary>
    /// The run bound to this thread. Before any game has bound one it is a stand-alone run with an
    /// in-memory store, so that statics used outside a game read defaults instead of failing.
    /// </summary>
    public static GameRun Current => s_current ??= new GameRun(null);

    /// <summary>The game this run belongs to; null for the stand-alone run.</summary>
    public Runtime? Runtime => _runtime;

    /// <summary>The persistent key-value store every saved value goes through.</summary>
    public SavedValues SavedValues => _runtime?.SavedValues ?? _detachedStore!;

    public Log Log => _runtime?.Log ?? _detachedLog!;

    /// <summary>Developer mode asked for on the command line (<c>--dev</c>); the settings object takes it up when it wakes.</summary>
    public bool DeveloperMode { get; set; }

    // The values behind the game's statics; each public static documents its own meaning.
    internal GameManager? GameManager { get; set; }

    internal SpawnSystemHelper? SpawnSystemHelper { get; set; }

    internal SoundManager? SoundManager { get; set; }

    internal GameMode? GameMode { get; set; }

    internal int LossCount { get; set; }

    internal bool IsFirstOpenMainMenu { get; set; } = true;

    internal int LevelPlaying { get; set; } = 1;

    /// <summary>Saved keys already warned about for a value out of their range: one warning each per run.</summary>
    internal HashSet<string> WarnedSavedKeys { get; } = new(StringComparer.Ordinal);

    internal bool IsSound { get; set; } = true;

    internal bool IsMusic { get; set; } = true;

    /// <summary>The run of <paramref name="runtime"/>, made on first use.</summary>
    public static GameRun Of(Runtime runtime)
    {
        var run = runtime.Services.Get<GameRun>();
        if (run is null)
        {
            run = new GameRun(runtime);
            PlayerSettings.LoadInto(run);
            runtime.Services.Set(run);
            ControlBindings.Of(runtime);
            runtime.AddSystem(new Binder(run));
        }

        return run;
    }

    /// <summary>Binds the run of <paramref name="runtime"/> to this thread, so the statics speak of that game.</summary>
    public static GameRun Enter(Runtime runtime)
    {
        var run = s_current?._runtime == runtime ? s_current : Of(runtime);
        s_current = run;
        return run;
    }

    /// <summary>A scene singleton as the statics hand it out: none once its object has been removed.</summary>
    internal static T? Alive<T>(T? component) where T : Component => component is { IsDestroyed: false } ? component : null;

    // Binds the run first thing in each frame, before any other system or component runs.
    private sealed class Binder(GameRun run) : IFrameSystem
    {
        public int Order => FrameOrder.Run;

        public void FrameStart() => s_current = run;
    }
}
