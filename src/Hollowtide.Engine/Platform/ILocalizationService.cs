namespace Hollowtide.Engine.Platform;

/// <summary>One language the game can be shown in: its code ("fr") and its name in itself ("Français").</summary>
public sealed record Locale(string Code, string NativeName);

/// <summary>
/// The platform's localisation service: the locales it offers and the one selected. A store build's real
/// service would implement this; the desktop runs on <see cref="LocalizationStandIn"/>.
/// </summary>
public interface ILocalizationService
{
    /// <summary>The locales on offer, in a fixed order the game indexes by.</summary>
    IReadOnlyList<Locale> AvailableLocales { get; }

    /// <summary>The locale texts are shown in; setting one not on offer is ignored.</summary>
    Locale SelectedLocale { get; set; }

    /// <summary>Raised after <see cref="SelectedLocale"/> changes to another locale.</summary>
    event Action<Locale>? SelectedLocaleChanged;
}
