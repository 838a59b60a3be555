using Engine;
using Pellomar.Notification.Models;

namespace Pellomar.Notification;

/// <summary>
/// The game's reminder notifications on its one channel, named after the product. Every operation first
/// makes sure the channel exists; results and failures of the notification library are not examined.
/// </summary>
public static class NotificationService
{
    private static readonly int[] ShortDays = [1, 3, 7];
    private static readonly int[] LongDays = [3, 7, 30];
    private static readonly int[] MixedDays = [1, 3, 7, 14, 30];

    public static void CreateFromStrategy(NotificationStrategy notificationStrategy)
    {
        // One change to the stored schedule, written once, rather than a write for each step.
        Runtime.RequireCurrent().Notifications.Batch(() =>
        {
            EnsureChannel();
            if (notificationStrategy.CancelExisting) CancelAll();
            var clock = Runtime.RequireCurrent().WallClock;
            foreach (var days in DaysOf(notificationStrategy.Type))
            {
                // Now is read anew for each one, as each is scheduled on its own.
                CreateNotification(notificationStrategy.Title, notificationStrategy.Text, clock.Now.AddDays(days));
            }
        });
    }

    /// <param name="sendTime">Local date and time at which it fires.</param>
    public static void CreateNotification(string? title, string? text, DateTimeOffset sendTime)
    {
        var channel = EnsureChannel();
        // Every other option keeps its zero value: no icon, style, group, repeat or timestamp of its own.
        var notification = new ScheduledNotification { Title = title, Text = text, FireTime = sendTime };
        Runtime.RequireCurrent().Notifications.Schedule(notification, channel.Id);
    }

    /// <summary>Cancels every notification of the game, scheduled or already shown.</summary>
    public static void CancelAll()
    {
        EnsureChannel();
        Runtime.RequireCurrent().Notifications.CancelAll();
    }

    private static int[] DaysOf(NotificationStrategyTypes type) => type switch
    {
        NotificationStrategyTypes.SHORT => ShortDays,
        NotificationStrategyTypes.LONG => LongDays,
        NotificationStrategyTypes.MIXED => MixedDays,
        _ => [],
    };

    /// <summary>Registers the channel unless one with exactly its id is there; a registered one is left as it is.</summary>
    private static NotificationChannel EnsureChannel()
    {
        var channel = GetAndroidChannel();
        var notifications = Runtime.RequireCurrent().Notifications;
        foreach (var registered in notifications.GetNotificationChannels())
        {
            if (string.Equals(registered.Id, channel.Id, StringComparison.Ordinal)) return channel;
        }
        notifications.RegisterNotificationChannel(channel);
        return channel;
    }

    private static NotificationChannel GetAndroidChannel()
    {
        var name = Runtime.RequireCurrent().ProductName;
        return new NotificationChannel
        {
            Id = name.ToLowerInvariant() + "channel",
            Name = name + "Channel",
            Description = name + " notifications",
            Importance = NotificationChannel.DefaultImportance,
            LockScreenVisibility = NotificationChannel.PrivateVisibility,
            CanBypassDnd = false,
            CanShowBadge = false,
            EnableLights = false,
            EnableVibration = false,
            VibrationPattern = null,
        };
    }
}
