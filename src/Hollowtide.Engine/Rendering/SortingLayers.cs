namespace Hollowtide.Engine.Rendering;

/// <summary>
/// The game's sorting layers, back to front, as the project file lists them. "Default" is always one of
/// them (first, unless the list places it elsewhere).
/// </summary>
public sealed class SortingLayers
{
    public const string DefaultName = "Default";

    private readonly List<string> _names = [DefaultName];
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal) { [DefaultName] = 0 };

    public IReadOnlyList<string> Names => _names;

    /// <summary>Index of the "Default" layer.</summary>
    public int DefaultIndex { get; private set; }

    /// <summary>Changes whenever the list changes, so renderers know to look their layer up again.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the layers; duplicates after the first are dropped, and "Default" goes first when missing.</summary>
    public void Set(IEnumerable<string> backToFront)
    {
        _names.Clear();
        _index.Clear();
        foreach (var name in backToFront)
        {
            if (!string.IsNullOrEmpty(name) && _index.TryAdd(name, _names.Count))
            {
                _names.Add(name);
            }
        }

        if (!_index.ContainsKey(DefaultName))
        {
            _names.Insert(0, DefaultName);
            _index.Clear();
            for (var i = 0; i < _names.Count; i++)
            {
                _index[_names[i]] = i;
            }
        }

        DefaultIndex = _index[DefaultName];
        Version++;
    }

    /// <summary>The layer's index from the back, or −1 when the game has no such layer.</summary>
    public int IndexOf(string? name) => name is not null && _index.TryGetValue(name, out var i) ? i : -1;
}
