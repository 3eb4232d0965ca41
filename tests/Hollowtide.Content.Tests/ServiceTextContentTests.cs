/*
 * Collects the key of each LocalizedText component in the content's JSON files and checks that the
 * string tables contain it. The files are searched as plain text, so no scene has to be loaded.
 */
using System.Text.RegularExpressions;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Localization;
using Hollowtide.Game.Services;

namespace Hollowtide.Content.Tests;

public sealed partial class ServiceTextContentTests
{
    /// <summary>
    /// Matches only where "key" directly follows "type"; group 1 is the key itself.
    /// </summary>
    [GeneratedRegex("\"type\":\\s*\"LocalizedText\",\\s*\"key\":\\s*\"([^\"]*)\"")]
    private static partial Regex TextKey();

    /// <summary>Every file, templates no shipped scene places included.</summary>
    [Fact]
    public void Every_text_key_the_content_names_is_in_the_string_tables()
    {
        var root = ContentPaths.Find()!;
        var table = StringTable.Load(root, GameLanguage.Count, new ContentErrors());
        var used = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .SelectMany(file => TextKey().Matches(File.ReadAllText(file)).Select(m => (File: Path.GetRelativePath(root, file), Key: m.Groups[1].Value)))
            .ToList();

        // Without this, a pattern that matched nothing would let the next check pass on an empty
        // list.
        Assert.NotEmpty(used);
        Assert.DoesNotContain(used, u => !table.Contains(u.Key));
    }
}
