namespace Hollowtide.Engine.Platform;

/// <summary>
/// The localisation service of the desktop, where no system service exists: the game's four locales in the
/// order of its saved language index (0 English, 1 Spanish, 2 French, 3 Portuguese), English selected.
/// </summary>
public sealed class LocalizationStandIn : ILocalizationService
{
    private static readonly Locale[] s_locales =
    [
        new("en", "English"),
        new("es", "Español"),
        new("fr", "Français"),
        new("pt", "Português"),
    ];

    private Locale _selected = s_locales[0];

    public IReadOnlyList<Locale> AvailableLocales => s_locales;

    public Locale SelectedLocale
    {
        get => _selected;
        set
        {
            if (value == _selected || Array.IndexOf(s_locales, value) < 0)
            {
                return;
            }

            _selected = value;
            SelectedLocaleChanged?.Invoke(value);
        }
    }

    public event Action<Locale>? SelectedLocaleChanged;
}
