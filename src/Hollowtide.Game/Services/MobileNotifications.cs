using Hollowtide.Engine.Core;
using Hollowtide.Engine.Platform.Services;

namespace Hollowtide.Game.Services;

/// <summary>
/// Schedules one reminder, in the player's language, five hours after each start of the game: a reminder of
/// an earlier start is replaced, so one is ever pending and it fires only after five hours without a start.
/// </summary>
public sealed class MobileNotifications : Behaviour
{
    /// <summary>The reminder's languages, numbered as the saved language.</summary>
    public enum Language
    {
        English = 0,
        Spanish = 1,
        French = 2,
        Portuguese = 3,
    }

    public const string ChannelId = "channel_id";

    /// <summary>The reminder channel, registered on each start; importance 4 is the services' "high".</summary>
    public static readonly ReminderChannel Channel = new(ChannelId, "Hollowtide", "Reminder notifications", 4);

    /// <summary>How long after a start the reminder fires.</summary>
    public static readonly TimeSpan Delay = TimeSpan.FromHours(5);

    public void DisplayNotification(Language language)
    {
        var reminders = AdServices.Reminders(Runtime);
        reminders.RegisterChannel(Channel);
        var fireTime = reminders.Now + Delay;
        if (ServiceTexts.Reminder((int)language) is not var (title, text))
        {
            // A reminder with no words would only puzzle the player; the one pending stays.
            Log.Error("Unsupported language.");
            return;
        }

        var reminder = new Reminder(title, text, fireTime);
        var id = reminders.Send(reminder, ChannelId);
        if (reminders.GetStatus(id) == ReminderStatus.Scheduled)
        {
            // Clears the reminders of earlier starts, this one with them, and sends it again alone.
            reminders.CancelAll();
            reminders.Send(reminder, ChannelId);
        }
    }

    protected override void Start()
    {
        AdServices.Reminders(Runtime).CancelAllDisplayed();
        var lang = GameLanguage.Current;
        DisplayNotification(lang is >= 0 and <= 3 ? (Language)lang : Language.English);
    }
}
