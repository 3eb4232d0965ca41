using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Physics;

/// <summary>
/// The names of the 32 physics layers (set from the project file). Layer 0 is "Default" until renamed;
/// unnamed layers have the empty name and cannot be looked up by name.
/// </summary>
public sealed class LayerNames
{
    public const int Count = 32;

    private readonly string[] _names = new string[Count];

    public LayerNames()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
    }

    /// <summary>Replaces every name: index n names layer n; missing entries become unnamed.</summary>
    /// <returns>False (with a logged error naming the entry) when the list is too long or repeats a name; valid entries are still taken.</returns>
    public bool Set(IReadOnlyList<string?> names, Log? log = null, string source = "layer names")
    {
        var ok = true;
        if (names.Count > Count)
        {
            log?.Error($"{source}: expected at most {Count} layer names, found {names.Count}; names past index {Count - 1} are ignored");
            ok = false;
        }

        Array.Fill(_names, "");
        for (var i = 0; i < Math.Min(names.Count, Count); i++)
        {
            var name = names[i]?.Trim() ?? "";
            if (name.Length > 0 && Array.IndexOf(_names, name) is var earlier and >= 0)
            {
                log?.Error($"{source}: layer {i} repeats the name \"{name}\" of layer {earlier}; layer {i} is left unnamed");
                ok = false;
                continue;
            }

            _names[i] = name;
        }

        return ok;
    }

    /// <summary>The layer index of a name, or -1 when no layer has it (names compare exactly).</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        return Array.IndexOf(_names, name);
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range index.</summary>
    public string LayerToName(int layer) => (uint)layer < Count ? _names[layer] : "";

    /// <summary>The mask of the named layers. An unknown name adds nothing and is logged with the names that exist.</summary>
    public LayerMask GetMask(ReadOnlySpan<string> names, Log? log = null)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                log?.Error($"Unknown layer \"{name}\": expected one of {string.Join(", ", _names.Where(n => n.Length > 0).Select(n => $"\"{n}\""))}");
                continue;
            }

            mask |= 1 << layer;
        }

        return new LayerMask(mask);
    }
}
