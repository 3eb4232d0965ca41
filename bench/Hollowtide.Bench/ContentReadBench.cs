using System.Text.Json;
using Hollowtide.Engine.Content;

namespace Hollowtide.Bench;

/// <summary>The cost of reading the shipped content's JSON into trees: every file of content/, one pass per call.</summary>
public static class ContentReadBench
{
    public static void Run()
    {
        var root = ContentPaths.Find();
        if (root is null)
        {
            Console.Error.WriteLine("content-read: no content folder found");
            Environment.ExitCode = 1;
            return;
        }

        var texts = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories).Select(File.ReadAllText).ToArray();
        var bytes = texts.Sum(t => System.Text.Encoding.UTF8.GetByteCount(t));
        Measure.Print(Measure.Run($"content-read: {texts.Length} files, {bytes / 1024} KiB", () =>
        {
            foreach (var text in texts)
            {
                JsonNode.Parse(text);
            }
        }, callsPerRound: 20, rounds: 9));

        // The same files through the framework's own document, which keeps no positions: the floor to compare with.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        Measure.Print(Measure.Run("content-read: JsonDocument, for comparison", () =>
        {
            foreach (var text in texts)
            {
                JsonDocument.Parse(text, options).Dispose();
            }
        }, callsPerRound: 20, rounds: 9));
    }
}
