using System.Collections.Concurrent;
using System.Reflection;

namespace Hollowtide.Engine.Core;

/// <summary>Makes components by type and knows, once per type, which per-frame hooks it overrides.</summary>
internal static class ComponentFactory
{
    private static readonly ConcurrentDictionary<Type, LifecycleHooks> s_hooks = new();

    // The runtime keeps a constructor cache per type: as quick as a compiled maker, without compiling one
    // per component type while the content loads.
    public static Component Create(Type type) => (Component)Activator.CreateInstance(type)!;

    public static LifecycleHooks HooksOf(Type type) => s_hooks.GetOrAdd(type, static t =>
    {
        var hooks = LifecycleHooks.None;
        if (Overrides(t, nameof(Component.FixedUpdate)))
        {
            hooks |= LifecycleHooks.FixedUpdate;
        }

        if (Overrides(t, nameof(Component.Update)))
        {
            hooks |= LifecycleHooks.Update;
        }

        if (Overrides(t, nameof(Component.LateUpdate)))
        {
            hooks |= LifecycleHooks.LateUpdate;
        }

        if (typeof(Physics.ITriggerHandler).IsAssignableFrom(t))
        {
            hooks |= LifecycleHooks.TriggerContacts;
        }

        return hooks;
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
