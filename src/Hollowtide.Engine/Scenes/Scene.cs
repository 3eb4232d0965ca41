using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Scenes;

/// <summary>A loaded scene: a name, its place in the build order and its root objects.</summary>
public sealed class Scene(string name, int buildIndex)
{
    private readonly List<GameObject> _roots = [];

    public string Name { get; } = name;

    /// <summary>Index in the build order; −1 for scenes that are not in it.</summary>
    public int BuildIndex { get; } = buildIndex;

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> Roots => _roots;

    public GameObject[] GetRootGameObjects() => [.. _roots];

    internal void AddRoot(GameObject root)
    {
        if (!_roots.Contains(root))
        {
            _roots.Add(root);
        }
    }

    internal void RemoveRoot(GameObject root) => _roots.Remove(root);

    internal int IndexOfRoot(GameObject root) => _roots.IndexOf(root);

    public override string ToString() => Name;
}
