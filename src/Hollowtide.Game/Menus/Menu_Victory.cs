using System.Collections;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;

namespace Hollowtide.Game.Menus;

#pragma warning disable IDE1006 // The victory panel keeps the game's established name.

/// <summary>
/// The victory panel: records the level's stars as it first shows, lights them, and reveals its buttons
/// half a second later; "next level" only where a level was placed and another follows it, and after the
/// last level the button to the campaign-complete screen in its place.
/// </summary>
public sealed class Menu_Victory : Behaviour
{
    /// <summary>Seconds before the buttons show.</summary>
    public const float ButtonDelay = 0.5f;

    public GameObject? Menu;
    public GameObject? Restart;
    public GameObject? Next;

    /// <summary>Shown in place of <see cref="Next"/> after the last level: opens the campaign-complete screen.</summary>
    public GameObject? Complete;

    /// <summary>The star images, first to last; the first <c>levelStarGot</c> of them are lit.</summary>
    public Image[] stars = [];

    public string starOn = "ui/star/on";
    public string starOff = "ui/star/off";

    protected override void Awake()
    {
        Menu?.SetActive(false);
        Restart?.SetActive(false);
        Next?.SetActive(false);
        Complete?.SetActive(false);
    }

    protected override void Start() => StartRoutine(ShowCo());

    private IEnumerator ShowCo()
    {
        SoundManager.PlaySfx(SoundManager.Instance?.soundVictoryPanel);
        var got = GameManager.Instance?.levelStarGot ?? 0;
        GlobalValue.LevelStar(GlobalValue.levelPlaying, got);
        for (var i = 0; i < stars.Length; i++)
        {
            if (stars[i] is { } star)
            {
                star.sprite = i < got ? starOn : starOff;
            }
        }

        yield return new WaitForSeconds(ButtonDelay);
        Menu?.SetActive(true);
        Restart?.SetActive(true);
        var last = GlobalValue.levelPlaying >= LevelManager.LastLevel(Runtime);
        Next?.SetActive(LevelWave.Instance is not null && !last);
        Complete?.SetActive(LevelWave.Instance is not null && last);
    }
}
