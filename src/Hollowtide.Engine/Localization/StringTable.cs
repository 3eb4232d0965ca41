using System.Text.RegularExpressions;
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Localization;

/// <summary>
/// Every text the game shows, by key, in each of its languages. Read from the JSON files of
/// <c>content/strings/</c>, one entry a line: <c>"menu.play": ["PLAY", "JUGAR", "JOUER", "JOGAR"]</c>, the
/// texts in the order of the localisation service's locales. A fault (a missing or empty translation, a
/// key given twice, a translation whose <c>{0}</c> holes differ from the first language's) is reported at
/// its file and line and the entry falls back to its first text, so play goes on.
/// </summary>
public sealed partial class StringTable
{
    /// <summary>The folder under the content root the tables live in.</summary>
    public const string Folder = "strings";

    private readonly Dictionary<string, string[]> _entries = new(StringComparer.Ordinal);

    public StringTable(int languageCount) => LanguageCount = languageCount;

    /// <summary>How many texts every entry holds.</summary>
    public int LanguageCount { get; }

    public IReadOnlyCollection<string> Keys => _entries.Keys;

    public bool Contains(string key) => _entries.ContainsKey(key);

    /// <summary>The text of <paramref name="key"/> in language <paramref name="language"/>, the first language's for an index out of range; null for an unknown key.</summary>
    public string? Get(string key, int language)
    {
        if (!_entries.TryGetValue(key, out var texts))
        {
            return null;
        }

        return (uint)language < (uint)texts.Length ? texts[language] : texts[0];
    }

    /// <summary>Adds or replaces one entry; <paramref name="texts"/> must hold <see cref="LanguageCount"/> texts.</summary>
    public void Set(string key, params string[] texts)
    {
        if (texts.Length != LanguageCount)
        {
            throw new ArgumentException($"expected {LanguageCount} texts, got {texts.Length}", nameof(texts));
        }

        _entries[key] = texts;
    }

    /// <summary>Reads every table under <c>strings/</c> of <paramref name="contentRoot"/>, adding each fault to <paramref name="errors"/>.</summary>
    public static StringTable Load(string contentRoot, int languageCount, ContentErrors errors)
    {
        var table = new StringTable(languageCount);
        var where = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in ContentFiles.JsonFilesUnder(Path.Combine(contentRoot, Folder)))
        {
            var display = ContentFiles.DisplayPath(contentRoot, file);
            if (ContentFiles.Read(file, display, errors) is { } root)
            {
                table.Read(new ContentReader(display, errors), root, where);
            }
        }

        return table;
    }

    private void Read(ContentReader reader, JsonNode root, Dictionary<string, string> where)
    {
        if (!reader.Is(root, JsonKind.Object, "", null, "an object of keys, each with its texts"))
        {
            return;
        }

        foreach (var (key, value) in root.Members)
        {
            var at = $"{reader.File}:{value.KeyLine}";
            if (where.TryGetValue(key, out var first))
            {
                reader.Error(value, "", key, $"the key is given twice; the first is at {first}");
                continue;
            }

            where[key] = at;
            if (reader.Is(value, JsonKind.Array, "", key, $"an array of {LanguageCount} texts"))
            {
                _entries[key] = Texts(reader, key, value);
            }
        }
    }

    private string[] Texts(ContentReader reader, string key, JsonNode value)
    {
        var items = value.Items;
        if (items.Count != LanguageCount)
        {
            reader.Error(value, "", key, $"expected {LanguageCount} texts (one per language), found {items.Count}");
        }

        var texts = new string[LanguageCount];
        for (var i = 0; i < LanguageCount; i++)
        {
            var item = i < items.Count ? items[i] : null;
            texts[i] = item is not null && item.Kind == JsonKind.String ? item.StringValue : "";
            if (item is not null && item.Kind != JsonKind.String)
            {
                reader.Error(item, "", key, $"text {i + 1}: expected a string, found {JsonNode.KindName(item.Kind)}");
            }
            else if (item is not null && texts[i].Length == 0)
            {
                reader.Error(item, "", key, $"text {i + 1} is empty");
            }
        }

        var holes = Holes(texts[0]);
        for (var i = 1; i < LanguageCount; i++)
        {
            if (texts[i].Length == 0)
            {
                texts[i] = texts[0];
            }
            else if (Holes(texts[i]) != holes)
            {
                reader.Error(i < items.Count ? items[i] : value, "", key, $"text {i + 1} has the holes {Show(Holes(texts[i]))} but the first text has {Show(holes)}");
            }
        }

        return texts;
    }

    // The {0}, {1} ... a text leaves for numbers and names, sorted, so that a translation may move them.
    private static string Holes(string text) =>
        string.Join(",", HolePattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    private static string Show(string holes) => holes.Length == 0 ? "none" : holes;

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex HolePattern();
}
