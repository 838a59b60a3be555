/*
 * Keeps channels and notifications in two lists that last as long as the instance, with nothing
 * loaded or saved. A channel must be registered before anything is scheduled on it; CollectDue
 * then picks entries by fire time, and MarkShown keeps them out of later collections.
 */
namespace Engine;

/// <summary>
/// Notifications for tests: channels and schedule in memory, by the rules of the file-backed
/// <see cref="LocalNotifications"/> (fresh ids, an unknown channel refused), and a count of cancels.
/// </summary>
public sealed class RecordingNotifications : ILocalNotifications
{
    private readonly List<NotificationChannel> _channels = new();
    private readonly List<ScheduledNotification> _notifications = new();
    private int _nextId = 1;

    /// <summary>
    /// Goes up on every call, even when there was nothing to remove.
    /// </summary>
    public int CancelAllCalls { get; private set; }

    public IReadOnlyList<NotificationChannel> GetNotificationChannels() => _channels.ToArray();

    public void RegisterNotificationChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ArgumentException.ThrowIfNullOrEmpty(channel.Id, nameof(channel));
        int index = _channels.FindIndex(c => string.Equals(c.Id, channel.Id, StringComparison.Ordinal));
        // Replacing in place keeps the order of first registration.
        if (index >= 0) _channels[index] = channel;
        else _channels.Add(channel);
    }

    public int Schedule(ScheduledNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!_channels.Exists(c => string.Equals(c.Id, channelId, StringComparison.Ordinal)))
        {
            throw new ArgumentException($"no notification channel '{channelId}' is registered", nameof(channelId));
        }
        // CancelAll does not reset the counter, so an id from before a cancel never matches a
        // later notification.
        int id = _nextId++;
        _notifications.Add(notification with { Id = id, ChannelId = channelId, Shown = false });
        return id;
    }

    public IReadOnlyList<ScheduledNotification> GetNotifications() => _notifications.ToArray();

    public void CancelAll()
    {
        CancelAllCalls++;
        _notifications.Clear();
    }

    public void CollectDue(DateTimeOffset from, DateTimeOffset now, List<ScheduledNotification> into)
    {
        foreach (var n in _notifications)
        {
            // Both ends count: an entry firing exactly at from or now is due. Matches are
            // appended; the caller clears the list.
            if (!n.Shown && n.FireTime >= from && n.FireTime <= now) into.Add(n);
        }
    }

    /// <summary>Marks it shown; repeating notifications are not modelled here.</summary>
    public void MarkShown(int id, DateTimeOffset now)
    {
        // The entry is swapped for a changed copy, so arrays handed out earlier still show it as
        // not shown.
        int index = _notifications.FindIndex(n => n.Id == id);
        if (index >= 0) _notifications[index] = _notifications[index] with { Shown = true };
    }
}
