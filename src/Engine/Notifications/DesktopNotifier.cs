namespace Engine;

/// <summary>
/// Shows, while the game runs, the notifications that fall due: polled every frame, it looks at the
/// schedule once per <see cref="CheckInterval"/>, hands each notification whose fire time passed since
/// the notifier started to the display, and marks it shown so it is never shown twice. Notifications
/// that fell due before the game started are left alone: the phone would have shown them at their time.
/// Main thread only.
/// </summary>
public sealed class DesktopNotifier : IDisposable
{
    public static readonly TimeSpan CheckInterval = TimeSpan.FromSeconds(1);

    private readonly INotificationDisplay? _display;
    private readonly ILocalNotifications _notifications;
    private readonly Func<DateTimeOffset> _clock;
    private readonly DateTimeOffset _started;
    private readonly List<ScheduledNotification> _due = new();
    private double _nextCheck = double.NegativeInfinity;

    /// <param name="display">Where due notifications go; null shows nothing (no session bus).</param>
    /// <param name="notifications">The schedule to watch.</param>
    /// <param name="clock">The local time.</param>
    public DesktopNotifier(INotificationDisplay? display, ILocalNotifications notifications, Func<DateTimeOffset> clock)
    {
        _display = display;
        _notifications = notifications;
        _clock = clock;
        _started = _clock();
    }

    /// <summary>A notifier on the session bus's notification service, or one that shows nothing without a bus.</summary>
    public static DesktopNotifier ForSessionBus(ILocalNotifications notifications, Func<DateTimeOffset> clock) =>
        new(FreedesktopNotificationDisplay.FromEnvironment(), notifications, clock);

    public INotificationDisplay? Display => _display;

    /// <summary>Closes the display's connection, if it has one.</summary>
    public void Dispose() => (_display as IDisposable)?.Dispose();

    /// <summary>Call every frame with the unscaled time in seconds; between checks it returns at once.</summary>
    public void Poll(double unscaledSeconds)
    {
        if (_display is null || unscaledSeconds < _nextCheck) return;
        _nextCheck = unscaledSeconds + CheckInterval.TotalSeconds;

        var notifications = _notifications;
        var now = _clock();
        _due.Clear();
        notifications.CollectDue(_started, now, _due);
        foreach (var n in _due)
        {
            _display.Show(n);
            notifications.MarkShown(n.Id, now);
        }
        _due.Clear();
    }
}
