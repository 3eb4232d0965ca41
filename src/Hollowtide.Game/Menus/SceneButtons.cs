using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Menus;

/// <summary>Operations for plain menu buttons: open a scene by name, or quit the game.</summary>
public sealed class SceneButtons : Behaviour
{
    public void Open(string sceneName) => Scenes.LoadScene(sceneName);

    public void Quit() => Application.Quit();
}
