namespace Engine.RaylibBackend;

/// <summary>How a <see cref="RaylibHost"/> opens its window and when it stops by itself.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; init; } = "Housebreakers";

    /// <summary>The packaged PNG shown as the window's icon; null for none.</summary>
    public string? IconResource { get; init; } = "Images/app-icon";

    /// <summary>The game's own resolution; the window letterboxes it.</summary>
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;

    /// <summary>Frames per second the loop waits for; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>An invisible window that still renders (under Xvfb too): for tests and screenshots.</summary>
    public bool HiddenWindow { get; init; }

    /// <summary>Write the frame to this PNG once game time reaches <see cref="ScreenshotAtSeconds"/>, then stop.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Game time, in seconds, of the screenshot's frame.</summary>
    public double ScreenshotAtSeconds { get; init; }

    /// <summary>Longest real time one frame may report, so a stall (a drag of the window, a breakpoint) cannot leap the game.</summary>
    public float MaxFrameSeconds { get; init; } = 0.1f;

    /// <summary>When set, every frame reports this much time instead of the wall clock: repeatable runs in a window.</summary>
    public float? FixedFrameSeconds { get; init; }

    /// <summary>When set, asked after the frame's input for that frame's length (a replay); ahead of <see cref="FixedFrameSeconds"/>.</summary>
    public Func<float>? FrameSeconds { get; init; }
}
