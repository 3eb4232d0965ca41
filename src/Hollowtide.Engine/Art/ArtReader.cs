/*
 * Turns members of parsed JSON objects into strings, numbers, flags and vectors, so that a bad
 * value yields a fallback and a logged error, not an exception from these methods. The typed
 * readers look a field up, pass it through IsKind and then apply their own range or count checks.
 * Faults go through Error, which stamps the current File and drops repeats before adding to the
 * shared ContentErrors. File must therefore be set before a file's nodes are read.
 */
using System.Numerics;
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Art;

/// <summary>
/// Reads typed fields from one content file's JSON and reports every fault once, with the file,
/// the line of the field and the object path.
/// </summary>
internal sealed class ArtReader(ContentErrors errors)
{
    /// <summary>
    /// Keyed by the whole error text, so two faults merge only when that text matches exactly.
    /// Entries stay for the reader's lifetime, even when File changes.
    /// </summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public string File { get; set; } = "";

    public void Error(int line, string path, string? field, string message)
    {
        var error = new ContentError(File, line, path, field, message);
        // Shapes inherited by several pictures are read once per picture; say each fault once.
        if (_reported.Add(error.ToString()))
        {
            errors.Add(error);
        }
    }

    /// <summary>
    /// Reports a mismatch itself, so callers just return their fallback and must not log again.
    /// </summary>
    public bool IsKind(JsonNode node, JsonKind kind, string path, string? field, string expected)
    {
        if (node.Kind == kind)
        {
            return true;
        }

        Error(LineOf(node, field), path, field, $"expected {expected}, found {JsonNode.KindName(node.Kind)}");
        return false;
    }

    /// <summary>Reports members that are not in <paramref name="allowed"/>.</summary>
    public void CheckFields(JsonNode obj, string path, string what, params string[] allowed)
    {
        foreach (var (key, value) in obj.Members)
        {
            // Matching is exact and case-sensitive: "Width" is reported when only "width" is
            // allowed.
            if (Array.IndexOf(allowed, key) < 0)
            {
                Error(value.KeyLine, path, key, $"unknown field for {what}; expected one of: {string.Join(", ", allowed)}");
            }
        }
    }

    public string? String(JsonNode obj, string field, string path, bool required = false)
    {
        var value = obj[field];
        if (value is null)
        {
            if (required)
            {
                // An absent field has no line of its own, so the error points at the object that
                // should hold it.
                Error(obj.Line, path, field, "missing; expected a string");
            }

            return null;
        }

        return IsKind(value, JsonKind.String, path, field, "a string") ? value.StringValue : null;
    }

    /// <summary>
    /// An absent optional field gives the fallback silently; a wrong kind or an out-of-range value
    /// gives it with an error. The fallback itself is not checked against min and max.
    /// </summary>
    public float Number(JsonNode obj, string field, string path, float fallback, float min = float.MinValue, float max = float.MaxValue, bool required = false)
    {
        var value = obj[field];
        if (value is null)
        {
            if (required)
            {
                Error(obj.Line, path, field, "missing; expected a number");
            }

            return fallback;
        }

        return NumberValue(value, path, field, fallback, min, max);
    }

    public float NumberValue(JsonNode value, string path, string? field, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!IsKind(value, JsonKind.Number, path, field, "a number"))
        {
            return fallback;
        }

        // A double too large for a float becomes infinity here, which the range test rejects even
        // with the default limits.
        var number = (float)value.NumberValue;
        if (number < min || number > max)
        {
            Error(LineOf(value, field), path, field, RangeText(number, min, max));
            return fallback;
        }

        return number;
    }

    public int Int(JsonNode obj, string field, string path, int fallback)
    {
        var value = obj[field];
        if (value is null || !IsKind(value, JsonKind.Number, path, field, "a whole number"))
        {
            return fallback;
        }

        // The magnitude limit also keeps the cast below well inside the range of int. 3.0 passes
        // as 3, while 3.5 is reported and gives the fallback.
        if (value.NumberValue != Math.Floor(value.NumberValue) || Math.Abs(value.NumberValue) > 1_000_000)
        {
            Error(value.KeyLine, path, field, $"expected a whole number, found {value.NumberValue}");
            return fallback;
        }

        return (int)value.NumberValue;
    }

    public bool Bool(JsonNode obj, string field, string path, bool fallback)
    {
        var value = obj[field];
        return value is not null && IsKind(value, JsonKind.Bool, path, field, "true or false") ? value.BoolValue : fallback;
    }

    /// <summary>Reads a list of exactly as many numbers as <paramref name="into"/> holds.</summary>
    public bool Numbers(JsonNode value, string path, string field, Span<float> into, string meaning)
    {
        var expected = $"a list of {into.Length} numbers ({meaning})";
        if (!IsKind(value, JsonKind.Array, path, field, expected))
        {
            return false;
        }

        if (value.Items.Count != into.Length)
        {
            Error(value.KeyLine, path, field, $"expected {expected}, found {value.Items.Count} items");
            return false;
        }

        // Items are written as they are checked, so on a false result the span may be partly
        // filled and its contents should be discarded.
        for (var i = 0; i < into.Length; i++)
        {
            var item = value.Items[i];
            if (item.Kind != JsonKind.Number)
            {
                Error(value.KeyLine, path, field, $"expected {expected}, item {i} is {JsonNode.KindName(item.Kind)}");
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
        // The fallback replaces the vector as a whole: [4, "a"] does not keep its 4.
        return value is not null && Numbers(value, path, field, xy, meaning) ? new Vector2(xy[0], xy[1]) : fallback;
    }

    /// <summary>
    /// Prefers the line of the field's key, where an author looks first; a value without a key,
    /// such as a list item, uses its own line.
    /// </summary>
    public static int LineOf(JsonNode value, string? field) => field is not null && value.KeyLine > 0 ? value.KeyLine : value.Line;

    private static string RangeText(float number, float min, float max)
    {
        // An untouched float limit counts as "no limit" and is left out of the message.
        if (min > float.MinValue && max < float.MaxValue)
        {
            return $"expected a number from {min} to {max}, found {number}";
        }

        return min > float.MinValue ? $"expected a number of at least {min}, found {number}" : $"expected a number of at most {max}, found {number}";
    }
}
