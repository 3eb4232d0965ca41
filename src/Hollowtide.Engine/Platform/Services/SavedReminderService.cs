/*
 * Keeps channels and reminders in memory and mirrors them as two JSON arrays in the saved values.
 * The constructor reads both back, marks each scheduled reminder whose time has come as delivered,
 * queues it for TakeArrived, and saves the result. Each later change edits the in-memory
 * collections and then calls Write, which replaces both saved strings. No timer runs: a scheduled
 * reminder that falls due during play stays scheduled until the next construction.
 */
using System.Globalization;
using System.Text.Json;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Storage;

namespace Hollowtide.Engine.Platform.Services;

/// <summary>
/// The reminder service of the desktop, where no notification service exists: channels and reminders
/// are kept in the saved values with their fire time and text. When the game starts, every reminder whose
/// time has come counts as delivered, and is handed over once for the game to show.
/// </summary>
public sealed class SavedReminderService : IReminderService
{
    /// <summary>Saved string: the registered channels.</summary>
    public const string ChannelsKey = "ReminderChannels";

    /// <summary>Saved string: every reminder sent and not cancelled, with its status.</summary>
    public const string RemindersKey = "Reminders";

    /// <summary>Saved integer: the identifier the next reminder gets.</summary>
    public const string NextIdKey = "ReminderNextId";

    private readonly SavedValues _values;
    private readonly TimeProvider _clock;
    private readonly Dictionary<string, ReminderChannel> _channels = new(StringComparer.Ordinal);
    private readonly List<Entry> _entries = [];
    /// <summary>
    /// Held in memory only; filled once by the constructor and emptied by TakeArrived.
    /// </summary>
    private readonly List<Reminder> _arrived = [];

    public SavedReminderService(SavedValues values, TimeProvider clock, Log log)
    {
        _values = values;
        _clock = clock;
        // Read fills the collections as it goes, so a failure halfway leaves partial data; the
        // handler clears both, and the Write below then replaces the damaged record. The
        // identifier counter is left alone.
        try
        {
            Read();
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            // A damaged record costs the reminders, never the start of the game.
            log.Warning($"The saved reminders could not be read ({e.Message}); they are dropped.");
            _channels.Clear();
            _entries.Clear();
        }

        var now = Now;
        foreach (var entry in _entries)
        {
            // Reminders saved as delivered are skipped, so an earlier run's arrivals are not
            // queued again. A fire time equal to now counts as come.
            if (entry.Status == ReminderStatus.Scheduled && entry.Reminder.FireTime <= now)
            {
                entry.Status = ReminderStatus.Delivered;
                _arrived.Add(entry.Reminder);
            }
        }

        // Must follow the loop: without the delivered status on record, the next start would hand
        // the same reminders over again.
        Write();
    }

    public DateTimeOffset Now => _clock.GetLocalNow();

    public IReadOnlyDictionary<string, ReminderChannel> Channels => _channels;

    public IReadOnlyList<Reminder> Pending => [.. _entries.Where(static e => e.Status == ReminderStatus.Scheduled).Select(static e => e.Reminder)];

    public void RegisterChannel(ReminderChannel channel)
    {
        // Registering an identifier again replaces its channel.
        _channels[channel.Id] = channel;
        Write();
    }

    public int Send(Reminder reminder, string channelId)
    {
        if (!_channels.ContainsKey(channelId))
        {
            return -1;
        }

        // The counter moves on with each send and no cancellation resets it, so a cancelled
        // reminder's identifier is not reissued: a counter of 7 returns 7 and stores 8.
        var id = _values.GetInt(NextIdKey, 1);
        _values.SetInt(NextIdKey, id + 1);
        // A reminder already due is recorded as delivered at once but not queued in _arrived, so
        // TakeArrived does not return it.
        _entries.Add(new Entry(id, channelId, reminder) { Status = reminder.FireTime <= Now ? ReminderStatus.Delivered : ReminderStatus.Scheduled });
        Write();
        return id;
    }

