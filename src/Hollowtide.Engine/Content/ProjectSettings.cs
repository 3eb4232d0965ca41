using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Content;

/// <summary>
/// The game's project-wide names from <c>content/project.json</c>: the 32 physics layers (index =
/// position in the list), the sorting layers in drawing order, the tags and the build order of scenes.
/// </summary>
public sealed class ProjectSettings
{
    public const int LayerCount = 32;
    public const string FileName = "project.json";

    /// <summary>The name the settings are registered under in <see cref="Resources"/>.</summary>
    public const string ResourceName = "project";

    public const string DefaultLayer = "Default";
    public const string DefaultSortingLayer = "Default";
    public const string Untagged = "Untagged";

    private static readonly string[] s_keys = ["layers", "sortingLayers", "tags", "buildOrder"];

    private readonly string[] _layers = new string[LayerCount];
    private readonly Dictionary<string, int> _layerIndex = new(StringComparer.Ordinal);
    private readonly List<string> _sortingLayers = [];
    private readonly Dictionary<string, int> _sortingIndex = new(StringComparer.Ordinal);
    private readonly List<string> _tags = [Untagged];
    private readonly HashSet<string> _tagSet = new(StringComparer.Ordinal) { Untagged };
    private readonly List<string> _buildOrder = [];
    private readonly List<int> _buildOrderLines = [];

    private ProjectSettings()
    {
        Array.Fill(_layers, "");
    }

    /// <summary>Layer names by index, 32 entries; an unused index has an empty name.</summary>
    public IReadOnlyList<string> Layers => _layers;

    /// <summary>Sorting layers from the back (drawn first) to the front.</summary>
    public IReadOnlyList<string> SortingLayers => _sortingLayers;

    /// <summary>Known tags; "Untagged" is always first.</summary>
    public IReadOnlyList<string> Tags => _tags;

    /// <summary>Scene names by build index: 0 is the start scene, 1 the menu.</summary>
    public IReadOnlyList<string> BuildOrder => _buildOrder;

    /// <summary>Line of each build order entry in project.json, for errors about the scenes they name.</summary>
    internal IReadOnlyList<int> BuildOrderLines => _buildOrderLines;

    /// <summary>Where lookups by an unknown name are reported; set when the content loads into a game.</summary>
    public Log? Log { get; set; }

    /// <summary>Settings with only the built-in names, for a game whose project file is missing or broken.</summary>
    public static ProjectSettings CreateDefault()
    {
        var settings = new ProjectSettings();
        settings.SetLayer(0, DefaultLayer);
        settings.AddSortingLayer(DefaultSortingLayer);
        return settings;
    }

