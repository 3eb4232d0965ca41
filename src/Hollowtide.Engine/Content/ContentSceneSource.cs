using Hollowtide.Engine.Core;
using Hollowtide.Engine.Scenes;

namespace Hollowtide.Engine.Content;

/// <summary>
/// Scenes from <c>content/scenes/*.json</c> (each a list of root objects), in the build order of
/// project.json. Files are parsed once when the content loads; each load of a scene builds fresh
/// objects from the parsed data, a slice of work per step so a loading screen can draw between.
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    public const string ScenesFolder = "scenes";

    private readonly Dictionary<string, (string File, JsonNode Node)> _scenes = new(StringComparer.Ordinal);
    private readonly ContentEnvironment _environment;

    private ContentSceneSource(ContentEnvironment environment) => _environment = environment;

    public IReadOnlyList<string> BuildOrder => _environment.Project.BuildOrder;

    /// <summary>Names of every scene file that parsed, in or out of the build order.</summary>
    public IEnumerable<string> SceneNames => _scenes.Keys;

    /// <summary>How much one step builds: objects created, or components whose fields are bound.</summary>
    public int WorkPerStep { get; set; } = 32;

    public bool HasScene(string sceneName) => _scenes.ContainsKey(sceneName);

    public ISceneBuild? BeginBuild(string sceneName) =>
        _scenes.TryGetValue(sceneName, out var scene)
            // Faults were reported when the content loaded; a build only repeats them.
            ? new ContentSceneBuild(_environment, new ContentErrors(), scene.File, scene.Node, Math.Max(1, WorkPerStep))
            : null;

    /// <summary>
    /// Parses every scene file, checks the build order against them and, with <paramref name="checkScenes"/>,
    /// builds each once to report its faults (otherwise <see cref="CheckScenes"/> does that later).
    /// </summary>
    internal static ContentSceneSource Discover(string contentRoot, ContentEnvironment environment, bool checkScenes = true)
    {
        var source = new ContentSceneSource(environment);
        var errors = environment.Errors;
        var folder = Path.Combine(contentRoot, ScenesFolder);
        ContentFiles.ReportFoldersNamedAsFiles(contentRoot, folder, errors);
        foreach (var file in ContentFiles.JsonFilesUnder(folder))
        {
            var display = ContentFiles.DisplayPath(contentRoot, file);
            var name = ContentFiles.NameUnder(folder, file);
            var node = environment.Read(file, display);
            if (node is null)
            {
                continue;
            }

            if (node.Kind != JsonKind.Array)
            {
                errors.Add(display, node.Line, "", null, $"a scene file holds a list of root objects ([{{\"name\": ...}}, ...]), got {JsonNode.KindName(node.Kind)}");
                continue;
            }

            source._scenes[name] = (display, node);
        }

        var project = environment.Project;
        for (var i = 0; i < project.BuildOrder.Count; i++)
        {
            var name = project.BuildOrder[i];
            if (!source._scenes.ContainsKey(name) && !File.Exists(Path.Combine(folder, name + ".json")))
            {
                errors.Add(ProjectSettings.FileName, project.BuildOrderLines[i], "", "buildOrder",
                    $"scene '{name}' (build index {i}) has no file {ScenesFolder}/{name}.json{NameSuggestions.Hint(name, source._scenes.Keys)}");
            }
        }

        if (checkScenes)
        {
            foreach (var scene in source.CheckScenes())
            {
                scene();
            }
        }

        return source;
    }

    /// <summary>One check for each scene: building it once, into nothing, with its faults going to the load's errors.</summary>
    internal IEnumerable<Action> CheckScenes()
    {
        foreach (var (file, node) in _scenes.Values)
        {
            yield return () =>
            {
                var build = new ContentSceneBuild(_environment, _environment.Errors, file, node, int.MaxValue);
                while (!build.Step())
                {
                }
            };
        }
    }
}

/// <summary>One scene being built: root objects a slice at a time, then their components' fields.</summary>
internal sealed class ContentSceneBuild : ISceneBuild
{
    private readonly List<GameObject> _roots = [];
    private readonly ObjectBuilder _builder;
    private readonly IReadOnlyList<JsonNode> _items;
    private readonly int _workPerStep;
    private readonly int _total;
    private int _nextRoot;
    private int _done;
    private bool _finished;

    public ContentSceneBuild(ContentEnvironment environment, ContentErrors errors, string file, JsonNode node, int workPerStep)
    {
        _builder = new ObjectBuilder(environment, errors, file, ReferenceScope.ForScene(_roots));
        _items = node.Items;
        _workPerStep = workPerStep;
        foreach (var item in _items)
        {
            _total += ObjectBuilder.CountWork(item);
        }
    }

    public float Progress => _finished ? 1f : _total == 0 ? 0f : Math.Min(0.99f, (float)_done / _total);

    public IReadOnlyList<GameObject> Roots => _roots;

    public bool Step()
    {
        if (_finished)
        {
            return true;
        }

        var budget = _workPerStep;
        while (budget > 0 && _nextRoot < _items.Count)
        {
            var item = _items[_nextRoot++];
            var objects = ObjectBuilder.CountObjects(item);
            if (_builder.BuildObject(item, null, "", "GameObject") is { } root)
            {
                _roots.Add(root);
            }

            _done += objects;
            budget -= Math.Max(1, objects);
        }

        if (_nextRoot < _items.Count)
        {
            return false;
        }

        _done += _builder.BindSome(Math.Max(budget, 1));
        _finished = _builder.PendingCount == 0;
        return _finished;
    }
}
