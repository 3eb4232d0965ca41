namespace Hollowtide.Engine.Platform.Services;

/// <summary>A channel local reminders are sent on; importance uses the mobile services' scale (4 is high).</summary>
public sealed record ReminderChannel(string Id, string Name, string Description, int Importance);

/// <summary>A local reminder: its title and text, and the local time it fires at.</summary>
public sealed record Reminder(string Title, string Text, DateTimeOffset FireTime);

/// <summary>Where a sent reminder stands.</summary>
public enum ReminderStatus
{
    /// <summary>No such reminder (cancelled, or never sent).</summary>
    Unknown,

    /// <summary>Waiting for its fire time.</summary>
    Scheduled,

    /// <summary>Its fire time has passed and it was shown.</summary>
    Delivered,
}

/// <summary>
/// Local reminder notifications: channels, reminders scheduled for a time, their status and cancellation.
/// A reminder whose time came while the game was closed is handed over once through <see cref="TakeArrived"/>.
/// </summary>
public interface IReminderService
{
    /// <summary>The local time now, as the service reads it.</summary>
    DateTimeOffset Now { get; }

    /// <summary>The channels registered, by identifier.</summary>
    IReadOnlyDictionary<string, ReminderChannel> Channels { get; }

    /// <summary>The reminders waiting for their fire time, in the order sent.</summary>
    IReadOnlyList<Reminder> Pending { get; }

    void RegisterChannel(ReminderChannel channel);

    /// <summary>Sends <paramref name="reminder"/> on the channel; returns its identifier, or −1 for a channel not registered.</summary>
    int Send(Reminder reminder, string channelId);

    ReminderStatus GetStatus(int id);

    /// <summary>Takes away the delivered reminders still on display.</summary>
    void CancelAllDisplayed();

    /// <summary>Cancels every reminder of the game, scheduled or delivered.</summary>
    void CancelAll();

    /// <summary>The reminders that fired since the game last ran, each handed over once.</summary>
    IReadOnlyList<Reminder> TakeArrived();
}
