using System.Reflection;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Content;

/// <summary>
/// Component types by class name, as content files name them ("type": "Health"), gathered from
/// registered assemblies: the engine's and the game's. Two types with one name make that name
/// ambiguous: using it is a content error naming both.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _clashes = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = [];

    /// <summary>Names of every usable component type.</summary>
    public IEnumerable<string> Names => _byName.Keys;

    /// <summary>Names claimed by more than one type, with the types that claim them.</summary>
    public IReadOnlyDictionary<string, List<Type>> Clashes => _clashes;

    /// <summary>Registers every public, concrete component type of <paramref name="assembly"/>; adding one twice does nothing.</summary>
    public void AddAssembly(Assembly assembly)
    {
        if (!_assemblies.Add(assembly))
        {
            return;
        }

        foreach (var type in assembly.GetExportedTypes())
        {
            if (IsUsable(type))
            {
                Add(type);
            }
        }
    }

    /// <summary>Registers one component type under its class name.</summary>
    public void Add(Type type)
    {
        if (!IsUsable(type))
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type with a parameterless constructor", nameof(type));
        }

        var name = type.Name;
        if (_clashes.TryGetValue(name, out var clashing))
        {
            if (!clashing.Contains(type))
            {
                clashing.Add(type);
            }

            return;
        }

        if (_byName.TryGetValue(name, out var existing))
        {
            if (existing != type)
            {
                _byName.Remove(name);
                _clashes[name] = [existing, type];
            }

            return;
        }

        _byName[name] = type;
    }

    /// <summary>Finds a component type by name; on failure <paramref name="problem"/> says why, with a hint.</summary>
    public bool TryFind(string name, out Type? type, out string? problem)
    {
        if (_byName.TryGetValue(name, out type))
        {
            problem = null;
            return true;
        }

        if (_clashes.TryGetValue(name, out var clashing))
        {
            problem = $"component name '{name}' is ambiguous: {string.Join(" and ", clashing.Select(t => t.FullName))} share it; rename one";
            return false;
        }

        problem = $"unknown component '{name}'{NameSuggestions.Hint(name, _byName.Keys)}";
        return false;
    }

    private static bool IsUsable(Type type) =>
        typeof(Component).IsAssignableFrom(type)
        && !type.IsAbstract
        && !type.IsGenericTypeDefinition
        && type.GetConstructor(Type.EmptyTypes) is not null;
}
