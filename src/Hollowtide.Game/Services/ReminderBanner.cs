using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Game.Services;

/// <summary>
/// The title screen's banner for a reminder that fired while the game was closed: its title and text,
/// shown once, on the first start after its fire time.
/// </summary>
public sealed class ReminderBanner : Behaviour
{
    public GameObject? banner;

    public Label? titleTxt;

    public Label? bodyTxt;

    protected override void Awake()
    {
        var arrived = AdServices.Reminders(Runtime).TakeArrived();
        banner?.SetActive(arrived.Count > 0);
        if (arrived.Count == 0)
        {
            return;
        }

        // Only the latest matters: each start replaces the one before.
        var reminder = arrived[^1];
        if (titleTxt is not null)
        {
            titleTxt.text = reminder.Title;
        }

        if (bodyTxt is not null)
        {
            bodyTxt.text = reminder.Text;
        }
    }

    /// <summary>The banner's close button.</summary>
    public void Close() => banner?.SetActive(false);
}
