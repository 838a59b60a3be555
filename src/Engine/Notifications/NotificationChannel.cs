namespace Engine;

/// <summary>
/// A channel that notifications are posted on, with the settings a phone's notification system keeps
/// for it. The desktop stores them as they are; the importance and visibility use the phone's numbers.
/// </summary>
public sealed record NotificationChannel
{
    /// <summary>The phone's default importance: makes a sound, no pop-up.</summary>
    public const int DefaultImportance = 3;

    /// <summary>The phone's private lock-screen visibility: the notification shows, its content hidden.</summary>
    public const int PrivateVisibility = 0;

    /// <summary>Matched exactly, case and all.</summary>
    public required string Id { get; init; }

    public string Name { get; init; } = "";
    public string Description { get; init; } = "";
    public int Importance { get; init; } = DefaultImportance;
    public int LockScreenVisibility { get; init; } = PrivateVisibility;
    public bool CanBypassDnd { get; init; }
    public bool CanShowBadge { get; init; }
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }

    /// <summary>Alternating off and on durations in milliseconds; null for none.</summary>
    public long[]? VibrationPattern { get; init; }
}
