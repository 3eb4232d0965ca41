/*
 * Checks the loading of translated texts from JSON files and the lookup by key and language. Each
 * test writes its files through Load into a temporary folder of its own, then compares the
 * reported errors and the texts that Get returns. Faults are compared as whole strings, so a
 * changed message, path or line breaks these tests.
 */
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Localization;

namespace Hollowtide.Engine.Tests.Localization;

public sealed class StringTableTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case and deleted with its contents in Dispose, so files of one case
    /// are not read by another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("strings-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private StringTable Load(ContentErrors errors, params (string File, string Text)[] files)
    {
        Directory.CreateDirectory(Path.Combine(_root, StringTable.Folder));
        foreach (var (file, text) in files)
        {
            File.WriteAllText(Path.Combine(_root, StringTable.Folder, file), text);
        }

        // The 3 is the number of languages, so a complete entry holds three texts with indexes 0
        // to 2.
        return StringTable.Load(_root, 3, errors);
    }

    [Fact]
    public void Texts_are_found_by_key_and_language_and_an_index_out_of_range_reads_the_first_language()
    {
        var errors = new ContentErrors();
        var table = Load(errors, ("menu.json", """
            {
              "menu.play": ["PLAY", "JUGAR", "JOUER"],
              "hud.level": ["Level {0}", "Nivel {0}", "Niveau {0}"]
            }
            """));

        Assert.Equal(0, errors.Count);
        Assert.Equal(("JOUER", "Nivel {0}", "PLAY", "PLAY"), (table.Get("menu.play", 2), table.Get("hud.level", 1), table.Get("menu.play", -1), table.Get("menu.play", 7)));
        Assert.Null(table.Get("menu.none", 0));
    }

    /// <summary>
    /// Messages count texts from 1 while Get counts from 0, so "text 2" is language 1. A missing,
    /// empty or non-string text falls back to the first language, but a text whose holes differ is
    /// only reported and still shown, hence "quedan".
    /// </summary>
    [Theory]
    [InlineData("""{ "a": ["A", "B"] }""", "strings/t.json:1: a: expected 3 texts (one per language), found 2", 2, "A")]
    [InlineData("{\n \"a\": [\"A\", \"\", \"C\"]\n}", "strings/t.json:2: a: text 2 is empty", 1, "A")]
    [InlineData("{\n \"a\": [\"A\", 5, \"C\"]\n}", "strings/t.json:2: a: text 2: expected a string, found a number", 1, "A")]
    [InlineData("{\n \"a\": [\"{0} left\", \"quedan\", \"{0} restant\"]\n}", "strings/t.json:2: a: text 2 has the holes none but the first text has {0}", 1, "quedan")]
    public void A_faulty_entry_is_reported_at_its_file_and_line_and_a_missing_text_shows_the_first_languages(string json, string error, int lang, string shown)
    {
        var errors = new ContentErrors();
        var table = Load(errors, ("t.json", json));

        Assert.Equal(error, Assert.Single(errors.All).ToString());
        Assert.Equal(shown, table.Get("a", lang));
    }

    [Fact]
    public void A_key_given_in_two_files_is_reported_where_the_second_one_is_with_the_first_ones_place()
    {
        var errors = new ContentErrors();
        var table = Load(errors, ("a.json", "{\n \"k\": [\"A\", \"B\", \"C\"]\n}"), ("b.json", "{\n\n \"k\": [\"X\", \"Y\", \"Z\"]\n}"));

        Assert.Equal("strings/b.json:3: k: the key is given twice; the first is at strings/a.json:2", Assert.Single(errors.All).ToString());
        Assert.Equal("B", table.Get("k", 1));
    }
}
