/*
 * Turns parsed JSON nodes into typed values by dispatching on the requested type, and collects
 * faults instead of throwing them. TryBindField and TryBind lead into BindValue, which tries a
 * registered custom binder first, then the built-in rules; lists and data objects come back
 * through TryBind for each part. Success is judged by whether the shared error list grew, so a
 * method that fails must add an error as well as return null. Field is rewritten on the way down
 * and restored on the way up, which gives nested faults their full path.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Content;

/// <summary>
/// Binds JSON values to fields by the field's declared type, and tells binders where they are (file,
/// object path, field) so that every fault becomes a <see cref="ContentError"/> at the right place.
/// Built-in rules: bool, integers (whole numbers in range), float, double, string, enums by member
/// name, <see cref="Vector2"/>/<see cref="Vector3"/> from [x, y(, z)], <see cref="Quaternion"/> from
/// degrees about z, arrays and <see cref="List{T}"/>, plain data classes and structs from objects,
/// "#Path" references within the file, "@Template" references, and assets by name.
/// </summary>
public sealed class BindContext
{
    /// <summary>
    /// Bounds are doubles because values are compared before conversion. The largest long and ulong
    /// have no exact double and would round up to 2^63 and 2^64, which do not fit, so those two
    /// maxima are the next double below.
    /// </summary>
    private static readonly Dictionary<Type, (double Min, double Max)> s_integers = new()
    {
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
        [typeof(byte)] = (byte.MinValue, byte.MaxValue),
        [typeof(short)] = (short.MinValue, short.MaxValue),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue),
        [typeof(int)] = (int.MinValue, int.MaxValue),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue),
        [typeof(long)] = (-9.2233720368547758E18, 9.2233720368547748E18),
        [typeof(ulong)] = (0, 1.8446744073709550E19),
    };

    /// <summary>
    /// Reflection results are kept per type for the life of the process and shared by all contexts,
    /// so a cached dictionary must not be changed once it is stored. Data and component types have
    /// separate caches because their names follow different rules: only components rename a field
    /// called "type".
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> s_dataFields = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> s_componentFields = new();

    private readonly ContentEnvironment _environment;
    private readonly ContentErrors _errors;
    private readonly ReferenceScope _scope;

    internal BindContext(ContentEnvironment environment, ContentErrors errors, string file, ReferenceScope scope)
    {
        _environment = environment;
        _errors = errors;
        _scope = scope;
        File = file;
    }

    /// <summary>The content file being read, relative to the content root.</summary>
    public string File { get; }

    /// <summary>Path of the object being bound, "Root/Child".</summary>
    public string ObjectPath { get; internal set; } = "";

    /// <summary>The field being bound, "Health.maxHealth" or "Gun.shots[2].damage"; null for object-level values.</summary>
    public string? Field { get; internal set; }

    /// <summary>The object whose component is being bound.</summary>
    public GameObject? Owner { get; internal set; }

    public ProjectSettings Project => _environment.Project;

    /// <summary>Where assets are found; null while validating without one (asset names are then not checked).</summary>
    public IAssetResolver? Assets => _environment.Assets;

    internal ContentErrors Errors => _errors;

    /// <summary>Reports a fault at <paramref name="node"/>'s line, for the current object and field.</summary>
    public void Error(JsonNode node, string message) => _errors.Add(File, node.Line, ObjectPath, Field, message);

    /// <summary>Binds a value for <paramref name="field"/>, held to its <see cref="ContentRangeAttribute"/> if it has one.</summary>
    public bool TryBindField(FieldInfo field, JsonNode node, out object? value)
    {
        // The range is checked only after the value has bound, so a value of the wrong type gives
        // one error, not two.
        if (!TryBind(field.FieldType, node, out value))
        {
            return false;
        }

        // A null here is a successful bind, such as a nullable field set to null, and has no
        // number to check.
        if (field.GetCustomAttribute<ContentRangeAttribute>() is not { } range || value is null)
        {
            return true;
        }

        // Converting to double lets one comparison serve every numeric field type. Both ends are
        // allowed: with a range of 0 to 10, 10 passes and 10.5 is reported.
        var number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
        if (number >= range.Min && number <= range.Max)
        {
            return true;
        }

        // A maximum of double.MaxValue is read as no upper limit, so the message says "at least 0"
        // rather than printing a huge number.
        var allowed = range.Max == double.MaxValue ? $"at least {Format(range.Min)}" : $"from {Format(range.Min)} to {Format(range.Max)}";
        Error(node, $"expected a number {allowed}, got {Format(number)}");
        value = null;
        return false;
    }

    /// <summary>Binds a value of <paramref name="type"/>; false when it reported an error (the value is then unusable).</summary>
    public bool TryBind(Type type, JsonNode node, out object? value)
    {
        // Null can be a valid result, so the error count decides success. This also catches errors
        // reported deep inside a list or object whose outer value was still built. It relies on
        // errors only being added to the list, never removed, while a bind runs.
        var before = _errors.Count;
        value = BindValue(type, node);
        return _errors.Count == before;
    }

    /// <summary>Binds a value; on a fault the error is reported and the default returned.</summary>
    public T? Bind<T>(JsonNode node) => TryBind(typeof(T), node, out var value) && value is T typed ? typed : default;

    /// <summary>A readable name for a type in messages: "int", "List&lt;Transform&gt;".</summary>
    public static string TypeName(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return TypeName(inner) + "?";
        }

        if (type.IsArray)
        {
            return TypeName(type.GetElementType()!) + "[]";
        }

        // The runtime name of a generic type carries its parameter count, as in "List`1", so the
        // name is cut at the backtick and the arguments are added by recursion.
        if (type.IsGenericType)
        {
            var name = type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)];
            return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
        }

        // Type codes see an enum as its underlying integer. The guards on int and uint let such
        // enums fall through to their own name.
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => "bool",
            TypeCode.Byte => "byte",
            TypeCode.SByte => "sbyte",
            TypeCode.Int16 => "short",
            TypeCode.UInt16 => "ushort",
            TypeCode.Int32 when !type.IsEnum => "int",
            TypeCode.UInt32 when !type.IsEnum => "uint",
            TypeCode.Int64 => "long",
            TypeCode.UInt64 => "ulong",
            TypeCode.Single => "float",
            TypeCode.Double => "double",
            TypeCode.String => "string",
            _ => type.Name,
        };
    }

    /// <summary>The fields content may set on a component type, by their content name (a leading '_' dropped).</summary>
    internal static Dictionary<string, FieldInfo> ComponentFields(Type type) =>
        s_componentFields.GetOrAdd(type, static t => ByContentName(ObjectCloner.AuthoredFields(t), componentType: t));

    /// <summary>
    /// The order of the tests matters. Null is settled first, so custom binders never receive a
    /// null node, and custom binders come before the built-in rules, so they can replace any of
    /// them. Plain data is the last resort because its test is the broadest. Each path that rejects
    /// the node reports an error before it returns null.
    /// </summary>
    private object? BindValue(Type type, JsonNode node)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (node.Kind == JsonKind.Null)
        {
            // Null is accepted for reference types and for nullable value types; an int field, for
            // example, reports an error instead.
            if (!type.IsValueType || underlying is not null)
            {
                return null;
            }

            Error(node, $"expected {Expected(type)}, got null");
            return null;
        }

        // A nullable type is looked up as it stands here. If it has no binder of its own, the call
        // below repeats with the underlying type, so a binder for T also serves T?.
        if (_environment.Binders.TryGet(type, out var custom))
        {
            try
            {
                return custom(node, this);
            }
            catch (Exception e)
            {
                Error(node, $"the binder for {TypeName(type)} failed: {e.GetType().Name}: {e.Message}");
                return null;
            }
        }

        if (underlying is not null)
        {
            return BindValue(underlying, node);
        }

        if (type == typeof(bool))
        {
            return Expect(node, JsonKind.Bool, type) ? node.BoolValue : null;
        }

        if (type == typeof(string))
        {
            return Expect(node, JsonKind.String, type) ? node.StringValue : null;
        }

        if (type.IsEnum)
        {
            return BindEnum(type, node);
        }

        if (s_integers.TryGetValue(type, out var range))
        {
            return BindInteger(type, node, range.Min, range.Max);
        }

        if (type == typeof(float))
        {
            if (!Expect(node, JsonKind.Number, type))
            {
                return null;
            }

            // The check must come before the cast, since a double such as 1E39 would turn into
            // infinity as a float without any exception.
            if (Math.Abs(node.NumberValue) > float.MaxValue)
            {
                Error(node, $"{Format(node.NumberValue)} is out of range for a float");
                return null;
            }

            return (float)node.NumberValue;
        }

        if (type == typeof(double))
        {
            return Expect(node, JsonKind.Number, type) ? node.NumberValue : null;
        }

        if (type == typeof(Vector2))
        {
            return Numbers(node, 2, 2, type) is { } v ? new Vector2(v[0], v[1]) : null;
        }

        if (type == typeof(Vector3))
        {
            // Two numbers are enough for a Vector3: [3, 4] gives (3, 4, 0).
            return Numbers(node, 2, 3, type) is { } v ? new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f) : null;
        }

        if (type == typeof(Quaternion))
        {
            return BindRotation(node);
        }

        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            return BindReference(type, node);
        }

        if (typeof(IAsset).IsAssignableFrom(type))
        {
            return BindAsset(type, node);
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            // Items are bound into a temporary list first, so the array is only made once all of
            // them have succeeded.
            var items = BindItems(type.GetElementType()!, node, type);
            if (items is null)
            {
                return null;
            }

            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = BindItems(type.GetGenericArguments()[0], node, type);
            if (items is null)
            {
                return null;
            }

            // The list is built through the non-generic IList because the element type is known
            // only at run time. Its exact type must match the field's for the later assignment to
            // work.
            var list = (IList)Activator.CreateInstance(type, items.Count)!;
            foreach (var item in items)
            {
                list.Add(item);
            }

            return list;
        }

        if (IsPlainData(type))
        {
            return BindData(type, node);
        }

        Error(node, $"fields of type {TypeName(type)} cannot be set from content");
        return null;
    }

    private bool Expect(JsonNode node, JsonKind kind, Type type)
    {
        if (node.Kind == kind)
        {
            return true;
        }

        Error(node, $"expected {Expected(type)}, got {Describe(node)}");
        return false;
    }

    private object? BindInteger(Type type, JsonNode node, double min, double max)
    {
        if (!Expect(node, JsonKind.Number, type))
        {
            return null;
        }

        var value = node.NumberValue;
        // The test is on the value, not on how it was written: 2.0 is accepted as 2, while 2.5 is
        // refused rather than rounded.
        if (Math.Floor(value) != value)
        {
            Error(node, $"expected a whole number for {TypeName(type)}, got {Format(value)}");
            return null;
        }

        if (value < min || value > max)
        {
            Error(node, $"{Format(value)} is out of range for {TypeName(type)} ({Format(min)} to {Format(max)})");
            return null;
        }

        // The value is now whole and within range, so the conversion can neither round nor
        // overflow. The result is boxed as the exact type, which reflection needs to set the
        // field.
        return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Accepts a single member name for any enum, and a list of names for a flags enum. Each list
    /// item goes back through this method, and the bits are joined with OR: names worth 1 and 4
    /// give 5. An empty list gives the value 0.
    /// </summary>
    private object? BindEnum(Type type, JsonNode node)
    {
        var names = Enum.GetNames(type);
        if (node.Kind == JsonKind.Array && type.IsDefined(typeof(FlagsAttribute)))
        {
            // Flags are written as a list of member names and combined.
            ulong bits = 0;
            var ok = true;
            foreach (var item in node.Items)
            {
                if (BindEnum(type, item) is { } member)
                {
                    bits |= Convert.ToUInt64(member, CultureInfo.InvariantCulture);
                }
                else
                {
                    // The loop goes on after a bad name so that every bad name in the list is
                    // reported at once.
                    ok = false;
                }
            }

            return ok ? Enum.ToObject(type, bits) : null;
        }

        if (node.Kind != JsonKind.String)
        {
            Error(node, $"expected a {type.Name} name ({string.Join(", ", names)}), got {Describe(node)}");
            return null;
        }

        // Names must match exactly, including case. The check is also needed because Enum.Parse by
        // itself would accept numeric text such as "3" and comma-separated names.
        if (Array.IndexOf(names, node.StringValue) < 0)
        {
            Error(node, $"'{node.StringValue}' is not a {type.Name} (expected one of: {string.Join(", ", names)}){NameSuggestions.Hint(node.StringValue, names)}");
            return null;
        }

        return Enum.Parse(type, node.StringValue);
    }

    /// <summary>
    /// Reads a list of min to max numbers as floats, and the result has as many entries as the
    /// node, so callers that allow a varying count must check its length. It stops at the first bad
    /// item and reports it at that item's own line.
    /// </summary>
    private float[]? Numbers(JsonNode node, int min, int max, Type type)
    {
        if (node.Kind != JsonKind.Array || node.Items.Count < min || node.Items.Count > max)
        {
            Error(node, $"expected {Expected(type)}, got {Describe(node)}");
            return null;
        }

        var values = new float[node.Items.Count];
        for (var i = 0; i < values.Length; i++)
        {
            var item = node.Items[i];
            if (item.Kind != JsonKind.Number || Math.Abs(item.NumberValue) > float.MaxValue)
            {
                Error(item, $"expected a number in {Expected(type)}, got {Describe(item)}");
                return null;
            }

            values[i] = (float)item.NumberValue;
        }

        return values;
    }

    /// <summary>
    /// A bare number is a turn about z, so 90 goes to AboutZ; a list must have exactly three
    /// angles.
    /// </summary>
    private object? BindRotation(JsonNode node)
    {
        if (node.Kind == JsonKind.Number)
        {
            return Angles.AboutZ((float)node.NumberValue);
        }

        return Numbers(node, 3, 3, typeof(Quaternion)) is { } e ? Angles.FromEuler(e[0], e[1], e[2]) : null;
    }

    private List<object?>? BindItems(Type elementType, JsonNode node, Type listType)
    {
        if (node.Kind != JsonKind.Array)
        {
            Error(node, $"expected a list for {TypeName(listType)}, got {Describe(node)}");
            return null;
        }

        // TryBind reads Field when it reports faults, so the index is added for each item and the
        // old path is put back afterwards. Item 2 of "Gun.shots" is bound as "Gun.shots[2]".
        var field = Field;
        var items = new List<object?>(node.Items.Count);
        var ok = true;
        for (var i = 0; i < node.Items.Count; i++)
        {
            Field = $"{field}[{i}]";
            if (TryBind(elementType, node.Items[i], out var item))
            {
                items.Add(item);
            }
            else
            {
                ok = false;
            }
        }

        Field = field;
        // One bad item rejects the whole list, since leaving it out would shift the items after
        // it. All items are still tried first, so each one's faults are reported.
        return ok ? items : null;
    }

    /// <summary>
    /// Makes an instance with its parameterless constructor, then sets only the members present in
    /// the node, so fields that are not mentioned keep the constructor's values. A faulty member is
    /// reported and skipped while the rest are still bound. The instance is returned even then, and
    /// TryBind marks it unusable from the error count.
    /// </summary>
    private object? BindData(Type type, JsonNode node)
    {
        if (node.Kind != JsonKind.Object)
        {
            Error(node, $"expected an object for {TypeName(type)}, got {Describe(node)}");
            return null;
        }

        object instance;
        try
        {
            // Holding the instance as object keeps a struct boxed, so SetValue below changes this
            // same box and not a copy.
            instance = Activator.CreateInstance(type)!;
        }
        catch (TargetInvocationException e)
        {
            Error(node, $"{TypeName(type)} could not be made: its constructor failed with {e.InnerException?.GetType().Name}: {e.InnerException?.Message}");
            return null;
        }

        var fields = s_dataFields.GetOrAdd(type, static t => ByContentName(DataFields(t)));
        var field = Field;
        foreach (var (name, value) in node.Members)
        {
            Field = field is null ? name : $"{field}.{name}";
            if (!fields.TryGetValue(name, out var info))
            {
                // The fault lies in the member's name, so it is reported at the key's line, which
                // can differ from the value's line.
                _errors.Add(File, value.KeyLine, ObjectPath, Field, ContentReader.UnknownField(name, fields.Keys));
                continue;
            }

            if (TryBindField(info, value, out var bound))
            {
                info.SetValue(instance, bound);
            }
        }

        Field = field;
        return instance;
    }

    /// <summary>
    /// Finds the target object first, "#" through this file's scope and "@" through the templates,
    /// then narrows it to what the field wants: the object itself, its transform or a component of
    /// the field's type. The marker is cut off before the lookup, so "#Root/Child" is resolved as
    /// "Root/Child".
    /// </summary>
    private object? BindReference(Type type, JsonNode node)
    {
        if (node.Kind != JsonKind.String || node.StringValue.Length == 0 || node.StringValue[0] is not ('#' or '@'))
        {
            Error(node, $"expected a reference for {TypeName(type)}: \"#Path/To/Object\" in this file or \"@Template\", got {Describe(node)}");
            return null;
        }

        var text = node.StringValue;
        GameObject? target;
        if (text[0] == '#')
        {
            target = _scope.Resolve(text[1..], out var problem);
            if (target is null)
            {
                Error(node, problem!);
                return null;
            }
        }
        else
        {
            target = _environment.Templates.Prototype(text[1..], out var problem, out var cause);
            if (target is null)
            {
                // Built by hand instead of through Error so that the template's own fault can
                // travel along as the cause.
                _errors.Add(new ContentError(File, node.Line, ObjectPath, Field, problem!) { Cause = cause });
                return null;
            }
        }

        if (type == typeof(GameObject))
        {
            return target;
        }

        if (type == typeof(Transform))
        {
            return target.Transform;
        }

        var component = target.GetComponent(type);
        if (component is null)
        {
            // Listing the components the target does have helps an author spot a reference to the
            // wrong object.
            var has = target.Components.Count == 0 ? "no components" : "only " + string.Join(", ", target.Components.Select(c => c.GetType().Name));
            Error(node, $"'{text}' has no {type.Name} component (it has {has})");
        }

        return component;
    }

    private object? BindAsset(Type type, JsonNode node)
    {
        if (node.Kind != JsonKind.String || node.StringValue.Length == 0)
        {
            Error(node, $"expected the name of a {type.Name}, got {Describe(node)}");
            return null;
        }

        if (Assets is null)
        {
            // No error is added here, so TryBind counts this as success with a null value.
            return null;
        }

        var asset = Assets.Resolve(type, node.StringValue);
        if (asset is null)
        {
            // The object loads without it (a part drawn with no sprite, a sound never heard) rather than being left out.
            var message = Assets.LeftOutCause(type, node.StringValue) is { } cause
                ? new ContentError(File, node.Line, ObjectPath, Field, $"{type.Name} '{node.StringValue}' was left out for its errors") { Cause = cause }
                : new ContentError(File, node.Line, ObjectPath, Field, $"there is no {type.Name} named '{node.StringValue}'{AssetHint(type, node.StringValue)}");
            // KeepsObject marks the error as one that does not cost the object. It still raises
            // the error count, so TryBind returns false and BindData leaves the field at its
            // default.
            _errors.Add(message with { KeepsObject = true });
        }

        return asset;
    }

    private string AssetHint(Type type, string name) =>
        Assets is null ? "" : NameSuggestions.Hint(name, Assets.NamesOf(type));

    /// <summary>
    /// Decides which types may be filled member by member from a JSON object. Collections other
    /// than arrays and List are turned away here, because they would otherwise be treated as
    /// objects with fields.
    /// </summary>
    private static bool IsPlainData(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.IsPrimitive || typeof(Delegate).IsAssignableFrom(type)
            || typeof(IEnumerable).IsAssignableFrom(type) || type.IsPointer || type.IsByRef)
        {
            return false;
        }

        // Framework types (Random, StringBuilder, ...) are tools, not data an author fills in.
        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)))
        {
            return false;
        }

        // Structs are let through without the constructor test, because reflection finds no
        // parameterless constructor on a struct that does not declare one. A class needs a public
        // one for BindData to call.
        return type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null;
    }

    private static IEnumerable<FieldInfo> DataFields(Type type)
    {
        // Reflection does not return the private fields of base classes, so each level is read on
        // its own with DeclaredOnly. Going from the type up to its bases also gives the
        // most-derived-first order that ByContentName depends on.
        for (var current = type; current is not null && current != typeof(object) && current != typeof(ValueType); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A field must be writable and not marked as left out, and it must also be public
                // or carry SerializeField.
                if (!field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute)) && !field.IsDefined(typeof(RuntimeStateAttribute))
                    && (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute))))
                {
                    yield return field;
                }
            }
        }
    }

    private static Dictionary<string, FieldInfo> ByContentName(IEnumerable<FieldInfo> fields, Type? componentType = null)
    {
        var byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var field in fields)
        {
            var name = field.Name.TrimStart('_');

            // In a component entry "type" names the class, so a component's own field of that name is
            // written with the class in front: Image.type is "imageType".
            if (componentType is not null && name == "type")
            {
                // The prefix is the name of the component type being bound, not of the class that
                // declares the field, so a subclass that inherits the field gets its own prefix.
                name = char.ToLowerInvariant(componentType.Name[0]) + componentType.Name[1..] + "Type";
            }

            // Fields come most-derived first; a hidden base field keeps the derived one.
            byName.TryAdd(name, field);
        }

        return byName;
    }

    /// <summary>
    /// Words the "expected" half of a message in JSON terms for types whose C# name would not tell
    /// an author what to write. Keep it in step with BindValue when the accepted forms change.
    /// </summary>
    private static string Expected(Type type)
    {
        if (type == typeof(bool))
        {
            return "true or false";
        }

        if (type == typeof(string))
        {
            return "a string";
        }

        if (s_integers.ContainsKey(type))
        {
            return $"a whole number ({TypeName(type)})";
        }

        if (type == typeof(float) || type == typeof(double))
        {
            return "a number";
        }

        if (type == typeof(Vector2))
        {
            return "[x, y]";
        }

        if (type == typeof(Vector3))
        {
            return "[x, y] or [x, y, z]";
        }

        if (type == typeof(Quaternion))
        {
            return "degrees about z, or [x, y, z] in degrees";
        }

        return TypeName(type);
    }

    /// <summary>
    /// Words the "got" half of a message. Lists are given by length only, which keeps the message
    /// short and shows a wrong count: "a list of 4".
    /// </summary>
    private static string Describe(JsonNode node) => node.Kind switch
    {
        JsonKind.String => $"\"{node.StringValue}\"",
        JsonKind.Number => Format(node.NumberValue),
        JsonKind.Bool => node.BoolValue ? "true" : "false",
        JsonKind.Array => $"a list of {node.Items.Count}",
        _ => JsonNode.KindName(node.Kind),
    };

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine, so 0.5 is never
    /// shown as "0,5".
    /// </summary>
    private static string Format(double value) => value.ToString("R", CultureInfo.InvariantCulture);
}
