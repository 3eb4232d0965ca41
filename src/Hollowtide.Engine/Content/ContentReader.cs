using System.Globalization;
using System.Numerics;

namespace Hollowtide.Engine.Content;

/// <summary>
/// Reads typed values from one content file's JSON and reports every fault in the one error form
/// (<c>file:line: object path: field: message</c>), each fault once. Every content format reads through
/// it, alone or through a <see cref="FieldTable{TReader, T}"/>.
/// </summary>
public class ContentReader(string file, ContentErrors errors)
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>The file's path relative to the content folder, as errors print it.</summary>
    public string File { get; set; } = file;

    public ContentErrors Errors { get; } = errors;

    /// <summary>Parses the file's text; null, with the syntax fault reported, when it is not valid JSON.</summary>
    public JsonNode? Parse(string text)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonSyntaxException e)
        {
            Errors.Add(new ContentError(File, e.Line, "", null, $"not valid JSON: {e.Message} (column {e.Column})") { Column = e.Column });
            return null;
        }
    }

    /// <summary>Reports a fault at <paramref name="at"/>: a member's at its key's line, where a reader looks for the field.</summary>
    public void Error(JsonNode at, string path, string? field, string message) =>
        Error(field is not null && at.KeyLine > 0 ? at.KeyLine : at.Line, path, field, message);

    public void Error(int line, string path, string? field, string message)
    {
        var error = new ContentError(File, line, path, field, message);
        // A shape inherited by several pictures, or a value read twice, is said once.
        if (_reported.Add(error.ToString()))
        {
            Errors.Add(error);
        }
    }

    /// <summary>True when <paramref name="node"/> is of <paramref name="kind"/>; otherwise reports what was expected.</summary>
    public bool Is(JsonNode node, JsonKind kind, string path, string? field, string expected)
    {
        if (node.Kind == kind)
        {
            return true;
        }

        Error(node, path, field, $"expected {expected}, found {Describe(node)}");
        return false;
    }

    /// <summary>A number within [min, max] (a whole one when <paramref name="integer"/>); null, with the fault reported, otherwise.</summary>
    public double? NumberIn(JsonNode value, string path, string? field, double min = double.MinValue, double max = double.MaxValue, bool integer = false)
    {
        var expected = integer ? "a whole number" : "a number";
        var range = RangeText(min, max);
        if (!Is(value, JsonKind.Number, path, field, expected + range))
        {
            return null;
        }

        var number = value.NumberValue;
        if ((integer && number != Math.Floor(number)) || number < min || number > max)
        {
            Error(value, path, field, $"expected {expected}{range}, found {Format(number)}");
            return null;
        }

        return number;
    }

    /// <summary>The member <paramref name="field"/> of <paramref name="obj"/> as a number, or <paramref name="fallback"/> when absent or faulty.</summary>
    public float Number(JsonNode obj, string field, string path, float fallback, float min = float.MinValue, float max = float.MaxValue, bool required = false) =>
        Member(obj, field, path, required, "a number") is { } value && NumberIn(value, path, field, min, max) is { } number ? (float)number : fallback;

    /// <summary>The member as a number, or null when absent (reported when required) or faulty.</summary>
    public float? NumberOrNull(JsonNode obj, string field, string path, bool required = false) =>
        Member(obj, field, path, required, "a number") is { } value && NumberIn(value, path, field) is { } number ? (float)number : null;

    public bool? BoolOrNull(JsonNode obj, string field, string path) =>
        obj[field] is { } value && Is(value, JsonKind.Bool, path, field, "true or false") ? value.BoolValue : null;

    public int Int(JsonNode obj, string field, string path, int fallback, int min = -1_000_000, int max = 1_000_000, bool required = false) =>
        Member(obj, field, path, required, "a whole number") is { } value && NumberIn(value, path, field, min, max, integer: true) is { } number ? (int)number : fallback;

    public bool Bool(JsonNode obj, string field, string path, bool fallback) =>
        obj[field] is { } value && Is(value, JsonKind.Bool, path, field, "true or false") ? value.BoolValue : fallback;

    /// <summary>A non-empty string member, or null (reported when it is required or not a non-empty string).</summary>
    public string? String(JsonNode obj, string field, string path, bool required = false)
    {
        if (Member(obj, field, path, required, "a string") is not { } value)
        {
            return null;
        }

        if (value.Kind != JsonKind.String || value.StringValue.Length == 0)
        {
            Error(value, path, field, $"expected a non-empty string, found {Describe(value)}");
            return null;
        }

        return value.StringValue;
    }

    /// <summary>The objects of a list member; other items are reported and skipped.</summary>
    public IReadOnlyList<JsonNode> Objects(JsonNode parent, string field, string path, bool required = false)
    {
        if (Member(parent, field, path, required, "a list") is not { } node || !Is(node, JsonKind.Array, path, field, "a list"))
        {
            return [];
        }

        var objects = new List<JsonNode>();
        foreach (var item in node.Items)
        {
            if (Is(item, JsonKind.Object, path, field, "a list of objects, each item an object"))
            {
                objects.Add(item);
            }
        }

        return objects;
    }

    /// <summary>The member, or null; a missing required member is reported at its object.</summary>
    public JsonNode? Member(JsonNode obj, string field, string path, bool required, string expected)
    {
        var value = obj[field];
        if (value is null && required && !IsMisspelled(obj, field))
        {
            Error(obj.Line, path, field, $"missing; expected {expected}");
        }

        return value;
    }

    /// <summary>
    /// True when a member of <paramref name="obj"/> is a slip for <paramref name="field"/> ("lenght"): its
    /// unknown-field error already names the field, so "missing" would only say it again.
    /// </summary>
    public static bool IsMisspelled(JsonNode obj, string field)
    {
        foreach (var (key, _) in obj.Members)
        {
            if (key != field && NameSuggestions.Closest(key, [field]) is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Reports every member whose name is not in <paramref name="known"/>, with the likeliest meant name.</summary>
    public void CheckFields(JsonNode obj, string path, IReadOnlyCollection<string> known)
    {
        foreach (var (key, value) in obj.Members)
        {
            if (!known.Contains(key))
            {
                Error(value.KeyLine, path, key, UnknownField(key, known));
            }
        }
    }

    public void CheckFields(JsonNode obj, string path, params string[] known) => CheckFields(obj, path, (IReadOnlyCollection<string>)known);

    /// <summary>A number value within [min, max] as a float, or <paramref name="fallback"/> when it is faulty.</summary>
    public float NumberValue(JsonNode value, string path, string? field, float fallback, float min = float.MinValue, float max = float.MaxValue) =>
        NumberIn(value, path, field, min, max) is { } number ? (float)number : fallback;

    /// <summary>Reads a list of exactly as many numbers as <paramref name="into"/> holds.</summary>
    public bool Numbers(JsonNode value, string path, string field, Span<float> into, string meaning)
    {
        var expected = $"a list of {into.Length} numbers ({meaning})";
        if (!Is(value, JsonKind.Array, path, field, expected))
        {
            return false;
        }

        if (value.Items.Count != into.Length)
        {
            Error(value, path, field, $"expected {expected}, found {value.Items.Count} items");
            return false;
        }

        for (var i = 0; i < into.Length; i++)
        {
            var item = value.Items[i];
            if (item.Kind != JsonKind.Number)
            {
                Error(value, path, field, $"expected {expected}, item {i} is {Describe(item)}");
                return false;
            }

            into[i] = (float)item.NumberValue;
        }

        return true;
    }

    public Vector2 Vec2(JsonNode obj, string field, string path, Vector2 fallback, string meaning = "x, y")
    {
        var value = obj[field];
        Span<float> xy = stackalloc float[2];
        return value is not null && Numbers(value, path, field, xy, meaning) ? new Vector2(xy[0], xy[1]) : fallback;
    }

    /// <summary>The line a fault of <paramref name="value"/> is reported at: its key's for a member.</summary>
    public static int LineOf(JsonNode value, string? field) => field is not null && value.KeyLine > 0 ? value.KeyLine : value.Line;

    /// <summary>The one message for a name that is not a field: "did you mean" the closest, else the known fields.</summary>
    public static string UnknownField(string key, IEnumerable<string> known)
    {
        var names = known as IReadOnlyCollection<string> ?? [.. known];
        return NameSuggestions.Closest(key, names) is { } match
            ? $"unknown field; did you mean '{match}'?"
            : $"unknown field; expected one of: {string.Join(", ", names)}";
    }

    /// <summary>A value as an error quotes it.</summary>
    public static string Describe(JsonNode value) => value.Kind switch
    {
        JsonKind.String => $"\"{value.StringValue}\"",
        JsonKind.Number => Format(value.NumberValue),
        JsonKind.Bool => value.BoolValue ? "true" : "false",
        _ => JsonNode.KindName(value.Kind),
    };

    public static string Format(double value) => value.ToString("0.####", CultureInfo.InvariantCulture);

    private static string RangeText(double min, double max)
    {
        var low = min > -1e9;
        var high = max < 1e9;
        return low && high ? $" from {Format(min)} to {Format(max)}" : low ? $" of at least {Format(min)}" : high ? $" of at most {Format(max)}" : "";
    }
}