    /// <summary>Reads <c>project.json</c> under <paramref name="contentRoot"/>; built-in defaults fill whatever cannot be read.</summary>
    public static ProjectSettings Load(string contentRoot, ContentErrors errors)
    {
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path))
        {
            errors.Add(FileName, 0, "", null, $"missing: the content folder {contentRoot} has no {FileName}");
            return CreateDefault();
        }

        var node = ContentFiles.Read(path, FileName, errors);
        return node is null ? CreateDefault() : Parse(node, FileName, errors);
    }

    /// <summary>Builds settings from a parsed project file, reporting every fault and keeping what is valid.</summary>
    public static ProjectSettings Parse(JsonNode node, string file, ContentErrors errors)
    {
        var settings = new ProjectSettings();
        if (node.Kind != JsonKind.Object)
        {
            errors.Add(file, node.Line, "", null, $"expected an object with {string.Join(", ", s_keys)}, got {JsonNode.KindName(node.Kind)}");
            return CreateDefault();
        }

        foreach (var (key, value) in node.Members)
        {
            if (Array.IndexOf(s_keys, key) < 0)
            {
                errors.Add(file, value.KeyLine, "", key, ContentReader.UnknownField(key, s_keys));
            }
        }

        settings.ReadLayers(node["layers"], file, errors);
        foreach (var (name, line) in Names(node["sortingLayers"], "sortingLayers", file, errors))
        {
            if (!settings.AddSortingLayer(name))
            {
                errors.Add(file, line, "", "sortingLayers", $"sorting layer '{name}' is listed twice");
            }
        }

        if (!settings._sortingIndex.ContainsKey(DefaultSortingLayer))
        {
            errors.Add(file, node["sortingLayers"]?.Line ?? node.Line, "", "sortingLayers", $"the sorting layers must include '{DefaultSortingLayer}', where drawings go unless they say otherwise");
            settings.AddSortingLayer(DefaultSortingLayer);
        }

        foreach (var (name, line) in Names(node["tags"], "tags", file, errors))
        {
            if (name == Untagged)
            {
                continue;
            }

            if (!settings._tagSet.Add(name))
            {
                errors.Add(file, line, "", "tags", $"tag '{name}' is listed twice");
                continue;
            }

            settings._tags.Add(name);
        }

        foreach (var (name, line) in Names(node["buildOrder"], "buildOrder", file, errors))
        {
            if (settings._buildOrder.Contains(name))
            {
                errors.Add(file, line, "", "buildOrder", $"scene '{name}' is listed twice; each scene has one build index");
                continue;
            }

            settings._buildOrder.Add(name);
            settings._buildOrderLines.Add(line);
        }

        return settings;
    }

    /// <summary>The index of a layer, or −1 for an unknown name.</summary>
    public int LayerIndex(string name) => _layerIndex.TryGetValue(name, out var index) ? index : -1;

    public bool TryGetLayer(string name, out int index) => _layerIndex.TryGetValue(name, out index);

    /// <summary>The name of a layer index; empty for an unused or invalid index.</summary>
    public string LayerName(int index) => index is >= 0 and < LayerCount ? _layers[index] : "";

    /// <summary>
    /// A layer mask with a bit for each named layer. An unknown name adds nothing and is logged as an
    /// error, so a typo shows up at once instead of as a query that silently never hits.
    /// </summary>
    public int MaskOf(params string[] names)
    {
        if (!TryMaskOf(names, out var mask, out var unknown))
        {
            Log?.Error($"Unknown layer '{unknown}' in a layer mask{NameSuggestions.Hint(unknown!, _layerIndex.Keys)}; known layers: {string.Join(", ", _layerIndex.Keys)}");
        }

        return mask;
    }

    /// <summary>A layer mask of the named layers; false (with the first unknown name) when a name is not a layer.</summary>
    public bool TryMaskOf(IEnumerable<string> names, out int mask, out string? unknown)
    {
        mask = 0;
        unknown = null;
        foreach (var name in names)
        {
            if (_layerIndex.TryGetValue(name, out var index))
            {
                mask |= 1 << index;
            }
            else
            {
                unknown ??= name;
            }
        }

        return unknown is null;
    }

    /// <summary>The drawing order of a sorting layer (0 is drawn first), or −1 for an unknown name.</summary>
    public int SortingLayerIndex(string name) => _sortingIndex.TryGetValue(name, out var index) ? index : -1;

    public bool HasTag(string tag) => _tagSet.Contains(tag);

    private void ReadLayers(JsonNode? node, string file, ContentErrors errors)
    {
        if (node is null)
        {
            errors.Add(file, 1, "", "layers", $"missing: list the physics layers by index, starting with '{DefaultLayer}'");
            SetLayer(0, DefaultLayer);
            return;
        }

        if (node.Kind != JsonKind.Array)
        {
            errors.Add(file, node.Line, "", "layers", $"expected a list of up to {LayerCount} layer names, got {JsonNode.KindName(node.Kind)}");
            SetLayer(0, DefaultLayer);
            return;
        }

        if (node.Items.Count > LayerCount)
        {
            errors.Add(file, node.Items[LayerCount].Line, "", "layers", $"there are {LayerCount} physics layers; {node.Items.Count} are listed");
        }

        for (var i = 0; i < node.Items.Count && i < LayerCount; i++)
        {
            var item = node.Items[i];
            if (item.Kind == JsonKind.Null || (item.Kind == JsonKind.String && item.StringValue.Length == 0))
            {
                // An unused index, kept so that the layers after it keep their numbers.
                continue;
            }

            if (item.Kind != JsonKind.String)
            {
                errors.Add(file, item.Line, "", $"layers[{i}]", $"expected a layer name (or \"\" for an unused index), got {JsonNode.KindName(item.Kind)}");
                continue;
            }

            if (_layerIndex.ContainsKey(item.StringValue))
            {
                errors.Add(file, item.Line, "", $"layers[{i}]", $"layer '{item.StringValue}' is listed twice (first at index {_layerIndex[item.StringValue]})");
                continue;
            }

            SetLayer(i, item.StringValue);
        }

        if (_layers[0] != DefaultLayer)
        {
            errors.Add(file, node.Line, "", "layers", $"layer 0 must be '{DefaultLayer}': objects are on layer 0 unless they say otherwise");
            if (!_layerIndex.ContainsKey(DefaultLayer))
            {
                if (_layers[0].Length > 0)
                {
                    _layerIndex.Remove(_layers[0]);
                }

                SetLayer(0, DefaultLayer);
            }
        }
    }

    private void SetLayer(int index, string name)
    {
        _layers[index] = name;
        _layerIndex[name] = index;
    }

    private bool AddSortingLayer(string name)
    {
        if (!_sortingIndex.TryAdd(name, _sortingLayers.Count))
        {
            return false;
        }

        _sortingLayers.Add(name);
        return true;
    }

    private static List<(string Name, int Line)> Names(JsonNode? node, string key, string file, ContentErrors errors)
    {
        var names = new List<(string, int)>();
        if (node is null)
        {
            return names;
        }

        if (node.Kind != JsonKind.Array)
        {
            errors.Add(file, node.Line, "", key, $"expected a list of names, got {JsonNode.KindName(node.Kind)}");
            return names;
        }

        for (var i = 0; i < node.Items.Count; i++)
        {
            var item = node.Items[i];
            if (item.Kind != JsonKind.String || item.StringValue.Length == 0)
            {
                errors.Add(file, item.Line, "", $"{key}[{i}]", $"expected a non-empty name, got {JsonNode.KindName(item.Kind)}");
                continue;
            }

            names.Add((item.StringValue, item.Line));
        }

        return names;
    }
}

/// <summary>Reaches the project settings of a running game.</summary>
public static class ProjectSettingsAccess
{
    /// <summary>The settings loaded from project.json, or the built-in defaults when no content was loaded.</summary>
    public static ProjectSettings Project(this Runtime runtime)
    {
        var settings = runtime.Resources.Load<ProjectSettings>(ProjectSettings.ResourceName);
        if (settings is null)
        {
            settings = ProjectSettings.CreateDefault();
            settings.Log = runtime.Log;
            runtime.Resources.Add(ProjectSettings.ResourceName, settings);
        }

        return settings;
    }
}
