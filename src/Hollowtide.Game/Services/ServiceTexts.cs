namespace Hollowtide.Game.Services;

/// <summary>The texts the ad and reminder parts write from code, from the string tables.</summary>
public static class ServiceTexts
{
    /// <summary>An offer whose network holds no loaded video.</summary>
    public static string NoAdAvailable(int lang) => GameText.Get("ads.no_ad", lang);

    /// <summary>The reminder's title and text in <paramref name="lang"/>; none for a language the game does not have.</summary>
    public static (string Title, string Text)? Reminder(int lang) =>
        GameLanguage.IsKnown(lang) ? (GameText.Get("reminder.title", lang), GameText.Get("reminder.text", lang)) : null;
}
