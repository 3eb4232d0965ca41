namespace Hollowtide.Engine.Core;

/// <summary>
/// Assets and templates by name ("HealthBar", "Levels/Level 3", a sprite, a clip). Loaded content
/// registers here; game code asks by name and gets null for an unknown one. An asset may be
/// registered to be made on its first use (<see cref="AddOnDemand"/>).
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<(Type Kind, string Name), object> _assets = [];
    private readonly Dictionary<string, (Type Kind, Func<object?> Make)> _onDemand = new(StringComparer.Ordinal);

    public void Add(string name, object asset) => _assets[(asset.GetType(), name)] = asset;

    /// <summary>
    /// Registers an asset of <paramref name="kind"/> that <paramref name="make"/> makes when it is first
    /// asked for (by <see cref="Load{T}"/>, or <see cref="NamesOf(Type)"/> of its kind); null from
    /// <paramref name="make"/> leaves the name unknown.
    /// </summary>
    public void AddOnDemand(string name, Type kind, Func<object?> make) => _onDemand[name] = (kind, make);

    /// <summary>Makes the asset registered under <paramref name="name"/> for making on demand, if it is not made yet.</summary>
    public void MakeOnDemand(string name)
    {
        if (_onDemand.Remove(name, out var pending) && pending.Make() is { } asset)
        {
            Add(name, asset);
        }
    }

    /// <summary>The asset of type T (or a subtype) registered under <paramref name="name"/>, or null.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (_assets.TryGetValue((typeof(T), name), out var exact))
        {
            return (T)exact;
        }

        if (_onDemand.TryGetValue(name, out var pending) && typeof(T).IsAssignableFrom(pending.Kind))
        {
            MakeOnDemand(name);
            if (_assets.TryGetValue((pending.Kind, name), out var made) && made is T match)
            {
                return match;
            }
        }

        foreach (var (key, asset) in _assets)
        {
            if (key.Name == name && asset is T match)
            {
                return match;
            }
        }

        return null;
    }

    public IEnumerable<string> NamesOf<T>() where T : class => NamesOf(typeof(T));

    /// <summary>The names of every asset of <paramref name="type"/> (or a subtype).</summary>
    public IEnumerable<string> NamesOf(Type type)
    {
        foreach (var name in _onDemand.Where(pair => type.IsAssignableFrom(pair.Value.Kind)).Select(static pair => pair.Key).ToList())
        {
            MakeOnDemand(name);
        }

        return _assets.Where(pair => type.IsInstanceOfType(pair.Value)).Select(pair => pair.Key.Name);
    }
}
