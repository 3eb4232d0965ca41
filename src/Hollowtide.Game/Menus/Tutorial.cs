using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Menus;

/// <summary>
/// The first-shot hint of a level: it fades in a few seconds into play and goes for good once the player
/// has fired. The player's shots are rays, so "fired" is the player's shot count, checked every tenth of
/// a second. The delay counts from the start of play, not from the mission panel before it.
/// </summary>
public sealed class Tutorial : Behaviour
{
    /// <summary>Seconds of play before the hint shows.</summary>
    public float delayShow = 3f;

    /// <summary>The hint's alpha group.</summary>
    public CanvasGroup? canvasG;

    /// <summary>The hint's text, kept in the words of the controls in use; none leaves the text as authored.</summary>
    public Label? hintText;

    private bool _scheduled;
    private DeviceInUse? _device;

    /// <summary>Every tenth of a second: the hint goes once the player has fired, and its delay starts with play.</summary>
    public void CheckFireOrNot()
    {
        if (GameManager.Instance is not { } game)
        {
            return;
        }

        if (game.Player is { ShotsFired: > 0 })
        {
            CancelInvoke();
            GameObject.SetActive(false);
            return;
        }

        if (!_scheduled && game.State == GameState.Playing)
        {
            _scheduled = true;
            Invoke(nameof(ShowTutorial), delayShow);
        }
    }

    public void ShowTutorial()
    {
        if (canvasG is not null)
        {
            canvasG.Alpha = 1f;
        }
    }

    protected override void Start()
    {
        _device = DeviceInUse.Of(Runtime);
        if (canvasG is not null)
        {
            canvasG.Alpha = 0f;
        }

        InvokeRepeating(nameof(CheckFireOrNot), 0f, 0.1f);
    }

    protected override void Update()
    {
        if (hintText is not null && _device is not null)
        {
            hintText.text = TutorialPrompts.FirstShot(_device.Current, GameLanguage.Current);
        }
    }
}
