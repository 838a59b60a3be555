namespace Engine;

/// <summary>Where <see cref="DesktopNotifier"/> puts a notification that fell due: the desktop's pop-ups, or a test's list.</summary>
public interface INotificationDisplay
{
    /// <summary>Shows it without blocking the frame; a display that cannot show it drops it quietly.</summary>
    void Show(ScheduledNotification notification);
}
