namespace Pellomar.Notification.Models;

/// <summary>The reminder plans: which days after now get a notification.</summary>
public enum NotificationStrategyTypes
{
    SHORT = 0,
    LONG = 1,
    MIXED = 2,
}
