using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Game.Services;

/// <summary>A fixed screen text: the entry <see cref="key"/> of the string tables, set on the label beside it in the player's language.</summary>
public sealed class LocalizedText : Behaviour, ILanguageListener
{
    /// <summary>The string-table key, e.g. "menu.play".</summary>
    public string key = "";

    protected override void Awake() => Apply();

    public void OnLanguageChanged() => Apply();

    /// <summary>Writes the text in the saved language.</summary>
    public void Apply()
    {
        if (GetComponent<Label>() is { } label)
        {
            label.text = GameText.Get(key);
        }
        else
        {
            Log.Warning($"LocalizedText on '{GameObject.Path}': no Label beside it; nothing to translate.");
        }
    }
}
