using System.Collections;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Helpers;

namespace Hollowtide.Game.Menus;

/// <summary>
/// The start screen: shows itself for <see cref="delay"/> seconds, then loads the next scene in the
/// background behind a progress bar and a percentage.
/// </summary>
public sealed class FlashScene : Behaviour
{
    /// <summary>Build index of the scene to load.</summary>
    public int sceneIndex = 1;

    /// <summary>Seconds the start screen stays before loading begins.</summary>
    public float delay = 2f;

    /// <summary>The loading panel, hidden during the delay.</summary>
    public GameObject? LoadingObj;

    /// <summary>Progress, 0 to 1.</summary>
    public Slider? slider;

    /// <summary>Progress as a percentage, "50%".</summary>
    public Label? progressText;

    private readonly CachedText _percent = new();

    /// <summary>The percentage shown for a load's engine progress, which reaches 0.9 when the scene is built.</summary>
    public static float ShownProgress(float engineProgress) => LoadingProgress.Shown(engineProgress);

    protected override void Awake() => StartRoutine(LoadAsynchronously(sceneIndex));

    private IEnumerator LoadAsynchronously(int index)
    {
        LoadingObj?.SetActive(false);
        yield return new WaitForSeconds(delay);
        LoadingObj?.SetActive(true);

        // An unknown index is logged by the scene manager; the start screen then simply stays.
        var operation = Scenes.LoadSceneAsync(index);
        if (operation is null)
        {
            yield break;
        }

        while (!operation.IsDone)
        {
            LoadingProgress.Show(ShownProgress(operation.Progress), slider, progressText, _percent);
            yield return null;
        }
    }
}
