/*
 * Checks that reminders and channels survive from one SavedReminderService to the next through a
 * shared in-memory SavedValues, which plays the part of the saved file. Time comes from a fixed
 * clock, so a later run is simulated by building a second service with a later clock over the same
 * values. A second test starts from a broken record and checks that the service still saves.
 */
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Platform.Services;
using Hollowtide.Engine.Storage;

namespace Hollowtide.Engine.Tests.Platform;

public sealed class SavedReminderServiceTests
{
    /// <summary>
    /// The local zone is pinned to UTC so that results do not vary with the machine's time zone.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => now;
    }

    private static readonly DateTimeOffset s_noon = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Reminders_outlive_the_run_with_their_text_and_status_and_one_whose_time_came_arrives_once()
    {
        var saved = SavedValues.InMemory();
        var first = new SavedReminderService(saved, new FixedClock(s_noon), new Log());
        // Channel "none" has not been registered, so Send answers -1 and schedules nothing.
        Assert.Equal(-1, first.Send(new Reminder("t", "x", s_noon.AddHours(1)), "none"));
        first.RegisterChannel(new ReminderChannel("c", "Name", "About", 4));
        var soon = first.Send(new Reminder("Soon", "ça arrive", s_noon.AddHours(1)), "c");
        var later = first.Send(new Reminder("Later", "x", s_noon.AddHours(9)), "c");
        Assert.Equal(ReminderStatus.Scheduled, first.GetStatus(soon));
        Assert.Empty(first.TakeArrived());

        // The second run starts at 14:00: the 13:00 reminder has come due and the 21:00 one has
        // not.
        var next = new SavedReminderService(saved, new FixedClock(s_noon.AddHours(2)), new Log());

        Assert.Equal(new ReminderChannel("c", "Name", "About", 4), next.Channels["c"]);
        Assert.Equal((ReminderStatus.Delivered, ReminderStatus.Scheduled), (next.GetStatus(soon), next.GetStatus(later)));
        // Taking arrived reminders empties the list, so the second call returns nothing even
        // though the status stays Delivered.
        Assert.Equal([new Reminder("Soon", "ça arrive", s_noon.AddHours(1))], next.TakeArrived());
        Assert.Empty(next.TakeArrived());
        // Clearing displayed reminders forgets the delivered one, whose status becomes Unknown,
        // and leaves the scheduled one pending.
        next.CancelAllDisplayed();
        Assert.Equal((ReminderStatus.Unknown, "Later"), (next.GetStatus(soon), Assert.Single(next.Pending).Title));
    }

    [Fact]
    public void A_damaged_record_is_dropped_with_a_warning_and_the_service_works_on()
    {
        var saved = SavedValues.InMemory();
        // The JSON stops in the middle of an object, as after an interrupted write, so it cannot
        // be parsed.
        saved.SetString(SavedReminderService.RemindersKey, "[{\"id\": 1, \"title\": ");
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);

        var reminders = new SavedReminderService(saved, new FixedClock(s_noon), log);
        reminders.RegisterChannel(new ReminderChannel("c", "Name", "About", 4));
        reminders.Send(new Reminder("t", "x", s_noon.AddHours(5)), "c");

        Assert.Single(capture.Warnings);
        // A fresh service reading the same values finds the new reminder, which proves that the
        // damaged text was replaced by a readable record.
        Assert.Single(new SavedReminderService(saved, new FixedClock(s_noon), new Log()).Pending);
    }
}
