/*
 * Checks how the chosen language is stored, read back and applied to the texts on screen.
 * ChangeLang selects the locale and stores its number, GameLanguage reads that number back, and
 * the text tables are looked up by key. GameLanguage.Current and GameText.Get take no game
 * argument, so each test builds its GameFixture before it calls them.
 */
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Tests.Services;

public sealed class LanguageTests
{
    [Fact]
    public void The_first_launch_selects_English_and_stores_0()
    {
        var game = new GameFixture();
        game.Spawn<ChangeLang>("Lang");
        game.Step();

        // The fallback of -1 tells a stored 0 from a value that was not written.
        Assert.Equal(0, game.Run.SavedValues.GetInt(SavedKeys.Lang, -1));
        var service = GameLanguage.Service(game.Runtime);
        Assert.Equal("en", service.SelectedLocale.Code);
        Assert.Equal(["en", "es", "fr", "pt"], service.AvailableLocales.Select(l => l.Code));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-2)]
    public void A_stored_language_outside_0_to_3_reads_as_English_with_one_warning(int stored)
    {
        var game = new GameFixture();
        game.Run.SavedValues.SetInt(SavedKeys.Lang, stored);

        // Three reads show that the warning is not repeated per read, and ToList makes them happen
        // before the log is checked.
        var reads = Enumerable.Range(0, 3).Select(_ => GameLanguage.Current).ToList();

        Assert.All(reads, lang => Assert.Equal(GameLanguage.English, lang));
        Assert.Single(game.LogLines.Warnings, w => w.Contains("'Lang'", StringComparison.Ordinal));
        Assert.Equal("Hold on and fight!", MissionTexts.Title(MISSION_TYPE.Survior, GameLanguage.Current));
    }

    [Fact]
    public void Choosing_a_language_selects_its_locale_and_rewrites_fixed_and_written_texts_at_once()
    {
        var game = new GameFixture();
        var lang = game.Spawn<ChangeLang>("Lang");
        var caption = game.Spawn<LocalizedText>("Caption", t =>
        {
            t.GameObject.AddComponent<Label>();
            t.key = "settings.language";
        });
        var mission = game.Spawn<MissionManager>("Mission", m => m.missionTxt = game.Runtime.CreateObject("Title").AddComponent<Label>());
        game.Step();

        // No step follows, so both the fixed caption and the title written by the mission manager
        // must change within this call.
        lang.ChangeLangg(GameLanguage.Portuguese);

        Assert.Equal(("IDIOMA", "Alcance o helicóptero!", "pt"), (caption.GetComponent<Label>()!.text, mission.missionTxt!.text, GameLanguage.Service(game.Runtime).SelectedLocale.Code));
        Assert.Equal(GameLanguage.Portuguese, game.Run.SavedValues.GetInt(SavedKeys.Lang, 0));
    }

    [Fact]
    public void A_key_missing_from_the_tables_shows_as_itself_with_one_warning()
    {
        var game = new GameFixture();

        // The key is looked up twice so that the single warning below proves repeats stay quiet.
        Assert.Equal(("menu.nothing", "menu.nothing"), (GameText.Get("menu.nothing"), GameText.Get("menu.nothing")));
        Assert.Single(game.LogLines.Warnings, w => w.Contains("menu.nothing", StringComparison.Ordinal));
    }
}
