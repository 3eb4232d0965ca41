namespace Hollowtide.Engine.Core;

/// <summary>
/// Assets and templates by name ("HealthBar", "Levels/Level 3", a sprite, a clip). Loaded content
/// registers here; game code asks by name and gets null for an unknown one.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<(Type Kind, string Name), object> _assets = [];

    public void Add(string name, object asset) => _assets[(asset.GetType(), name)] = asset;

    /// <summary>The asset of type T (or a subtype) registered under <paramref name="name"/>, or null.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (_assets.TryGetValue((typeof(T), name), out var exact))
        {
            return (T)exact;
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
    public IEnumerable<string> NamesOf(Type type) =>
        _assets.Where(pair => type.IsInstanceOfType(pair.Value)).Select(pair => pair.Key.Name);
}
