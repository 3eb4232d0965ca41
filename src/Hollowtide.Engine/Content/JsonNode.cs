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

    private JsonNode(JsonKind kind, int line, int column)
    {
        Kind = kind;
        Line = line;
        Column = column;
    }

    public JsonKind Kind { get; }

    /// <summary>1-based line of the value's first character.</summary>
    public int Line { get; }

    /// <summary>1-based column of the value's first character.</summary>
    public int Column { get; }

    public bool BoolValue { get; private init; }

    public double NumberValue { get; private init; }

    public string StringValue { get; private init; } = "";

    public IReadOnlyList<JsonNode> Items => _items ?? s_noItems;

    public IReadOnlyList<KeyValuePair<string, JsonNode>> Members => _members ?? s_noMembers;

    /// <summary>For a member value: the line of its key, which is where a reader looks for the field.</summary>
    public int KeyLine { get; private set; }

    private List<JsonNode>? _items;
    private List<KeyValuePair<string, JsonNode>>? _members;

    public JsonNode? this[string key]
    {
        get
        {
            if (_members is null)
            {
                return null;
            }

            foreach (var member in _members)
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

    internal static JsonNode CreateBool(bool value, int line, int column) => new(JsonKind.Bool, line, column) { BoolValue = value };

    internal static JsonNode CreateNumber(double value, int line, int column) => new(JsonKind.Number, line, column) { NumberValue = value };

    internal static JsonNode CreateString(string value, int line, int column) => new(JsonKind.String, line, column) { StringValue = value };

    internal static JsonNode CreateArray(int line, int column) => new(JsonKind.Array, line, column) { _items = [] };

    internal static JsonNode CreateObject(int line, int column) => new(JsonKind.Object, line, column) { _members = [] };

    internal void AddItem(JsonNode item) => _items!.Add(item);

    /// <summary>Adds a member; false when the key is already there.</summary>
    internal bool TryAddMember(string key, JsonNode value, int keyLine)
    {
        var members = _members!;
        // Small objects (nearly all of them) are checked by a scan; large ones keep a set of their keys.
        if (_keys is null && members.Count >= 8)
        {
            _keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in members)
            {
                _keys.Add(member.Key);
            }
        }

        if (_keys is not null ? !_keys.Add(key) : HasSmallKey(members, key))
        {
            return false;
        }

        value.KeyLine = keyLine;
        members.Add(new KeyValuePair<string, JsonNode>(key, value));
        return true;
    }

    private HashSet<string>? _keys;

    private static bool HasSmallKey(List<KeyValuePair<string, JsonNode>> members, string key)
    {
        foreach (var member in members)
        {
            if (member.Key == key)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>A JSON document that does not parse, with the line and column of the fault.</summary>
public sealed class JsonSyntaxException(string message, int line, int column) : Exception(message)
{
    public int Line { get; } = line;

    public int Column { get; } = column;
}
