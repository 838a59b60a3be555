namespace Engine;

/// <summary>The contents of notifications.json as it is written.</summary>
internal sealed class NotificationFile
{
    public const int CurrentVersion = 1;

    public int Version { get; set; }

    /// <summary>The id the next scheduled notification gets; ids are never reused within a file.</summary>
    public int NextId { get; set; } = 1;

    public List<NotificationChannel> Channels { get; set; } = new();
    public List<ScheduledNotification> Notifications { get; set; } = new();
}
