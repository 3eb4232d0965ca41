/*
 * Checks that service texts follow the chosen language, both when looked up by number and when
 * shown on a label.
 */
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Tests.Services;

public sealed class ServiceTextsTests
{
    [Theory]
    [InlineData(0, "NO AD AVAILABLE NOW!")]
    [InlineData(2, "AUCUNE PUB POUR L'INSTANT !")]
    [InlineData(9, "NO AD AVAILABLE NOW!")]
    public void The_no_ad_line_is_in_the_language_and_an_unknown_language_reads_as_English(int lang, string text)
    {
        // Built only for its effect: the static lookups below take no game argument.
        _ = new GameFixture();

        Assert.Equal(text, ServiceTexts.NoAdAvailable(lang));
        // Unlike the no-ad line, a reminder has no English fallback: an unknown language gives
        // null, which the caller has to handle.
        Assert.Null(ServiceTexts.Reminder(9));
    }

    [Fact]
    public void A_label_follows_the_language_when_it_changes()
    {
        var game = new GameFixture();
        var obj = game.Runtime.CreateObject("Skip");
        // Kept inactive until the key is set, so the text component has its key when it is first
        // enabled.
        obj.SetActive(false);
        var label = obj.AddComponent<Label>();
        obj.AddComponent<LocalizedText>().key = "ads.skip";
        obj.SetActive(true);
        Assert.Equal("SKIP", label.text);

        ChangeLang.Apply(game.Runtime, GameLanguage.French);

        Assert.Equal("PASSER", label.text);
    }
}
