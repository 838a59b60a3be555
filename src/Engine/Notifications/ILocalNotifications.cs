namespace Engine;

/// <summary>The app's notification channels and scheduled notifications. Main thread only.</summary>
public interface ILocalNotifications
{
    /// <summary>The registered channels, in the order they were first registered.</summary>
    IReadOnlyList<NotificationChannel> GetNotificationChannels();

    /// <summary>Adds the channel, or replaces the registered one with the same id in its place.</summary>
    void RegisterNotificationChannel(NotificationChannel channel);

    /// <summary>Schedules a copy on the channel with a fresh id, not yet shown, and returns that id.</summary>
    int Schedule(ScheduledNotification notification, string channelId);

    /// <summary>The scheduled and shown notifications, in the order they were scheduled.</summary>
    IReadOnlyList<ScheduledNotification> GetNotifications();

    /// <summary>Removes every notification, scheduled or already shown; the channels stay.</summary>
    void CancelAll();

    /// <summary>Adds every notification not yet shown whose fire time lies in [from, now].</summary>
    void CollectDue(DateTimeOffset from, DateTimeOffset now, List<ScheduledNotification> into);

    /// <summary>Records that the notification was shown at <paramref name="now"/>; an unknown id is ignored.</summary>
    void MarkShown(int id, DateTimeOffset now);

    /// <summary>
    /// Makes the changes of <paramref name="changes"/> as one: a store that keeps them in a file writes it
    /// once, when they are done (or have thrown), instead of after each.
    /// </summary>
    void Batch(Action changes) => changes();
}
