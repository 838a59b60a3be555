namespace Engine;

/// <summary>
/// Runs the frame loop with no window, no GPU and no sound, a fixed 60 Hz step per frame, as fast as the
/// machine goes. Tests, the autopilot, soak runs and benchmarks all run the game this way.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameStep = 1f / 60f;

    private readonly Runtime _runtime;

    public HeadlessHost(Runtime runtime) => _runtime = runtime;

    /// <summary>Called after the frame's input is cleared and before the frame runs: the place to inject input.</summary>
    public Action<Runtime>? BeforeFrame { get; set; }

    /// <summary>When set, asked after <see cref="BeforeFrame"/> for the length of each frame instead of <see cref="FrameStep"/> (a replay of a window run).</summary>
    public Func<float>? FrameSeconds { get; set; }

    /// <summary>Runs frames until <paramref name="shouldStop"/> answers true (asked before each frame).</summary>
    public void Run(Func<bool> shouldStop)
    {
        while (!shouldStop()) Step();
    }

    /// <summary>Runs exactly one frame.</summary>
    public void Step()
    {
        _runtime.Input.BeginFrame();
        BeforeFrame?.Invoke(_runtime);
        _runtime.Frame(FrameSeconds?.Invoke() ?? FrameStep);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }
}
