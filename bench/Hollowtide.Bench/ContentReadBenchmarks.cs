using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Hollowtide.Engine.Content;

namespace Hollowtide.Bench;

/// <summary>The cost of reading the shipped content's JSON into trees: every file of content/, one pass per call.</summary>
public class ContentReadBenchmarks
{
    private static readonly JsonDocumentOptions s_documentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private string[] _texts = [];

    [GlobalSetup]
    public void Setup() =>
        _texts = Directory.GetFiles(ContentFolder.Find(), "*.json", SearchOption.AllDirectories).Select(File.ReadAllText).ToArray();

    [Benchmark(Description = "content-read: every shipped file into positioned trees")]
    public void Trees()
    {
        foreach (var text in _texts)
        {
            JsonNode.Parse(text);
        }
    }

    // The framework's own document keeps no positions: the floor to compare with.
    [Benchmark(Baseline = true, Description = "content-read: JsonDocument, for comparison")]
    public void Documents()
    {
        foreach (var text in _texts)
        {
            JsonDocument.Parse(text, s_documentOptions).Dispose();
        }
    }
}
