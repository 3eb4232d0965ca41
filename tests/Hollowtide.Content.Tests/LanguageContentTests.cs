using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Localization;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game;
using Hollowtide.Game.Core;
using Hollowtide.Game.Services;

namespace Hollowtide.Content.Tests;

/// <summary>The shipped string tables and the screens that show them, in each of the four languages.</summary>
public sealed class LanguageContentTests
{
    [Fact]
    public void The_string_tables_hold_every_entry_in_all_four_languages()
    {
        var errors = new ContentErrors();
        var table = StringTable.Load(ContentPaths.Find()!, GameLanguage.Count, errors);

        Assert.True(errors.Count == 0, errors.ToString());
        var missing = table.Keys
            .SelectMany(key => Enumerable.Range(0, GameLanguage.Count).Where(lang => string.IsNullOrWhiteSpace(table.Get(key, lang))).Select(lang => $"{key} ({lang})"))
            .ToList();
        Assert.True(missing.Count == 0, string.Join(", ", missing));
    }

    public static TheoryData<string> Scenes => ["Start", "Menu", "LevelScreen", "Tutorial", "Sandbox"];

    /// <summary>
    /// Every label of the scene, shown or hidden, in every language: its text is a known entry and fits its
    /// rectangle (at its best-fit size where it shrinks to fit), measured as the headless game measures.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_text_of_the_scene_is_in_the_tables_and_fits_its_widget_in_every_language(string scene)
    {
        var runtime = new Runtime();
        var log = new CaptureLogSink();
        runtime.Log.AddSink(log);
        var content = GameContent.Load(runtime, ContentPaths.Find()!);
        Assert.True(content.Errors.Count == 0, content.Errors.ToString());
        GameRun.Enter(runtime);
        var host = new HeadlessHost(runtime);
        Assert.True(runtime.Scenes.LoadSceneNow(scene));
        host.Step(2);

        var overflowing = new List<string>();
        for (var lang = 0; lang < GameLanguage.Count; lang++)
        {
            ChangeLang.Apply(runtime, lang);
            host.Step();
            foreach (var label in runtime.FindObjectsOfType<Label>(includeInactive: true))
            {
                if (label.text.Length > 0 && !label.Layout().Fits)
                {
                    overflowing.Add($"{label.GameObject.Path} in language {lang}: \"{label.text}\"");
                }
            }
        }

        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing));
        Assert.DoesNotContain(log.Warnings, line => line.Contains("in the string tables", StringComparison.Ordinal));
    }
}
