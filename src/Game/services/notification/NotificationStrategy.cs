namespace Pellomar.Notification.Models;

/// <summary>A request for reminders: the plan, and the title and text of every notification of it.</summary>
public class NotificationStrategy
{
    public NotificationStrategyTypes Type { get; set; } = NotificationStrategyTypes.SHORT;
    public bool CancelExisting { get; set; } = true;
    public string? Title { get; set; }
    public string? Text { get; set; }
}
