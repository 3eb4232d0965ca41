using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Tests.Services;

public sealed class ServiceTextsTests
{
    [Fact]
    public void Every_text_has_all_four_languages_and_an_unknown_language_reads_as_English()
    {
        foreach (var key in ServiceTexts.Keys)
        {
            var texts = Enumerable.Range(0, 4).Select(lang => ServiceTexts.Get(key, lang)).ToArray();
            Assert.All(texts, text => Assert.False(string.IsNullOrWhiteSpace(text), key));
            Assert.NotEqual(key, texts[0]);
            Assert.Equal(texts[0], ServiceTexts.Get(key, 9));
        }

        Assert.Null(ServiceTexts.Reminder(9));
    }

    [Fact]
    public void A_label_follows_the_language_when_it_changes()
    {
        var game = new GameFixture();
        var obj = game.Runtime.CreateObject("Skip");
        obj.SetActive(false);
        var label = obj.AddComponent<Label>();
        obj.AddComponent<ServiceText>().key = "ads.skip";
        obj.SetActive(true);
        Assert.Equal("SKIP", label.text);

        game.Runtime.SavedValues.SetInt("Lang", GameLanguage.French);
        game.Step();

        Assert.Equal("PASSER", label.text);
    }
}