    public ReminderStatus GetStatus(int id) => _entries.Find(e => e.Id == id)?.Status ?? ReminderStatus.Unknown;

    public void CancelAllDisplayed()
    {
        // Removed entries report Unknown from GetStatus afterwards.
        _entries.RemoveAll(static e => e.Status == ReminderStatus.Delivered);
        Write();
    }

    public void CancelAll()
    {
        // Channels, the identifier counter and arrivals not yet taken all stay.
        _entries.Clear();
        Write();
    }

    public IReadOnlyList<Reminder> TakeArrived()
    {
        // Copied before the clear, which would otherwise empty the caller's list too.
        Reminder[] arrived = [.. _arrived];
        _arrived.Clear();
        return arrived;
    }

    private void Read()
    {
        var channels = _values.GetString(ChannelsKey);
        if (channels.Length > 0)
        {
            using var document = JsonDocument.Parse(channels);
            foreach (var c in document.RootElement.EnumerateArray())
            {
                var channel = new ReminderChannel(Text(c, "id"), Text(c, "name"), Text(c, "description"), c.GetProperty("importance").GetInt32());
                _channels[channel.Id] = channel;
            }
        }

        var reminders = _values.GetString(RemindersKey);
        if (reminders.Length > 0)
        {
            using var document = JsonDocument.Parse(reminders);
            foreach (var r in document.RootElement.EnumerateArray())
            {
                var fire = DateTimeOffset.Parse(Text(r, "fire"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
                // Any text other than "delivered" reads as scheduled, and the constructor then
                // checks it against the clock.
                var status = Text(r, "status") == "delivered" ? ReminderStatus.Delivered : ReminderStatus.Scheduled;
                _entries.Add(new Entry(r.GetProperty("id").GetInt32(), Text(r, "channel"), new Reminder(Text(r, "title"), Text(r, "text"), fire)) { Status = status });
            }
        }
    }

    /// <summary>
    /// A missing property or a value of the wrong kind throws, which the constructor handles by
    /// dropping everything; a JSON null becomes empty text.
    /// </summary>
    private static string Text(JsonElement element, string name) => element.GetProperty(name).GetString() ?? "";

    private void Write()
    {
        var channels = new MemoryStream();
        // The writer buffers its output, so it must be disposed, and thereby flushed, before the
        // stream is turned into text below.
        using (var json = new Utf8JsonWriter(channels))
        {
            json.WriteStartArray();
            foreach (var channel in _channels.Values)
            {
                json.WriteStartObject();
                json.WriteString("id", channel.Id);
                json.WriteString("name", channel.Name);
                json.WriteString("description", channel.Description);
                json.WriteNumber("importance", channel.Importance);
                json.WriteEndObject();
            }

            json.WriteEndArray();
        }

        var reminders = new MemoryStream();
        using (var json = new Utf8JsonWriter(reminders))
        {
            json.WriteStartArray();
            foreach (var entry in _entries)
            {
                json.WriteStartObject();
                json.WriteNumber("id", entry.Id);
                json.WriteString("channel", entry.ChannelId);
                json.WriteString("title", entry.Reminder.Title);
                json.WriteString("text", entry.Reminder.Text);
                // The round-trip format keeps the offset and full precision, and matches the parse
                // style in Read.
                json.WriteString("fire", entry.Reminder.FireTime.ToString("o", CultureInfo.InvariantCulture));
                json.WriteString("status", entry.Status == ReminderStatus.Delivered ? "delivered" : "scheduled");
                json.WriteEndObject();
            }

            json.WriteEndArray();
        }

        _values.SetString(ChannelsKey, System.Text.Encoding.UTF8.GetString(channels.ToArray()));
        _values.SetString(RemindersKey, System.Text.Encoding.UTF8.GetString(reminders.ToArray()));
    }

    private sealed class Entry(int id, string channelId, Reminder reminder)
    {
        public int Id { get; } = id;

        public string ChannelId { get; } = channelId;

        public Reminder Reminder { get; } = reminder;

        public ReminderStatus Status { get; set; }
    }
}
