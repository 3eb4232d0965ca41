/*
 * Checks JsonNode.Parse from both sides: what it must refuse and on which line, and what it
 * accepts beyond strict JSON, namely comments and trailing commas. The refusals come from one
 * table of text and expected line, covering grammar faults as well as the JsonLimits bounds. Limit
 * cases are built from the constants, so they follow when a limit changes.
 */
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Tests.Content;

public sealed class JsonNodeTests
{
    // Documents the JSON grammar refuses, each with the line of its fault.
    public static TheoryData<string, string, int> Refused => new()
    {
        { "leading zero", "[-01]", 1 },
        { "dot without digits after", "{\n  \"a\": 2.\n}", 2 },
        { "dot without digits before", "[.e1]", 1 },
        { "plus sign", "[+1]", 1 },
        { "hex number", "[0x10]", 1 },
        { "raw tab in a string", "[\"a\tb\"]", 1 },
        { "raw control character in a string", "[\n\"a\u0001b\"]", 2 },
        { "line break in a string", "[\"a\nb\"]", 1 },
        { "unclosed block comment", "[1] /* no end", 1 },
        { "unclosed list", "[1,\n2", 2 },
        { "missing comma", "{\n  \"a\": 1\n  \"b\": 2\n}", 3 },
        { "single quotes", "['a']", 1 },
        { "bad escape", "[\"\\x\"]", 1 },
        { "text after the document", "{}\n{}", 2 },
        { "empty document", "  // only a comment\n", 2 },
        { "number beyond a double", "[1e999]", 1 },
        { "duplicate key", "{\n  \"a\": 1,\n  \"a\": 2\n}", 3 },
        { "duplicate key in a large object", "{" + string.Join(", ", Enumerable.Range(0, 20).Select(i => $"\"k{i}\": {i}")) + ",\n\"k3\": 0}", 2 },
        { "nesting past the depth limit", new string('[', JsonLimits.MaxDepth + 1) + new string(']', JsonLimits.MaxDepth + 1), 1 },
        { "200,000 open brackets", "\n" + new string('[', 200_000), 2 },
        { "string past the length limit", "{\n\"a\": \"" + new string('x', JsonLimits.MaxStringLength + 1) + "\"}", 2 },
        { "file past the size limit", "[" + new string(' ', JsonLimits.MaxDocumentBytes) + "]", 1 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void RefusesWhatTheGrammarOrTheLimitsRefuse(string fault, string text, int line)
    {
        var error = Assert.Throws<JsonSyntaxException>(() => JsonNode.Parse(text));

        // Assert.True carries a message of its own, so a failing row names its fault.
        Assert.True(line == error.Line, $"{fault}: line {error.Line}, expected {line} ({error.Message})");
    }

    [Fact]
    public void AcceptsCommentsAndTrailingCommasAndKeepsPositions()
    {
        var root = JsonNode.Parse("""
            // a note
            {
              "a": [1, 2.5e-1, -0,],  /* a block
                                          comment */
              "b": { "c": "x\ty\u00e9" },
            }
            """);

        var a = root["a"]!;
        Assert.Equal([1, 0.25, 0], a.Items.Select(i => i.NumberValue));
        Assert.Equal((3, 8, 3), (a.Line, a.Column, a.KeyLine));
        var c = root["b"]!["c"]!;
        Assert.Equal("x\tyé", c.StringValue);
        Assert.Equal((5, 15), (c.Line, c.Column));
        Assert.Equal(["a", "b"], root.Members.Select(m => m.Key));
    }

    [Fact]
    public void NestingUpToTheLimitReads()
    {
        var depth = JsonLimits.MaxDepth;
        var node = JsonNode.Parse(new string('[', depth) + new string(']', depth));

        // The root is already the first level, so depth - 1 descents reach the innermost list,
        // which must be empty.
        for (var i = 1; i < depth; i++)
        {
            node = Assert.Single(node.Items);
        }

        Assert.Empty(node.Items);
    }
}
