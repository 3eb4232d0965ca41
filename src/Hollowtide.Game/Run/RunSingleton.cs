using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Run;

/// <summary>
/// The slot behind one scene singleton's static <c>Instance</c>, kept per running game like the rest of
/// <see cref="GameRun"/>, so services outside the game core need no field of their own there.
/// </summary>
internal sealed class RunSingleton<T> where T : Component
{
    private T? _value;

    /// <summary>The singleton of the game bound to this thread, or none once its object has been removed.</summary>
    public static T? Get()
    {
        #pragma warning disable RS0030 // The game's named statics read the run bound to the thread by design.
        var runtime = GameRun.Current.Runtime;
        #pragma warning restore RS0030
        return runtime is null ? null : GameRun.Alive(runtime.Services.Get<RunSingleton<T>>()?._value);
    }

    /// <summary>Makes <paramref name="value"/> the singleton of its game; returns the one it replaces, if that one still lives.</summary>
    public static T? Set(T value)
    {
        var runtime = value.Runtime;
        GameRun.Enter(runtime);
        var slot = runtime.Services.GetOrAdd(static () => new RunSingleton<T>());

        var previous = GameRun.Alive(slot._value);
        slot._value = value;
        return previous == value ? null : previous;
    }

    /// <summary>Empties the slot if it still holds <paramref name="value"/>.</summary>
    public static void Clear(T value)
    {
        var slot = value.GameObject.Runtime?.Services.Get<RunSingleton<T>>();
        if (slot is not null && slot._value == value)
        {
            slot._value = null;
        }
    }
}
