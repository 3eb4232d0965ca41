namespace Hollowtide.Engine.Core;

/// <summary>
/// The run-wide services of one game (per-run state, slots, warning filters), one per type and found in
/// constant time. Unlike frame systems they have no place in the frame: they are only looked up.
/// </summary>
public sealed class ServiceMap
{
    private readonly Dictionary<Type, object> _services = [];

    /// <summary>The service of type <typeparamref name="T"/>, or null if none was set.</summary>
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>Makes <paramref name="service"/> the one service of type <typeparamref name="T"/>, replacing any before it.</summary>
    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="create"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class => GetOrAdd(create, static make => make());

    /// <summary>As <see cref="GetOrAdd{T}(Func{T})"/>, handing <paramref name="state"/> to a static maker so that no closure is allocated.</summary>
    public T GetOrAdd<T, TState>(TState state, Func<TState, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var service))
        {
            return (T)service;
        }

        var made = create(state);
        _services[typeof(T)] = made;
        return made;
    }
}
