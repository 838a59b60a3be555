namespace App;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public bool Headless { get; init; }
    public int? Level { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string? ReportFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public float? ScreenshotAt { get; init; }
    public long? Frames { get; init; }
    public bool Autoplay { get; init; }
    public bool ListNotifications { get; init; }
    public int? Levels { get; init; }
    public int AutoplayPower { get; init; } = 50;
    public bool CheckContent { get; init; }
    public string? CheckContentDir { get; init; }
    public bool Verbose { get; init; }

    /// <summary>Where to write the seed and every frame's input of this run (a replay), or null.</summary>
    public string? RecordFile { get; init; }

    /// <summary>A content folder of the shipped layout to play from (for authors of houses), or null for the shipped one.</summary>
    public string? ContentDir { get; init; }

    /// <summary>A replay to play instead of the devices' input, or null.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Frames per second a window waits for; 0 runs uncapped.</summary>
    public int FpsCap { get; init; } = 60;
}
