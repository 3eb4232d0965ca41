using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Content;

/// <summary>
/// The templates of one content folder (templates/**.json by relative name, Levels/*.json as
/// "Levels/Name"), each built once into a detached prototype on first use. A template may refer to
/// another that is still binding its fields (mutual references are fine); copying a template into
/// itself, directly or through others, is a cycle and an error.
/// </summary>
internal sealed class TemplateLibrary
{
    public const string TemplatesFolder = "templates";
    public const string LevelsFolder = "Levels";

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _building = [];
    private readonly ContentEnvironment _environment;

    private TemplateLibrary(ContentEnvironment environment) => _environment = environment;

    private enum State
    {
        Unbuilt,
        CreatingObjects,
        BindingFields,
        Built,
        Failed,
    }

    public IEnumerable<string> Names => _entries.Keys;

    /// <summary>Finds and parses every template file; parse errors go to the pass's errors.</summary>
    public static TemplateLibrary Discover(string contentRoot, ContentEnvironment environment)
    {
        var library = new TemplateLibrary(environment);
        library.AddFolder(contentRoot, Path.Combine(contentRoot, TemplatesFolder), "");
        library.AddFolder(contentRoot, Path.Combine(contentRoot, LevelsFolder), LevelsFolder + "/");
        return library;
    }

    /// <summary>Builds every template not built yet.</summary>
    public void BuildAll()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.State == State.Unbuilt)
            {
                Build(entry);
            }
        }
    }

    /// <summary>Every template that built without errors, with its prototype.</summary>
    public IEnumerable<(string Name, GameObject Prototype)> Built()
    {
        foreach (var (name, entry) in _entries)
        {
            if (entry.State == State.Built)
            {
                yield return (name, entry.Prototype!);
            }
        }
    }

    /// <summary>
    /// The prototype of a template, building it first if needed. With <paramref name="complete"/> the
    /// template must be fully built (it is about to be copied); otherwise one that is binding its
    /// fields will do (it is only referred to).
    /// </summary>
    public GameObject? Prototype(string name, out string? problem, bool complete = false) => Prototype(name, out problem, out _, complete);

    /// <summary>As <see cref="Prototype(string, out string?, bool)"/>; <paramref name="cause"/> is set when the
    /// template was left out for its errors: where the first fault behind that stands.</summary>
    public GameObject? Prototype(string name, out string? problem, out string? cause, bool complete = false)
    {
        problem = null;
        cause = null;
        if (!_entries.TryGetValue(name, out var entry))
        {
            problem = $"there is no template '{name}'{NameSuggestions.Hint(name, _entries.Keys)}";
            return null;
        }

        if (entry.State == State.Unbuilt)
        {
            Build(entry);
        }

        switch (entry.State)
        {
            case State.Built:
                return entry.Prototype;
            case State.BindingFields when !complete:
                return entry.Prototype;
            case State.CreatingObjects or State.BindingFields:
                var start = _building.IndexOf(name);
                problem = $"template cycle: {string.Join(" → ", _building.Skip(Math.Max(start, 0)).Append(name))}";
                return null;
            default:
                problem = $"template '{name}' was left out for its errors";
                cause = entry.Cause;
                return null;
        }
    }

    private void AddFolder(string contentRoot, string folder, string prefix)
    {
        ContentFiles.ReportFoldersNamedAsFiles(contentRoot, folder, _environment.Errors);
        foreach (var file in ContentFiles.JsonFilesUnder(folder))
        {
            var name = prefix + ContentFiles.NameUnder(folder, file);
            var display = ContentFiles.DisplayPath(contentRoot, file);
            if (_entries.TryGetValue(name, out var other))
            {
                _environment.Errors.Add(display, 0, "", null, $"template name '{name}' is already taken by {other.File}");
                continue;
            }

            var node = _environment.Read(file, display);
            _entries[name] = new Entry(name, display, node) { State = node is null ? State.Failed : State.Unbuilt };
        }
    }

    private void Build(Entry entry)
    {
        var errors = new ContentErrors();
        var node = entry.Node!;
        entry.State = State.CreatingObjects;
        _building.Add(entry.Name);
        GameObject? root = null;
        if (node.Kind != JsonKind.Object)
        {
            errors.Add(entry.File, node.Line, "", null, $"a template file holds one object ({{\"name\": ...}}), got {JsonNode.KindName(node.Kind)}");
        }
        else
        {
            var scope = ReferenceScope.ForTemplate();
            var builder = new ObjectBuilder(_environment, errors, entry.File, scope);
            var slash = entry.Name.LastIndexOf('/');
            root = builder.BuildObject(node, null, "", entry.Name[(slash + 1)..]);
            if (root is not null)
            {
                scope.SetRoot(root);
                entry.Prototype = root;
                entry.State = State.BindingFields;
                builder.BindAll();
            }
        }

        _building.RemoveAt(_building.Count - 1);
        // A missing sprite or sound leaves only that value out; any other fault leaves the template out.
        var failure = errors.All.FirstOrDefault(e => !e.KeepsObject);
        entry.State = root is not null && failure is null ? State.Built : State.Failed;
        if (entry.State == State.Failed)
        {
            entry.Prototype = null;
            // Left out only for the faults of others: the uses of this one fold into theirs.
            entry.Cause = failure?.Cause ?? failure?.Where ?? entry.File;
        }

        _environment.Errors.AddRange(errors);
    }

    private sealed class Entry(string name, string file, JsonNode? node)
    {
        public string Name { get; } = name;

        public string File { get; } = file;

        public JsonNode? Node { get; } = node;

        public State State { get; set; }

        public GameObject? Prototype { get; set; }

        /// <summary>For a template left out: where the first fault behind it stands.</summary>
        public string? Cause { get; set; }
    }
}
