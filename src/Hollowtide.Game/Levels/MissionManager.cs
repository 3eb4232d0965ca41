using System.Collections;
using System.Globalization;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Helpers;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Levels;

/// <summary>
/// The mission panel's words and the helicopter countdown. When the level opens it writes the mission's
/// title and description in the player's language, and for a timed mission sends the helicopter away and
/// counts down, one step per second of play, until it comes back.
/// </summary>
public sealed class MissionManager : Behaviour, ILanguageListener
{
    /// <summary>The mission title.</summary>
    public Label? missionTxt;

    /// <summary>The mission description.</summary>
    public Label? missionInformation;

    /// <summary>The countdown's number.</summary>
    public Label? timerTxt;

    /// <summary>The countdown's panel, hidden when the helicopter waits from the start.</summary>
    public GameObject? TimerObj;

    /// <summary>The level's mission, taken when the manager starts.</summary>
    [RuntimeState]
    public Mission currentMission = new();

    private readonly WaitForSeconds _second = new(1f);

    /// <summary>The translation for <paramref name="lang"/> 1, 2 or 3; <paramref name="defaultText"/> for any other value.</summary>
    public static string GetMissionText(string defaultText, int lang, string spanishTranslation, string frenchTranslation, string portugueseTranslation) =>
        GameLanguage.Pick(defaultText, lang, spanishTranslation, frenchTranslation, portugueseTranslation);

    public void SetEnglishMissionInformation() => SetDescription(GameLanguage.English);

    public void SetSpanishMissionInformation() => SetDescription(GameLanguage.Spanish);

    public void SetFrenchMissionInformation() => SetDescription(GameLanguage.French);

    public void SetPortugueseMissionInformation() => SetDescription(GameLanguage.Portuguese);

    /// <summary>Writes the mission's title in <paramref name="lang"/>.</summary>
    public void SetMissionTexts(int lang)
    {
        if (missionTxt is not null)
        {
            missionTxt.text = MissionTexts.Title(currentMission.missionType, lang);
        }
    }

    /// <summary>
    /// The countdown: sends the helicopter away, then writes the time left and takes one off for every second
    /// of play; it stands still while the level is not being played. The helicopter comes back in the step
    /// that writes zero or less.
    /// </summary>
    public IEnumerator TimerCo(float timer)
    {
        var helicopter = Helicopter();
        helicopter?.Hide();
        while (true)
        {
            if (timerTxt is not null)
            {
                timerTxt.text = timer == MathF.Floor(timer) && NumberText.Of((int)timer) is { } ready ? ready : timer.ToString(CultureInfo.InvariantCulture);
            }

            if (timer <= 0f)
            {
                helicopter?.Show();
                yield break;
            }

            while (GameManager.Instance is not { State: GameState.Playing })
            {
                yield return null;
            }

            yield return _second;
            timer -= 1f;
        }
    }

    protected override void Start()
    {
        var level = LevelWave.Instance;
        if (level is null)
        {
            Log.Warning($"MissionManager on '{GameObject.Path}': no level in the scene (LevelWave); showing the default mission.");
        }

        currentMission = level?.mission ?? new Mission();
        var lang = GameLanguage.Current;

        if (currentMission.showHelicopter == SHOW_HELICOPTER.Timer)
        {
            StartRoutine(TimerCo(currentMission.timer));
        }
        else
        {
            TimerObj?.SetActive(false);
        }

        ShowTexts(lang);
    }

    public void OnLanguageChanged() => ShowTexts(GameLanguage.Current);

    // The level's own description is a string-table key, or a text shown as it is.
    private void ShowTexts(int lang)
    {
        var ownText = LevelWave.Instance?.missionInformation;
        if (string.IsNullOrEmpty(ownText))
        {
            SetDescription(lang);
        }
        else if (missionInformation is not null)
        {
            missionInformation.text = GameText.Has(ownText) ? GameText.Get(ownText, lang) : ownText;
        }

        SetMissionTexts(lang);
    }

    private void SetDescription(int lang)
    {
        if (missionInformation is not null)
        {
            missionInformation.text = MissionTexts.Description(currentMission.missionType, lang);
        }
    }

    private HellicopterFinishPoint? Helicopter()
    {
        var helicopter = HellicopterFinishPoint.Instance;
        if (helicopter is null)
        {
            Log.Warning($"MissionManager on '{GameObject.Path}': a timed mission but no helicopter in the level; the countdown runs without one.");
        }

        return helicopter;
    }
}
