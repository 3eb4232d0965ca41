using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Hollowtide.Engine.Core;

/// <summary>
/// Finds a component's operations by name — for timed calls, animation events and button handlers —
/// once per type and name, and hands back a compiled call so that invoking costs no reflection.
/// </summary>
public static class OperationTable
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> s_plain = new();
    private static readonly ConcurrentDictionary<(Type, string, Type), Action<Component, object?>?> s_withArgument = new();

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>The parameterless operation <paramref name="name"/> of <paramref name="type"/>, or null.</summary>
    public static Action<Component>? Find(Type type, string name) =>
        s_plain.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    /// <summary>
    /// The operation <paramref name="name"/> taking one argument of a type that <paramref name="argumentType"/>
    /// converts to, or the parameterless one (the argument is then dropped), or null.
    /// </summary>
    public static Action<Component, object?>? FindWithArgument(Type type, string name, Type argumentType) =>
        s_withArgument.GetOrAdd((type, name, argumentType), static key => BuildWithArgument(key.Item1, key.Item2, key.Item3));

    private static Action<Component>? Build(Type type, string name)
    {
        var method = FindMethod(type, name, m => m.GetParameters().Length == 0);
        if (method is null)
        {
            return null;
        }

        var component = Expression.Parameter(typeof(Component), "component");
        var call = Expression.Call(Expression.Convert(component, type), method);
        return Expression.Lambda<Action<Component>>(call, component).Compile();
    }

    private static Action<Component, object?>? BuildWithArgument(Type type, string name, Type argumentType)
    {
        var component = Expression.Parameter(typeof(Component), "component");
        var argument = Expression.Parameter(typeof(object), "argument");
        var method = FindMethod(type, name, m =>
        {
            var p = m.GetParameters();
            return p.Length == 1 && p[0].ParameterType.IsAssignableFrom(argumentType);
        });
        if (method is not null)
        {
            var parameterType = method.GetParameters()[0].ParameterType;
            var call = Expression.Call(Expression.Convert(component, type), method, Expression.Convert(argument, parameterType));
            return Expression.Lambda<Action<Component, object?>>(call, component, argument).Compile();
        }

        var plain = Find(type, name);
        return plain is null ? null : (c, _) => plain(c);
    }

    private static MethodInfo? FindMethod(Type type, string name, Func<MethodInfo, bool> fits)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (method.Name == name && !method.IsGenericMethodDefinition && fits(method))
                {
                    return method;
                }
            }
        }

        return null;
    }
}
