using System.Text.RegularExpressions;
using Hollowtide.Engine.Content;
using Hollowtide.Game.Services;

namespace Hollowtide.Content.Tests;

public sealed partial class ServiceTextContentTests
{
    [GeneratedRegex("\"type\":\\s*\"ServiceText\",\\s*\"key\":\\s*\"([^\"]*)\"")]
    private static partial Regex ServiceTextKey();

    [Fact]
    public void Every_text_key_the_content_names_is_in_the_table()
    {
        var root = ContentPaths.Find()!;
        var used = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .SelectMany(file => ServiceTextKey().Matches(File.ReadAllText(file)).Select(m => (File: Path.GetRelativePath(root, file), Key: m.Groups[1].Value)))
            .ToList();

        Assert.NotEmpty(used);
        Assert.DoesNotContain(used, u => !ServiceTexts.Has(u.Key));
    }
}
