using System.Globalization;
using System.Text;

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

    /// <summary>Parses a whole document; a syntax error throws <see cref="JsonSyntaxException"/> with its line.</summary>
    public static JsonNode Parse(string text) => new Parser(text).ParseDocument();

    private sealed class Parser(string text)
    {
        private int _pos;
        private int _line = 1;
        private int _lineStart;

        public JsonNode ParseDocument()
        {
            SkipSpace();
            var value = ParseValue();
            SkipSpace();
            if (_pos < text.Length)
            {
                throw Error("unexpected text after the end of the document");
            }

            return value;
        }

        private JsonNode ParseValue()
        {
            if (_pos >= text.Length)
            {
                throw Error("unexpected end of the document");
            }

            var line = _line;
            var column = _pos - _lineStart + 1;
            var c = text[_pos];
            switch (c)
            {
                case '{':
                    return ParseObject(line, column);
                case '[':
                    return ParseArray(line, column);
                case '"':
                    return new JsonNode(JsonKind.String, line, column) { StringValue = ParseString() };
                case 't':
                    Expect("true");
                    return new JsonNode(JsonKind.Bool, line, column) { BoolValue = true };
                case 'f':
                    Expect("false");
                    return new JsonNode(JsonKind.Bool, line, column) { BoolValue = false };
                case 'n':
                    Expect("null");
                    return new JsonNode(JsonKind.Null, line, column);
                default:
                    if (c == '-' || char.IsAsciiDigit(c))
                    {
                        return new JsonNode(JsonKind.Number, line, column) { NumberValue = ParseNumber() };
                    }

                    throw Error($"unexpected character '{c}'");
            }
        }

        private JsonNode ParseObject(int line, int column)
        {
            var node = new JsonNode(JsonKind.Object, line, column) { _members = [] };
            _pos++;
            SkipSpace();
            if (Peek() == '}')
            {
                _pos++;
                return node;
            }

            while (true)
            {
                SkipSpace();
                if (Peek() != '"')
                {
                    throw Error("expected a quoted member name");
                }

                var keyLine = _line;
                var key = ParseString();
                SkipSpace();
                if (Peek() != ':')
                {
                    throw Error($"expected ':' after \"{key}\"");
                }

                _pos++;
                SkipSpace();
                var value = ParseValue();
                value.KeyLine = keyLine;
                foreach (var existing in node._members)
                {
                    if (existing.Key == key)
                    {
                        throw new JsonSyntaxException($"member \"{key}\" appears twice", keyLine, 1);
                    }
                }

                node._members.Add(new KeyValuePair<string, JsonNode>(key, value));
                SkipSpace();
                var next = Peek();
                _pos++;
                if (next == '}')
                {
                    return node;
                }

                if (next != ',')
                {
                    _pos--;
                    throw Error("expected ',' or '}'");
                }
            }
        }

        private JsonNode ParseArray(int line, int column)
        {
            var node = new JsonNode(JsonKind.Array, line, column) { _items = [] };
            _pos++;
            SkipSpace();
            if (Peek() == ']')
            {
                _pos++;
                return node;
            }

            while (true)
            {
                SkipSpace();
                node._items.Add(ParseValue());
                SkipSpace();
                var next = Peek();
                _pos++;
                if (next == ']')
                {
                    return node;
                }

                if (next != ',')
                {
                    _pos--;
                    throw Error("expected ',' or ']'");
                }
            }
        }

        private string ParseString()
        {
            _pos++;
            var sb = new StringBuilder();
            while (true)
            {
                if (_pos >= text.Length)
                {
                    throw Error("unterminated string");
                }

                var c = text[_pos++];
                if (c == '"')
                {
                    return sb.ToString();
                }

                if (c == '\n')
                {
                    throw Error("line break inside a string");
                }

                if (c != '\\')
                {
                    sb.Append(c);
                    continue;
                }

                if (_pos >= text.Length)
                {
                    throw Error("unterminated string");
                }

                var e = text[_pos++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        if (_pos + 4 > text.Length
                            || !int.TryParse(text.AsSpan(_pos, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var code))
                        {
                            throw Error("bad \\u escape");
                        }

                        sb.Append((char)code);
                        _pos += 4;
                        break;
                    default:
                        throw Error($"bad escape '\\{e}'");
                }
            }
        }

        private double ParseNumber()
        {
            var start = _pos;
            if (Peek() == '-')
            {
                _pos++;
            }

            while (_pos < text.Length && (char.IsAsciiDigit(text[_pos]) || text[_pos] is '.' or 'e' or 'E' or '+' or '-'))
            {
                _pos++;
            }

            if (!double.TryParse(text.AsSpan(start, _pos - start), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
                || !double.IsFinite(value))
            {
                _pos = start;
                throw Error("malformed number");
            }

            return value;
        }

        private void Expect(string word)
        {
            if (string.CompareOrdinal(text, _pos, word, 0, word.Length) != 0)
            {
                throw Error($"unexpected character '{text[_pos]}'");
            }

            _pos += word.Length;
        }

        private char Peek() => _pos < text.Length ? text[_pos] : '\0';

        private void SkipSpace()
        {
            while (_pos < text.Length)
            {
                var c = text[_pos];
                if (c == '\n')
                {
                    _line++;
                    _lineStart = _pos + 1;
                    _pos++;
                }
                else if (c is ' ' or '\t' or '\r')
                {
                    _pos++;
                }
                else if (c == '/' && _pos + 1 < text.Length && text[_pos + 1] == '/')
                {
                    // Line comments are allowed so that authors can explain a value in place.
                    while (_pos < text.Length && text[_pos] != '\n')
                    {
                        _pos++;
                    }
                }
                else
                {
                    return;
                }
            }
        }

        private JsonSyntaxException Error(string message) => new(message, _line, _pos - _lineStart + 1);
    }
}

/// <summary>A JSON document that does not parse, with the line and column of the fault.</summary>
public sealed class JsonSyntaxException(string message, int line, int column) : Exception(message)
{
    public int Line { get; } = line;

    public int Column { get; } = column;
}
