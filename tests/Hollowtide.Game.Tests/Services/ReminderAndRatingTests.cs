/*
 * Checks the reminder that calls a player back after five hours and the prompt that asks for a
 * rating, both of which depend on what survives from one start to the next. Start and Rating each
 * build a fresh game on a SavedValues passed in by the test, so calling them repeatedly plays out
 * successive starts. HandClock supplies the time for reminders, and a recording opener catches the
 * addresses the rating prompt would open.
 */
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Platform;
using Hollowtide.Engine.Platform.Services;
using Hollowtide.Engine.Storage;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Tests.Services;

public sealed class ReminderAndRatingTests
{
    /// <summary>
    /// The offset is zero to match the UTC zone of HandClock. From 09:00 the first reminder is due
    /// at 14:00.
    /// </summary>
    private static readonly DateTimeOffset s_monday = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);

    /// <summary>A clock the test moves by hand.</summary>
    private sealed class HandClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// Time stands still unless a test sets this, so frames stepped within a start do not move
        /// a fire time.
        /// </summary>
        public DateTimeOffset Now { get; set; } = now;

        /// <summary>
        /// Pinned to UTC so that results do not depend on the zone of the machine running the
        /// tests.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>One start of the game on the saved values kept between starts; it runs its first frames.</summary>
    private static GameFixture Start(SavedValues saved, HandClock clock, int lang = 0, Action<GameFixture>? spawn = null)
    {
        var game = new GameFixture();
        game.Runtime.SavedValues = saved;
        // The saved values and the reminder service are replaced before anything is spawned, so
        // the components work with the shared store and the hand clock from their first frame.
        game.Runtime.Services.Set<IReminderService>(new SavedReminderService(saved, clock, game.Runtime.Log));
        // Written on each start, so a call that leaves out lang goes back to English even if an
        // earlier start used another language.
        saved.SetInt("Lang", lang);
        game.Spawn<MobileNotifications>("Notifications");
        // Extra objects join before the first step, so they share their first frames with the
        // component that schedules the next reminder.
        spawn?.Invoke(game);
        game.Step(2);
        return game;
    }

    [Theory]
    [InlineData(0, "Survive the Undead Horde! Zombies approach!", "He is lying... - Your friendly Zombie")]
    [InlineData(2, "Survivez a la Horde de Zombies! Les zombies approchent!", "Il ment... - Votre zombie amical")]
    [InlineData(3, "Sobreviva à Horda de Zumbis! Eles estão vindo!", "Ele está mentindo... - Seu amigo zumbi")]
    public void A_start_schedules_the_reminder_in_the_players_language_on_the_reminder_channel(int lang, string title, string text)
    {
        var clock = new HandClock(s_monday);
        var game = Start(SavedValues.InMemory(), clock, lang);
        var reminders = AdServices.Reminders(game.Runtime);

        Assert.Equal(new ReminderChannel("channel_id", "Hollowtide", "Reminder notifications", 4), reminders.Channels["channel_id"]);
        Assert.Equal([new Reminder(title, text, s_monday.AddHours(5))], reminders.Pending);
    }

    [Fact]
    public void Two_starts_within_five_hours_leave_one_reminder_due_five_hours_after_the_second()
    {
        var saved = SavedValues.InMemory();
        var clock = new HandClock(s_monday);
        Start(saved, clock);
        // 12:00 is still before the first reminder's 14:00, so the second start must replace it:
        // one reminder remains, due at 17:00, which is eight hours after the first start.
        clock.Now = s_monday.AddHours(3);

        var second = Start(saved, clock);

        var pending = AdServices.Reminders(second.Runtime).Pending;
        Assert.Equal(s_monday.AddHours(8), Assert.Single(pending).FireTime);
        // What the next start reads is what is kept in the saved values, not what this one holds in memory.
        Assert.Single(new SavedReminderService(saved, clock, new Log()).Pending);
    }

    [Fact]
    public void The_first_start_after_the_fire_time_shows_the_reminder_on_the_title_once()
    {
        var saved = SavedValues.InMemory();
        var clock = new HandClock(s_monday);
        Start(saved, clock, lang: 2);
        // 15:00 is one hour past the fire time of 14:00, so the reminder counts as delivered when
        // the next start looks for it.
        clock.Now = s_monday.AddHours(6);

        static void Title(GameFixture game) => game.Spawn<ReminderBanner>("Title", b =>
        {
            b.banner = game.Runtime.CreateObject("Banner");
            b.titleTxt = game.Runtime.CreateObject("Title").AddComponent<Engine.Widgets.Label>();
            b.bodyTxt = game.Runtime.CreateObject("Text").AddComponent<Engine.Widgets.Label>();
        });

        var late = Start(saved, clock, lang: 2, spawn: Title);
        var banner = late.Runtime.FindObjectOfType<ReminderBanner>()!;
        Assert.True(banner.banner!.ActiveSelf);
        Assert.Equal(("Survivez a la Horde de Zombies! Les zombies approchent!", "Il ment... - Votre zombie amical"), (banner.titleTxt!.text, banner.bodyTxt!.text));
        // The same start schedules the next one.
        Assert.Equal(s_monday.AddHours(11), Assert.Single(AdServices.Reminders(late.Runtime).Pending).FireTime);

        // 16:00 is before the new reminder's 20:00, and the old one has been shown already, so
        // this start has nothing to put on the title.
        clock.Now = s_monday.AddHours(7);
        var again = Start(saved, clock, spawn: Title);
        Assert.False(again.Runtime.FindObjectOfType<ReminderBanner>(includeInactive: true)!.banner!.ActiveSelf);
    }

    [Fact]
    public void An_unknown_language_logs_an_error_and_sends_no_empty_reminder()
    {
        var game = Start(SavedValues.InMemory(), new HandClock(s_monday));
        var notifications = game.Runtime.FindObjectOfType<MobileNotifications>()!;

        // The start has already scheduled the English reminder. The value 7 matches no supported
        // language, and the call must leave that one reminder in place without adding a blank one.
        notifications.DisplayNotification((MobileNotifications.Language)7);

        Assert.True(game.LogLines.Contains(LogLevel.Error, "Unsupported language."));
        Assert.Equal("Survive the Undead Horde! Zombies approach!", Assert.Single(AdServices.Reminders(game.Runtime).Pending).Title);
    }

    private static RateScript Rating(SavedValues saved, RecordingUrlOpener opener, string storeLink = "https://store.example/hollowtide")
    {
        var game = new GameFixture();
        game.Runtime.SavedValues = saved;
        // The recording opener keeps the addresses in a list, so a test can check them without a
        // browser being opened.
        game.Runtime.Application = new Application(game.Runtime.Log, opener, "");
        var rate = game.Spawn<RateScript>("Rate", r => (r.ratePanel, r.storeLink) = (game.Runtime.CreateObject("Panel"), storeLink));
        game.Step();
        // A second visit of the menu in the same run is not a start.
        game.Spawn<RateScript>("Rate again", r => r.ratePanel = game.Runtime.CreateObject("Panel 2"));
        game.Step();
        return rate;
    }

    [Fact]
    public void The_rating_prompt_opens_on_every_fourth_start_until_the_player_rates()
    {
        var saved = SavedValues.InMemory();
        var opener = new RecordingUrlOpener();
        var opened = new List<int>();
        // The count grows by one per start: it reaches 4 on start 4, the prompt opens and the
        // count returns to 0, and the same round ends on start 8.
        for (var start = 1; start <= 8; start++)
        {
            var rate = Rating(saved, opener);
            if (rate.ratePanel!.ActiveSelf)
            {
                opened.Add(start);
                Assert.Equal(0, saved.GetInt(RateScript.GamesPlayedKey));
                rate.LaterBtn();
            }
        }

        Assert.Equal([4, 8], opened);

        // Three starts already counted make the next one the fourth, so the prompt is due at once.
        saved.SetInt(RateScript.GamesPlayedKey, 3);
        var prompt = Rating(saved, opener);
        prompt.RateBtn();
        Assert.Equal(["https://store.example/hollowtide"], opener.Opened);
        Assert.False(prompt.ratePanel!.ActiveSelf);
        // Eight starts span two full rounds of four, so a prompt that was only postponed by rating
        // would show up here.
        for (var start = 0; start < 8; start++)
        {
            Assert.False(Rating(saved, opener).ratePanel!.ActiveSelf);
        }
    }

    [Fact]
    public void Rate_opens_only_a_web_address_and_without_a_store_address_the_prompt_never_opens()
    {
        var saved = SavedValues.InMemory();
        saved.SetInt(RateScript.GamesPlayedKey, 3);
        var opener = new RecordingUrlOpener();
        Assert.False(Rating(saved, opener, storeLink: "").ratePanel!.ActiveSelf);

        // Set again so that this start is also a fourth one, whatever count the previous start
        // left behind.
        saved.SetInt(RateScript.GamesPlayedKey, 3);
        // This address is not empty, so only its scheme can keep it from the opener.
        Rating(saved, opener, storeLink: "file:///etc/passwd").RateBtn();
        Assert.Empty(opener.Opened);
    }
}
