using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Game.Services;

/// <summary>A fixed screen text in the player's language, set on the label beside it when it wakes.</summary>
public sealed class LocalizedText : Behaviour
{
    public string english = "";

    /// <summary>Empty falls back to <see cref="english"/>, as do the other languages.</summary>
    public string spanish = "";

    public string french = "";

    public string portuguese = "";

    /// <summary>The text for <paramref name="lang"/>; English where the language has none.</summary>
    public string TextFor(int lang)
    {
        var text = GameLanguage.Pick(english, lang, spanish, french, portuguese);
        return text.Length > 0 ? text : english;
    }

    protected override void Awake() => Apply();

    /// <summary>Writes the text in the saved language; the settings call it again when the language changes.</summary>
    public void Apply()
    {
        if (GetComponent<Label>() is { } label)
        {
            label.text = TextFor(GameLanguage.Current);
        }
        else
        {
            Log.Warning($"LocalizedText on '{GameObject.Path}': no Label beside it; nothing to translate.");
        }
    }
}
