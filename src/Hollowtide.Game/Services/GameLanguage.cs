using Hollowtide.Engine.Core;
using Hollowtide.Engine.Platform;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Services;

/// <summary>The player's chosen language, saved under "Lang": 0 English, 1 Spanish, 2 French, 3 Portuguese.</summary>
public static class GameLanguage
{
    public const int English = 0;
    public const int Spanish = 1;
    public const int French = 2;
    public const int Portuguese = 3;

    /// <summary>How many languages the game speaks.</summary>
    public const int Count = 4;

    /// <summary>The saved choice; English when never chosen. A stored value outside 0 to 3 reads as English, with one warning per run.</summary>
    public static int Current
    {
        get
        {
            #pragma warning disable RS0030 // The game's named statics read the run bound to the thread by design.
            var run = GameRun.Current;
            #pragma warning restore RS0030
            var stored = run.SavedValues.GetInt(SavedKeys.Lang, English);
            if (IsKnown(stored))
            {
                return stored;
            }

            if (run.WarnedSavedKeys.Add(SavedKeys.Lang))
            {
                run.Log.Warning($"Saved value '{SavedKeys.Lang}' is {stored}, not a language from 0 to 3; it reads as English.");
            }

            return English;
        }
    }

    /// <summary>The translation for <paramref name="lang"/> 1, 2 or 3; <paramref name="defaultText"/> for any other value.</summary>
    public static string Pick(string defaultText, int lang, string spanishTranslation, string frenchTranslation, string portugueseTranslation) => lang switch
    {
        Spanish => spanishTranslation,
        French => frenchTranslation,
        Portuguese => portugueseTranslation,
        _ => defaultText,
    };

    public static bool IsKnown(int lang) => lang is >= English and <= Portuguese;

    /// <summary>The platform's localisation service of <paramref name="runtime"/>: the stand-in unless a host set a real one.</summary>
    public static ILocalizationService Service(Runtime runtime) =>
        runtime.Services.GetOrAdd<ILocalizationService>(static () => new LocalizationStandIn());
}
