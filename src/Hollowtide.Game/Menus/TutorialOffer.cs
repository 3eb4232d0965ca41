using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Menus;

/// <summary>
/// Offers the tutorial once on a fresh save: the first time the home screen shows with no level passed
/// and no tutorial offered before, its panel asks whether to play it. Showing it stores the offer, so it
/// never asks again, whatever the answer.
/// </summary>
public sealed class TutorialOffer : Behaviour
{
    /// <summary>The question: a shade over the menu and its box with the two answers.</summary>
    public GameObject? panel;

    /// <summary>The title screen; the question waits until it is gone.</summary>
    public GameObject? titleScreen;

    /// <summary>True on a save that has passed no level and was never offered the tutorial.</summary>
    public bool IsFreshSave =>
        GlobalValue.LevelPass == 0 && SavedValues.GetInt(TutorialGuide.OfferedKey, 0) == 0 && SavedValues.GetInt(TutorialGuide.DoneKey, 0) == 0;

    /// <summary>The "not now" answer.</summary>
    public void Decline()
    {
        SoundManager.Click();
        panel?.SetActive(false);
    }

    protected override void Awake() => panel?.SetActive(false);

    protected override void Update()
    {
        if (panel is null || panel.ActiveSelf || titleScreen is { ActiveInHierarchy: true } || !IsFreshSave)
        {
            return;
        }

        SavedValues.SetInt(TutorialGuide.OfferedKey, 1);
        panel.SetActive(true);
    }
}
