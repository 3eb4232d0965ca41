using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Scenes;

/// <summary>Where scenes come from: the build order and a way to build each scene's objects.</summary>
public interface ISceneSource
{
    /// <summary>Scene names by build index: 0 is the start scene.</summary>
    IReadOnlyList<string> BuildOrder { get; }

    bool HasScene(string sceneName);

    /// <summary>Begins building the named scene's objects, or returns null when there is no such scene.</summary>
    ISceneBuild? BeginBuild(string sceneName);
}

/// <summary>A scene being built a slice at a time, so that an asynchronous load can spread its work over frames.</summary>
public interface ISceneBuild
{
    /// <summary>Builds the next slice of detached objects; true once everything is built.</summary>
    bool Step();

    /// <summary>How much is built, 0 to 1.</summary>
    float Progress { get; }

    /// <summary>The root objects built so far (detached: nothing woken).</summary>
    IReadOnlyList<GameObject> Roots { get; }
}

/// <summary>Scenes registered in code as builders of root objects; used by tests and by the content loader.</summary>
public sealed class SceneCatalog : ISceneSource
{
    private readonly List<string> _buildOrder = [];
    private readonly Dictionary<string, Func<ISceneBuild>> _scenes = [];

    public IReadOnlyList<string> BuildOrder => _buildOrder;

    /// <summary>Adds a scene; when <paramref name="inBuildOrder"/>, it takes the next build index.</summary>
    public void Add(string name, Func<ISceneBuild> begin, bool inBuildOrder = true)
    {
        _scenes[name] = begin;
        if (inBuildOrder && !_buildOrder.Contains(name))
        {
            _buildOrder.Add(name);
        }
    }

    /// <summary>Adds a scene built by one call that returns its roots, spread one root per slice.</summary>
    public void Add(string name, Func<IEnumerable<GameObject>> roots, bool inBuildOrder = true) =>
        Add(name, () => new EnumeratedSceneBuild(roots()), inBuildOrder);

    public ISceneBuild? BeginBuild(string sceneName) => _scenes.TryGetValue(sceneName, out var begin) ? begin() : null;

    public bool HasScene(string sceneName) => _scenes.ContainsKey(sceneName);

    private sealed class EnumeratedSceneBuild(IEnumerable<GameObject> roots) : ISceneBuild
    {
        private readonly List<GameObject> _built = [];
        private GameObject[]? _all;

        public float Progress => _all is null ? 0f : _all.Length == 0 ? 1f : (float)_built.Count / _all.Length;

        public IReadOnlyList<GameObject> Roots => _built;

        public bool Step()
        {
            _all ??= [.. roots];
            if (_built.Count < _all.Length)
            {
                _built.Add(_all[_built.Count]);
            }

            return _built.Count >= _all.Length;
        }
    }
}
