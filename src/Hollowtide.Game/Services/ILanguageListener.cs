namespace Hollowtide.Game.Services;

/// <summary>A component that shows text: it rewrites it when the player picks another language.</summary>
public interface ILanguageListener
{
    void OnLanguageChanged();
}
