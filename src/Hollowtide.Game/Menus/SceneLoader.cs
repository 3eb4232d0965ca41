using System.Collections;
using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Menus;

/// <summary>The bare start-scene loader: waits 2 s of game time, then loads build index 1 at once.</summary>
public sealed class SceneLoader : Behaviour
{
    protected override void Start() => StartRoutine(LoadAfterDelay());

    private IEnumerator LoadAfterDelay()
    {
        yield return new WaitForSeconds(2f);
        Scenes.LoadScene(1);
    }
}
