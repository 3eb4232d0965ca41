using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Game.Services;

/// <summary>A fixed text of the ad, reminder and rating screens: the entry <see cref="key"/> of <see cref="ServiceTexts"/> on the label beside it, in the player's language.</summary>
public sealed class ServiceText : Behaviour
{
    public string key = "";

    private Label? _label;
    private int _shownLang = -1;

    protected override void Awake()
    {
        _label = GetComponent<Label>();
        if (_label is null)
        {
            Log.Warning($"ServiceText on '{GameObject.Path}': no Label beside it; nothing to translate.");
        }
        else if (!ServiceTexts.Has(key))
        {
            Log.Warning($"ServiceText on '{GameObject.Path}': no text '{key}'; the key is shown instead.");
        }

        Apply();
    }

    // The language can change on the settings panel at any moment; the text follows by the next frame.
    protected override void Update() => Apply();

    private void Apply()
    {
        var lang = GameLanguage.Current;
        if (_label is not null && lang != _shownLang)
        {
            _label.text = ServiceTexts.Get(key, lang);
            _shownLang = lang;
        }
    }
}
