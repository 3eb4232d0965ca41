using System.Collections;
using System.Globalization;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Levels;

/// <summary>
/// The speed button of a level: toggles the game between normal speed and <see cref="timeSpeedUp"/>, with a
/// marker that blinks in game time while fast, and points itself out with a hint in each level until it is
/// first used; the hint goes again after <see cref="HelperSeconds"/>. It does
/// nothing while the game is paused, and falls back to normal speed when the level's end sets the time
/// scale to 1.
/// </summary>
public sealed class IncreaseGameSpeed : Behaviour, ILanguageListener
{
    /// <summary>Seconds of play after which the hint shows, unless the button was ever used.</summary>
    public const float HelperDelay = 10f;

    /// <summary>Game seconds the hint stays up.</summary>
    public const float HelperSeconds = 6f;

    public float timeSpeedUp = 2f;

    /// <summary>The blinking marker of the fast mode.</summary>
    public GameObject? blinkingObj;

    public Label? speedTxt;

    /// <summary>The hint that points the button out.</summary>
    public GameObject? helperObj;

    private readonly WaitForSeconds _blinkOn = new(0.8f);
    private readonly WaitForSeconds _blinkOff = new(0.2f);
    private Routine? _blinking;

    /// <summary>True while the game runs at <see cref="timeSpeedUp"/>.</summary>
    public bool IsFast => _blinking is not null;

    /// <summary>The button.</summary>
    public void ChangeSpeed()
    {
        // A pause holds the time scale at 0 and puts the old one back on resume: a press now would be lost or would undo the pause.
        if (Time.TimeScale == 0f || GameManager.Instance?.State == GameState.Pause)
        {
            return;
        }

        SoundManager.Click();
        if (Time.TimeScale == 1f)
        {
            Time.TimeScale = timeSpeedUp;
            _blinking = StartRoutine(BlinkCo());
        }
        else
        {
            Slow();
        }

        ShowSpeed();
        SavedValues.SetInt(SavedKeys.IncreaseGameSpeedDontShowAgain, 1);
        helperObj?.SetActive(false);
    }

    public void ShowHelper()
    {
        if (SavedValues.GetInt(SavedKeys.IncreaseGameSpeedDontShowAgain, 0) == 0)
        {
            helperObj?.SetActive(true);
            Invoke(nameof(HideHelper), HelperSeconds);
        }
    }

    public void HideHelper() => helperObj?.SetActive(false);

    public void OnLanguageChanged() => ShowSpeed();

    protected override void Start()
    {
        ShowSpeed();
        helperObj?.SetActive(false);
        Invoke(nameof(ShowHelper), HelperDelay);
    }

    protected override void Update()
    {
        // The level's end and a restart set the time scale to 1: the button follows.
        if (IsFast && Time.TimeScale == 1f)
        {
            Slow();
            ShowSpeed();
        }
    }

    private void Slow()
    {
        blinkingObj?.SetActive(true);
        Time.TimeScale = 1f;
        StopRoutine(_blinking);
        _blinking = null;
    }

    private void ShowSpeed()
    {
        if (speedTxt is not null)
        {
            speedTxt.text = GameText.Format("hud.speed", IsFast ? timeSpeedUp.ToString(CultureInfo.InvariantCulture) : "1");
        }
    }

    // Game-time waits: the blink runs faster while the game is sped up.
    private IEnumerator BlinkCo()
    {
        while (true)
        {
            blinkingObj?.SetActive(true);
            yield return _blinkOn;
            blinkingObj?.SetActive(false);
            yield return _blinkOff;
        }
    }
}
