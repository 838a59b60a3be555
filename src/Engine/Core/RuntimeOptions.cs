namespace Engine;

/// <summary>What a host hands to a new runtime.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Where scenes, prefabs and resources are read from; the content folder beside the program by default.</summary>
    public ContentStore? Content { get; init; }

    /// <summary>Seed of every random number; a fresh seed per run when null.</summary>
    public int? Seed { get; init; }

    public IAudioDevice? Audio { get; init; }

    /// <summary>The device vibrator; the desktop's, which shakes the drawn view, when null.</summary>
    public IVibrator? Vibrator { get; init; }

    /// <summary>The local date and time; the machine's clock when null.</summary>
    public IWallClock? WallClock { get; init; }

    /// <summary>The store written at the end of every frame in which it changed; the file in the data folder when null.</summary>
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>The scheduled notifications; the file in the data folder when null.</summary>
    public ILocalNotifications? Notifications { get; init; }

    /// <summary>The folder of the player's files; the user's data folder (<see cref="DataFolder.DefaultPath"/>) when null.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Where the analytics events go; a log in the data folder when null.</summary>
    public IAnalytics? Analytics { get; init; }

    /// <summary>The application's product name; <see cref="Product.DefaultName"/> when null.</summary>
    public string? ProductName { get; init; }
}
