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

        var bytes = Encoding.UTF8.GetBytes(text, start, text.Length - start);
        var lines = new LineTable(bytes);
        var reader = new Utf8JsonReader(bytes, s_options);
        try
        {
            return Build(ref reader, bytes, lines);
        }
        catch (JsonException e)
        {
            // The reader's own message ends with its zero-based position, which the error already carries.
            var message = e.Message;
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            message = (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
            throw new JsonSyntaxException(message, (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1);
        }
    }

    private static JsonNode Build(ref Utf8JsonReader reader, byte[] bytes, LineTable lines)
    {
        var open = new Stack<JsonNode>();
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
                    key = ReadString(ref reader, line, column);
                    keyLine = line;
                    continue;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    open.Pop();
                    continue;
                case JsonTokenType.StartObject:
                    node = JsonNode.CreateObject(line, column);
                    break;
                case JsonTokenType.StartArray:
                    node = JsonNode.CreateArray(line, column);
                    break;
                case JsonTokenType.String:
                    node = JsonNode.CreateString(ReadString(ref reader, line, column), line, column);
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
                if (parent.Kind == JsonKind.Array)
                {
                    parent.AddItem(node);
                }
                else if (!parent.TryAddMember(key!, node, keyLine))
                {
                    throw new JsonSyntaxException($"member \"{key}\" appears twice", keyLine, 1);
                }
            }
            else
            {
                root = node;
            }

            if (node.Kind is JsonKind.Object or JsonKind.Array)
            {
                open.Push(node);
            }
        }

        return root ?? throw new JsonSyntaxException("the file holds no JSON value", lines.LastLine, 1);
    }

    private static string ReadString(ref Utf8JsonReader reader, int line, int column)
    {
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

    /// <summary>Turns byte offsets into 1-based lines and columns; tokens come in file order, so a cursor walks forward.</summary>
    private sealed class LineTable(byte[] bytes)
    {
        private int _line = 1;
        private int _lineStart;
        private int _nextBreak = Array.IndexOf(bytes, (byte)'\n');

        public int LastLine
        {
            get
            {
                At(bytes.Length);
                return _line;
            }
        }

        public (int Line, int Column) At(long offset)
        {
            while (_nextBreak >= 0 && _nextBreak < offset)
            {
                _line++;
                _lineStart = _nextBreak + 1;
                _nextBreak = Array.IndexOf(bytes, (byte)'\n', _lineStart);
            }

            return (_line, (int)offset - _lineStart + 1);
        }
    }
}
