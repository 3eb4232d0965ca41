/*
 * Walks a slash-separated path of names, given without the leading "#", down the object tree and
 * returns the object or a text saying why there is none. A scene scope picks the first name among
 * its roots; a template scope starts at the object given to SetRoot, which must be called before
 * Resolve. Pick makes the choice at each level.
 */
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Content;

/// <summary>
/// Resolves "#Path/To/Object" references within one file: from a template's root object ("#" is the
/// root itself), or from a scene's roots (the first part names a root object).
/// </summary>
internal sealed class ReferenceScope
{
    /// <summary>
    /// Null marks a template scope. The caller's list itself is held, not a copy, so roots added to
    /// it later are found.
    /// </summary>
    private readonly IReadOnlyList<GameObject>? _sceneRoots;
    private GameObject? _root;

    private ReferenceScope(IReadOnlyList<GameObject>? sceneRoots) => _sceneRoots = sceneRoots;

    public static ReferenceScope ForTemplate() => new(null);

    public static ReferenceScope ForScene(IReadOnlyList<GameObject> roots) => new(roots);

    public void SetRoot(GameObject root) => _root = root;

    public GameObject? Resolve(string path, out string? problem)
    {
        problem = null;
        // Splitting an empty string would give one empty name, so it is handled apart; zero parts
        // make "#" the template's root.
        var parts = path.Length == 0 ? [] : path.Split('/');
        GameObject? current;
        var start = 0;
        if (_sceneRoots is not null)
        {
            if (parts.Length == 0)
            {
                problem = "a scene reference names a root object first: \"#Root/Child\"";
                return null;
            }

            current = Pick(_sceneRoots, parts[0], "the scene", out problem);
            start = 1;
        }
        else
        {
            current = _root;
            if (current is null)
            {
                problem = "references cannot be resolved before the object exists";
                return null;
            }
        }

        var where = current?.Name ?? "";
        for (var i = start; i < parts.Length && current is not null; i++)
        {
            var children = current.Transform.Children.Select(t => t.GameObject).ToList();
            current = Pick(children, parts[i], $"'{where}'", out problem);
            where += "/" + parts[i];
        }

        if (current is null)
        {
            problem = $"no object at '#{path}': {problem}";
        }

        return current;
    }

    /// <summary>
    /// Looks through all candidates instead of stopping at the first match, because a second one
    /// makes the reference ambiguous and yields null. Names must match exactly, case included.
    /// </summary>
    private static GameObject? Pick(IReadOnlyList<GameObject> candidates, string name, string owner, out string? problem)
    {
        GameObject? found = null;
        foreach (var candidate in candidates)
        {
            if (candidate.Name != name)
            {
                continue;
            }

            if (found is not null)
            {
                problem = $"{owner} has two objects named '{name}'; a reference needs the names on its path to be unique";
                return null;
            }

            found = candidate;
        }

        problem = found is null
            ? $"{owner} has no object named '{name}'{NameSuggestions.Hint(name, candidates.Select(c => c.Name))}"
            : null;
        return found;
    }
}
