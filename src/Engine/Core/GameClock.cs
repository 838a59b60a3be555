namespace Engine;

/// <summary>
/// The scene's clock. Frame time is scaled by <see cref="TimeScale"/>; inside a physics step
/// <see cref="DeltaTime"/> is the fixed step. Totals are kept in double so long runs stay exact.
/// </summary>
public sealed class GameClock
{
    private float _frameDelta;
    private float _timeScale = 1f;

    /// <summary>Seconds of game time of the current frame (or of the physics step while one runs).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Seconds of real time of the current frame, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the runtime started, in seconds.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Length of one physics step in seconds of game time (0.02 by default).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scale from real to game time; 0 pauses game time, 0.05 makes it twenty times slower.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public long FrameCount { get; private set; }

    /// <summary>
    /// While true, game time stands still whatever the scale: frames still run (the interface answers, unscaled
    /// tweens and routines go on), but game time, physics steps and game-time routines do not advance.
    /// </summary>
    public bool Paused { get; set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        _frameDelta = Paused ? 0f : unscaledDelta * _timeScale;
        Time += _frameDelta;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
