/*
 * Bridges lookups by run-time type to the generic Resources.Load by reflection, and reports why an
 * asset was left out.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Content;

/// <summary>Resolves assets through a game's <see cref="Resources"/>, where the art and sound subsystems register theirs.</summary>
public sealed class ResourcesAssetResolver(Resources resources) : IAssetResolver
{
    /// <summary>
    /// Looked up by name alone, so a second public Load overload would make this throw as
    /// ambiguous.
    /// </summary>
    private static readonly MethodInfo s_load = typeof(Resources).GetMethod(nameof(Resources.Load))!;
    private static readonly ConcurrentDictionary<Type, MethodInfo> s_loaders = new();

    public object? Resolve(Type type, string name)
    {
        if (type.IsValueType)
        {
            return null;
        }

        var load = s_loaders.GetOrAdd(type, static t => s_load.MakeGenericMethod(t));
        // An exception inside Load surfaces wrapped in TargetInvocationException.
        return load.Invoke(resources, [name]);
    }

    public IEnumerable<string> NamesOf(Type type) => resources.NamesOf(type);

    /// <summary>
    /// The cause is given only when the requested type is the left-out asset's Kind or a base of
    /// it.
    /// </summary>
    public string? LeftOutCause(Type type, string name) =>
        resources.Load<LeftOutAsset>(name) is { } leftOut && type.IsAssignableFrom(leftOut.Kind) ? leftOut.Cause : null;
}
