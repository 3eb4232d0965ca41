using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Core;

/// <summary>The progress reset of a menu screen: lock the levels again, or erase every saved value.</summary>
public sealed class ResetData : Behaviour
{
    private SoundManager? _soundManager;

    /// <summary>Locks every level but the first; coins, stars, items and guns stay.</summary>
    public void Reset()
    {
        _soundManager?.ClickBut();
        GlobalValue.isNewGame = false;
        GlobalValue.LevelPass = 0;
    }

    /// <summary>Erases every saved value, then loads the screen again in the background.</summary>
    public void ResetGame()
    {
        _soundManager?.ClickBut();
        GlobalValue.DeleteAll();
        Scenes.LoadSceneAsync(Scenes.ActiveScene.Name);
    }

    protected override void Start() => _soundManager = FindObjectOfType<SoundManager>();
}
