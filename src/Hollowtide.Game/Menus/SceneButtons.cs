using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Menus;

/// <summary>Operations for plain menu buttons: open a scene by name, play a level, or quit the game.</summary>
public sealed class SceneButtons : Behaviour
{
    /// <summary>The scene every level is played in.</summary>
    public string levelScene = "Playing";

    public void Open(string sceneName) => Scenes.LoadScene(sceneName);

    /// <summary>Plays level <paramref name="level"/> as the world map would: with the guns owned from the start.</summary>
    public void PlayLevel(int level)
    {
        StartingGuns.PickWhereEmpty(Runtime);
        GlobalValue.levelPlaying = level;
        Scenes.LoadScene(levelScene);
    }

    public void Quit() => Application.Quit();
}
