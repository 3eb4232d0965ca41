namespace Hollowtide.Engine.Content;

/// <summary>The kind of a JSON value.</summary>
public enum JsonKind
{
    Null,
    Bool,
    Number,
    String,
    Array,
    Object,
}

/// <summary>
/// A JSON value that remembers where it stood in its file, so that content errors can name the line.
/// Objects keep their members in file order.
/// </summary>
public sealed class JsonNode
{
    // One slot for what a value holds (its string, items or members) and one for its number or truth,
    // so that the many small nodes of a file stay small. A list or object gets its exact-size array when
    // the reader reaches its end.
    private object? _payload;
    private readonly double _number;

    private JsonNode(JsonKind kind, int line, int column, object? payload = null, double number = 0)
    {
        Kind = kind;
        Line = line;
        Column = column;
        _payload = payload;
        _number = number;
    }

    public JsonKind Kind { get; }

    /// <summary>1-based line of the value's first character.</summary>
    public int Line { get; }

    /// <summary>1-based column of the value's first character.</summary>
    public int Column { get; }

    public bool BoolValue => Kind == JsonKind.Bool && _number != 0;

    public double NumberValue => Kind == JsonKind.Number ? _number : 0;

    public string StringValue => _payload as string ?? "";

    public IReadOnlyList<JsonNode> Items => _payload as JsonNode[] ?? [];

    public IReadOnlyList<KeyValuePair<string, JsonNode>> Members => _payload as KeyValuePair<string, JsonNode>[] ?? [];

    /// <summary>For a member value: the line of its key, which is where a reader looks for the field.</summary>
    public int KeyLine { get; private set; }

    public JsonNode? this[string key]
    {
        get
        {
            if (_payload is not KeyValuePair<string, JsonNode>[] members)
            {
                return null;
            }

            foreach (var member in members)
            {
                if (member.Key == key)
                {
                    return member.Value;
                }
            }

            return null;
        }
    }

    public static string KindName(JsonKind kind) => kind switch
    {
        JsonKind.Null => "null",
        JsonKind.Bool => "a true/false value",
        JsonKind.Number => "a number",
        JsonKind.String => "a string",
        JsonKind.Array => "a list",
        _ => "an object",
    };

    /// <summary>Parses a whole document; a syntax error or a broken limit throws <see cref="JsonSyntaxException"/> with its line.</summary>
    public static JsonNode Parse(string text) => JsonTreeReader.Read(text);

    internal static JsonNode Create(JsonKind kind, int line, int column) => new(kind, line, column);

    internal static JsonNode CreateBool(bool value, int line, int column) => new(JsonKind.Bool, line, column, number: value ? 1 : 0);

    internal static JsonNode CreateNumber(double value, int line, int column) => new(JsonKind.Number, line, column, number: value);

    internal static JsonNode CreateString(string value, int line, int column) => new(JsonKind.String, line, column, value);

    internal static JsonNode CreateArray(int line, int column) => new(JsonKind.Array, line, column);

    internal static JsonNode CreateObject(int line, int column) => new(JsonKind.Object, line, column);

    /// <summary>Gives a list the items read between its brackets.</summary>
    internal void SetItems(JsonNode[] items) => _payload = items;

    /// <summary>Gives an object the members read between its braces, each value told the line of its key.</summary>
    internal void SetMembers(KeyValuePair<string, JsonNode>[] members, ReadOnlySpan<int> keyLines)
    {
        for (var i = 0; i < members.Length; i++)
        {
            members[i].Value.KeyLine = keyLines[i];
        }

        _payload = members;
    }
}

/// <summary>A JSON document that does not parse, with the line and column of the fault.</summary>
public sealed class JsonSyntaxException(string message, int line, int column) : Exception(message)
{
    public int Line { get; } = line;

    public int Column { get; } = column;
}
