using Hollowtide.Game.Core;

namespace Hollowtide.Game.Services;

/// <summary>The player's chosen language, saved under "Lang": 0 English, 1 Spanish, 2 French, 3 Portuguese.</summary>
public static class GameLanguage
{
    public const int English = 0;
    public const int Spanish = 1;
    public const int French = 2;
    public const int Portuguese = 3;

    /// <summary>The saved choice; 0 when never chosen. Values outside 1 to 3 read as English wherever texts are picked.</summary>
    #pragma warning disable RS0030 // The game's named statics read the run bound to the thread by design.
    public static int Current => GameRun.Current.SavedValues.GetInt(SavedKeys.Lang, English);
    #pragma warning restore RS0030

    /// <summary>The translation for <paramref name="lang"/> 1, 2 or 3; <paramref name="defaultText"/> for any other value.</summary>
    public static string Pick(string defaultText, int lang, string spanishTranslation, string frenchTranslation, string portugueseTranslation) => lang switch
    {
        Spanish => spanishTranslation,
        French => frenchTranslation,
        Portuguese => portugueseTranslation,
        _ => defaultText,
    };
}
