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
    private static readonly List<JsonNode> s_noItems = [];
    private static readonly List<KeyValuePair<string, JsonNode>> s_noMembers = [];

    // One slot for what a value holds (its string, items or members) and one for its number or truth,
    // so that the many small nodes of a file stay small.
    private readonly object? _payload;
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

    public IReadOnlyList<JsonNode> Items => _payload as List<JsonNode> ?? s_noItems;

    public IReadOnlyList<KeyValuePair<string, JsonNode>> Members => _payload as MemberList ?? s_noMembers;

    /// <summary>For a member value: the line of its key, which is where a reader looks for the field.</summary>
    public int KeyLine { get; private set; }

    public JsonNode? this[string key]
    {
        get
        {
            if (_payload is not MemberList members)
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

    internal static JsonNode CreateArray(int line, int column) => new(JsonKind.Array, line, column, new List<JsonNode>());

    internal static JsonNode CreateObject(int line, int column) => new(JsonKind.Object, line, column, new MemberList());

    internal void AddItem(JsonNode item) => ((List<JsonNode>)_payload!).Add(item);

    /// <summary>Adds a member; false when the key is already there.</summary>
    internal bool TryAddMember(string key, JsonNode value, int keyLine)
    {
        var members = (MemberList)_payload!;
        if (!members.TryAddKey(key))
        {
            return false;
        }

        value.KeyLine = keyLine;
        members.Add(new KeyValuePair<string, JsonNode>(key, value));
        return true;
    }

    /// <summary>An object's members in file order; large objects also keep a set of their keys.</summary>
    private sealed class MemberList : List<KeyValuePair<string, JsonNode>>
    {
        private HashSet<string>? _keys;

        public bool TryAddKey(string key)
        {
            // Small objects (nearly all of them) are checked by a scan.
            if (_keys is null && Count >= 8)
            {
                _keys = new HashSet<string>(StringComparer.Ordinal);
                foreach (var member in this)
                {
                    _keys.Add(member.Key);
                }
            }

            if (_keys is not null)
            {
                return _keys.Add(key);
            }

            foreach (var member in this)
            {
                if (member.Key == key)
                {
                    return false;
                }
            }

            return true;
        }
    }
}

/// <summary>A JSON document that does not parse, with the line and column of the fault.</summary>
public sealed class JsonSyntaxException(string message, int line, int column) : Exception(message)
{
    public int Line { get; } = line;

    public int Column { get; } = column;
}
