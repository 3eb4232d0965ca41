using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Hollowtide.Engine.Content;

/// <summary>
/// Builds a <see cref="JsonNode"/> tree with the line and column of every value from System.Text.Json's
/// reader (comments and trailing commas allowed, <see cref="JsonLimits"/> enforced). The tree is built
/// with an explicit stack, so no document can exhaust the call stack; duplicate keys are refused.
/// </summary>
internal static class JsonTreeReader
{
    private static readonly JsonReaderOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = JsonLimits.MaxDepth,
    };

    public static JsonNode Read(string text)
    {
        var start = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        var span = text.AsSpan(start);
        if (span.Length > JsonLimits.MaxDocumentBytes || Encoding.UTF8.GetByteCount(span) > JsonLimits.MaxDocumentBytes)
        {
            throw new JsonSyntaxException($"the file is larger than {JsonLimits.MaxDocumentBytes / (1024 * 1024)} MiB", 1, 1);
        }

        // The bytes are lent from a pool: a whole file's worth would otherwise land on the large-object heap
        // on every read and cost a full collection soon after.
        var rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(span.Length));
        var length = Encoding.UTF8.GetBytes(span, rented);
        var bytes = new ArraySegment<byte>(rented, 0, length);
        var lines = new LineTable(bytes);
        var reader = new Utf8JsonReader(bytes, s_options);
        try
        {
            return Build(ref reader, lines);
        }
        catch (JsonException e)
        {
            // The reader's own message ends with its zero-based position, which the error already carries.
            var message = e.Message;
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            message = (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
            throw new JsonSyntaxException(message, (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static JsonNode Build(ref Utf8JsonReader reader, LineTable lines)
    {
        // What is read inside open lists and objects waits on these scratch stacks until its container
        // closes and takes it as one exact-size array.
        var open = new Stack<(JsonNode Node, int First)>();
        var items = new List<JsonNode>();
        var members = new List<KeyValuePair<string, JsonNode>>();
        var keyLines = new List<int>();
        var strings = new StringTable();
        string? key = null;
        var keyLine = 0;
        JsonNode? root = null;
        while (reader.Read())
        {
            var (line, column) = lines.At(reader.TokenStartIndex);
            JsonNode node;
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    key = ReadString(ref reader, strings, line, column);
                    keyLine = line;
                    continue;
                case JsonTokenType.EndArray:
                {
                    var (list, first) = open.Pop();
                    list.SetItems(items.GetRange(first, items.Count - first).ToArray());
                    items.RemoveRange(first, items.Count - first);
                    continue;
                }

                case JsonTokenType.EndObject:
                {
                    var (obj, first) = open.Pop();
                    var count = members.Count - first;
                    var own = new KeyValuePair<string, JsonNode>[count];
                    members.CopyTo(first, own, 0, count);
                    RefuseDuplicateKeys(own, CollectionsMarshal.AsSpan(keyLines).Slice(first, count));
                    obj.SetMembers(own, CollectionsMarshal.AsSpan(keyLines).Slice(first, count));
                    members.RemoveRange(first, count);
                    keyLines.RemoveRange(first, count);
                    continue;
                }

                case JsonTokenType.StartObject:
                    node = JsonNode.CreateObject(line, column);
                    break;
                case JsonTokenType.StartArray:
                    node = JsonNode.CreateArray(line, column);
                    break;
                case JsonTokenType.String:
                    node = JsonNode.CreateString(ReadString(ref reader, strings, line, column), line, column);
                    break;
                case JsonTokenType.Number:
                    if (!reader.TryGetDouble(out var number) || !double.IsFinite(number))
                    {
                        throw new JsonSyntaxException($"the number {Encoding.UTF8.GetString(reader.ValueSpan)} is out of range", line, column);
                    }

                    node = JsonNode.CreateNumber(number, line, column);
                    break;
                case JsonTokenType.True:
                case JsonTokenType.False:
                    node = JsonNode.CreateBool(reader.TokenType == JsonTokenType.True, line, column);
                    break;
                default:
                    node = JsonNode.Create(JsonKind.Null, line, column);
                    break;
            }

            if (open.TryPeek(out var parent))
            {
                if (parent.Node.Kind == JsonKind.Array)
                {
                    items.Add(node);
                }
                else
                {
                    members.Add(new KeyValuePair<string, JsonNode>(key!, node));
                    keyLines.Add(keyLine);
                }
            }
            else
            {
                root = node;
            }

            if (node.Kind is JsonKind.Object or JsonKind.Array)
            {
                open.Push((node, node.Kind == JsonKind.Array ? items.Count : members.Count));
            }
        }

        return root ?? throw new JsonSyntaxException("the file holds no JSON value", lines.LastLine, 1);
    }

    private static void RefuseDuplicateKeys(KeyValuePair<string, JsonNode>[] members, ReadOnlySpan<int> keyLines)
    {
        // Small objects (nearly all of them) are checked by a scan, larger ones through a set.
        if (members.Length <= 8)
        {
            for (var i = 1; i < members.Length; i++)
            {
                for (var j = 0; j < i; j++)
                {
                    if (members[i].Key == members[j].Key)
                    {
                        throw new JsonSyntaxException($"member \"{members[i].Key}\" appears twice", keyLines[i], 1);
                    }
                }
            }

            return;
        }

        var seen = new HashSet<string>(members.Length, StringComparer.Ordinal);
        for (var i = 0; i < members.Length; i++)
        {
            if (!seen.Add(members[i].Key))
            {
                throw new JsonSyntaxException($"member \"{members[i].Key}\" appears twice", keyLines[i], 1);
            }
        }
    }

    private static string ReadString(ref Utf8JsonReader reader, StringTable strings, int line, int column)
    {
        // Keys and short names repeat all through a file: one string each instead of one per use.
        if (!reader.HasValueSequence && !reader.ValueIsEscaped && reader.ValueSpan.Length <= StringTable.LongestShared)
        {
            return strings.Get(reader.ValueSpan);
        }

        // An escaped string is never longer than its raw bytes, so the raw length bounds it before it is decoded.
        var length = reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length;
        if (length > JsonLimits.MaxStringLength * 3L)
        {
            throw new JsonSyntaxException($"a string is longer than the limit of {JsonLimits.MaxStringLength} characters", line, column);
        }

        var value = reader.GetString()!;
        if (value.Length > JsonLimits.MaxStringLength)
        {
            throw new JsonSyntaxException($"a string is longer than the limit of {JsonLimits.MaxStringLength} characters", line, column);
        }

        return value;
    }

    /// <summary>The short strings of one document, each decoded once and shared by every use.</summary>
    private sealed class StringTable
    {
        public const int LongestShared = 64;

        private readonly HashSet<string> _strings = new(StringComparer.Ordinal);
        private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

        public StringTable() => _lookup = _strings.GetAlternateLookup<ReadOnlySpan<char>>();

        public string Get(ReadOnlySpan<byte> utf8)
        {
            Span<char> chars = stackalloc char[LongestShared];
            var length = Encoding.UTF8.GetChars(utf8, chars);
            var text = chars[..length];
            if (_lookup.TryGetValue(text, out var shared))
            {
                return shared;
            }

            var made = text.ToString();
            _strings.Add(made);
            return made;
        }
    }

    /// <summary>Turns byte offsets into 1-based lines and columns; tokens come in file order, so a cursor walks forward.</summary>
    private sealed class LineTable(ArraySegment<byte> bytes)
    {
        private int _line = 1;
        private int _lineStart;
        private int _nextBreak = bytes.AsSpan().IndexOf((byte)'\n');

        public int LastLine
        {
            get
            {
                At(bytes.Count);
                return _line;
            }
        }

        public (int Line, int Column) At(long offset)
        {
            while (_nextBreak >= 0 && _nextBreak < offset)
            {
                _line++;
                _lineStart = _nextBreak + 1;
                var next = bytes.AsSpan(_lineStart).IndexOf((byte)'\n');
                _nextBreak = next < 0 ? -1 : _lineStart + next;
            }

            return (_line, (int)offset - _lineStart + 1);
        }
    }
}
