using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Services;

/// <summary>
/// Applies the player's language to the platform's localisation service and stores it under "Lang". At
/// start it applies the stored choice (English on a first launch, stored as 0); the settings panel's
/// language buttons call <see cref="ChangeLangg"/>.
/// </summary>
public sealed class ChangeLang : Behaviour
{
    protected override void Start()
    {
        var lang = GameLanguage.Current;
        ChangeLangg(lang);
        Log.Info(lang.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Info("Start");
    }

    /// <summary>Selects locale <paramref name="lang"/> of the service, stores it and rewrites every text on screen at once.</summary>
    public void ChangeLangg(int lang) => Apply(Runtime, lang);

    /// <summary>What <see cref="ChangeLangg"/> does, for callers without a component of their own. A language outside 0 to 3 is English.</summary>
    public static void Apply(Runtime runtime, int lang)
    {
        if (!GameLanguage.IsKnown(lang))
        {
            runtime.Log.Warning($"ChangeLang: language {lang} is not one of 0 to 3; English is chosen.");
            lang = GameLanguage.English;
        }

        var service = GameLanguage.Service(runtime);
        service.SelectedLocale = service.AvailableLocales[lang];
        runtime.SavedValues.SetInt(SavedKeys.Lang, lang);
        GameText.Refresh(runtime);
    }
}
