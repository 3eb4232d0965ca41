using System.Globalization;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Localization;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Services;

/// <summary>
/// The game's texts by key from the string tables of content, in the player's language. A key the
/// tables lack shows as the key itself, with one warning per key, so a missing text is seen, not hidden.
/// </summary>
public static class GameText
{
    /// <summary>The text of <paramref name="key"/> in the saved language.</summary>
    public static string Get(string key) => Get(key, GameLanguage.Current);

    /// <summary>The text of <paramref name="key"/> in <paramref name="lang"/>.</summary>
    public static string Get(string key, int lang)
    {
        #pragma warning disable RS0030 // The game's named statics read the run bound to the thread by design.
        var run = GameRun.Current;
        #pragma warning restore RS0030
        if (run.Runtime?.Services.Get<StringTable>()?.Get(key, lang) is { } text)
        {
            return text;
        }

        if (run.WarnedSavedKeys.Add("text:" + key))
        {
            run.Log.Warning($"No text '{key}' in the string tables; the key is shown instead.");
        }

        return key;
    }

    /// <summary>True when the string tables hold <paramref name="key"/>.</summary>
    public static bool Has(string key)
    {
        #pragma warning disable RS0030 // The game's named statics read the run bound to the thread by design.
        return GameRun.Current.Runtime?.Services.Get<StringTable>()?.Contains(key) == true;
        #pragma warning restore RS0030
    }

    /// <summary>The text of <paramref name="key"/> with its <c>{0}</c> filled by <paramref name="value"/>.</summary>
    public static string Format(string key, object value) =>
        string.Format(CultureInfo.InvariantCulture, Get(key), value);

    /// <summary>The text of <paramref name="key"/> with its <c>{0}</c> and <c>{1}</c> filled.</summary>
    public static string Format(string key, object first, object second) =>
        string.Format(CultureInfo.InvariantCulture, Get(key), first, second);

    /// <summary>Rewrites every text of the active scenes in the saved language.</summary>
    public static void Refresh(Runtime runtime)
    {
        foreach (var listener in runtime.FindObjectsOfType<ILanguageListener>(includeInactive: true))
        {
            listener.OnLanguageChanged();
        }
    }
}
