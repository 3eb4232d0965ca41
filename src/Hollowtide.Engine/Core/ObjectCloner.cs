/*
 * Copies a GameObject tree in two passes over one shared map from originals to copies. CopyTree
 * first builds every object, transform and component and notes each component pair; Clone then
 * fills the authored fields through CopyValue. The order matters: a field may point at an object
 * later in the tree, whose copy must already be in the map. Counterpart works without the map and
 * finds a component by its position in the tree. Field lists found by reflection are cached per
 * type for the whole process.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Hollowtide.Engine.Core;

/// <summary>
/// Copies object hierarchies for <c>Instantiate</c>. A copy's components are made fresh (so run-time
/// state starts from the constructor) and receive the original's authored fields: references into the
/// copied hierarchy point at the copy's counterparts, references outside it and assets stay shared,
/// lists, arrays and plain data records are copied.
/// </summary>
public static class ObjectCloner
{
    /// <summary>
    /// Kept apart from the record cache because the two follow different rules: this one holds the
    /// filtered authored fields, the other holds every instance field.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_componentFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_recordFields = new();
    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection. It runs no constructor, so a
    /// record type needs no parameterless one.
    /// </summary>
    private static readonly MethodInfo s_memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>Returns a detached copy of <paramref name="source"/> and its descendants.</summary>
    public static GameObject Clone(GameObject source) => Clone(source, out _);

    /// <summary>
    /// The map handed out also holds the transforms and the arrays, lists and records copied on the
    /// way, not only objects and components.
    /// </summary>
    public static GameObject Clone(GameObject source, out IReadOnlyDictionary<object, object> counterparts)
    {
        // Keys compare by identity, so two records that are equal by value still get a copy each,
        // while one list held by two components stays one shared list in the copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var copy = CopyTree(source, map, pairs);
        foreach (var (from, to) in pairs)
        {
            // Nulls are written too, replacing whatever default the constructor gave the fresh
            // component.
            foreach (var field in AuthoredFields(from.GetType()))
            {
                field.SetValue(to, CopyValue(field.GetValue(from), map));
            }
        }

        counterparts = map;
        return copy;
    }

    /// <summary>The copy's counterpart of a component of the original hierarchy.</summary>
    internal static Component Counterpart(Component original, GameObject originalRoot, GameObject copyRoot)
    {
        // The climb meets the deepest index first, and the stack turns the order round for the way
        // down. For child 1 of the root's child 0 it pushes 1, then 0, and pops 0, then 1.
        var path = new Stack<int>();
        for (var t = original.GameObject.Transform; t != originalRoot.Transform && t.Parent is not null; t = t.Parent)
        {
            path.Push(t.Parent.Children.ToList().IndexOf(t));
        }

        var target = copyRoot.Transform;
        while (path.Count > 0)
        {
            target = target.GetChild(path.Pop());
        }

        // Position rather than type picks the component, so two of the same type on one object are
        // told apart. Both hierarchies must therefore list children and components in the same
        // order.
        var index = 0;
        foreach (var component in original.GameObject.Components)
        {
            if (component == original)
            {
                break;
            }

            index++;
        }

        return target.GameObject.Components[index];
    }

    /// <summary>
    /// The fields that content sets and copies carry: public instance fields (unless marked as run-time
    /// state) and non-public ones marked <see cref="SerializeFieldAttribute"/>, from the type up to the engine's bases.
    /// </summary>
    public static FieldInfo[] AuthoredFields(Type type) => s_componentFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Each level is asked for its own fields, because GetFields on a derived type leaves out
        // the private fields of its bases. Stopping at the engine's bases keeps their internal
        // state out of the copy; Enabled is carried over in CopyTree instead.
        for (var current = t; current is not null && current != typeof(Behaviour) && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsAuthored(field))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    });

    private static bool IsAuthored(FieldInfo field)
    {
        // These exclusions come first, so they win even over a public field or one marked for
        // serialization.
        if (field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute)) || field.IsDefined(typeof(RuntimeStateAttribute)))
        {
            return false;
        }

        return field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute));
    }

    private static GameObject CopyTree(GameObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActiveSelfUnchecked(source.ActiveSelf);
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            // A destroyed component gets no copy and no map entry, so a reference to it is left
            // unchanged by CopyValue.
            if (component.IsDestroyed)
            {
                continue;
            }

            var fresh = ComponentFactory.Create(component.GetType());
            fresh.Enabled = component.Enabled;
            // The authored fields are not filled yet at this point; the component still holds its
            // constructor's values.
            copy.AddComponent(fresh);
            map[component] = fresh;
            pairs.Add((component, fresh));
        }

        foreach (var child in source.Transform.ChildList)
        {
            if (child.GameObject.IsDestroyed)
            {
                continue;
            }

            copy.Transform.AttachChildUnchecked(CopyTree(child.GameObject, map, pairs).Transform);
        }

        return copy;
    }

    /// <summary>
    /// Handles one field value, element or nested reference, calling itself for what a container or
    /// record holds. The order of the tests matters: scene objects and assets must be caught before
    /// the record case, which would clone them.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string or IAsset or Delegate or Type:
                return value;
            case GameObject or Component or Transform:
                return map.TryGetValue(value, out var counterpart) ? counterpart : value;
        }

        var type = value.GetType();
        // The boxed value is passed on whole, and references inside a struct are not looked up in
        // the map.
        if (type.IsValueType)
        {
            return value;
        }

        if (map.TryGetValue(value, out var done))
        {
            return done;
        }

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Recorded before the elements are copied, so an array that reaches itself through its
            // contents finds this copy instead of recursing forever. Lists and records do the
            // same.
            map[value] = copy;
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            }

            return copy;
        }

        // Only List<T> itself matches; a class derived from it falls through to the collection
        // case below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            map[value] = copy;
            foreach (var item in source)
            {
                copy.Add(CopyValue(item, map));
            }

            return copy;
        }

        if (value is IEnumerable)
        {
            // Other collections are run-time state that content never authors: share nothing, start empty.
            return Activator.CreateInstance(type);
        }

        // A plain data record: copied whole, with its references fixed up the same way.
        var record = s_memberwiseClone.Invoke(value, null)!;
        map[value] = record;
        foreach (var field in RecordFields(type))
        {
            var fieldValue = field.GetValue(value);
            // The memberwise clone already holds the right nulls and value types, so only
            // references need replacing.
            if (fieldValue is not null && !field.FieldType.IsValueType)
            {
                field.SetValue(record, CopyValue(fieldValue, map));
            }
        }

        return record;
    }

    /// <summary>
    /// Takes in private and readonly fields of all base levels, since any of them may hold a
    /// reference into the original hierarchy.
    /// </summary>
    private static FieldInfo[] RecordFields(Type type) => s_recordFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
        {
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        return [.. fields];
    });
}
