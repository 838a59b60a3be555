namespace Engine;

/// <summary>
/// One notification: what it says, when it fires and the phone's display options, which all default to
/// their zero values. <see cref="LocalNotifications.Schedule"/> fills in the id and the channel.
/// </summary>
public sealed record ScheduledNotification
{
    public int Id { get; init; }
    public string ChannelId { get; init; } = "";
    public string? Title { get; init; }
    public string? Text { get; init; }

    /// <summary>Local time with its offset, kept as ISO 8601 text in the file.</summary>
    public DateTimeOffset FireTime { get; init; }

    public string? SmallIcon { get; init; }
    public string? LargeIcon { get; init; }
    public int Style { get; init; }
    public int Number { get; init; }

    /// <summary>Accent colour as 0xAARRGGBB.</summary>
    public uint Color { get; init; }

    public bool ShouldAutoCancel { get; init; }
    public bool UsesStopwatch { get; init; }
    public string? Group { get; init; }
    public bool GroupSummary { get; init; }
    public int GroupAlertBehaviour { get; init; }
    public string? SortKey { get; init; }
    public string? IntentData { get; init; }
    public bool ShowTimestamp { get; init; }
    public DateTimeOffset? CustomTimestamp { get; init; }

    /// <summary>After firing, the notification fires again this long later; null or zero fires once.</summary>
    public TimeSpan? RepeatInterval { get; init; }

    /// <summary>True once the desktop has shown it.</summary>
    public bool Shown { get; init; }
}
