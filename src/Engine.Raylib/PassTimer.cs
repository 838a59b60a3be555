using System.Diagnostics;

namespace Engine.RaylibBackend;

/// <summary>The parts of a drawn frame the pass timer tells apart, in drawing order.</summary>
internal enum FramePass
{
    Gather,
    Shadow,
    World,
    Labels,
    Interface,
    Present,
}

/// <summary>
/// Times each pass of the frame while switched on, waiting for the GL to finish at every mark so the time
/// is the pass's own and not the queue's; smoothed over frames. Off, a mark costs nothing.
/// </summary>
internal sealed class PassTimer
{
    public const int PassCount = 6;

    private const float Smoothing = 0.1f;

    private readonly float[] _milliseconds = new float[PassCount];
    private readonly float[] _cpuMilliseconds = new float[PassCount];
    private long _last;
    private TimeSpan _lastCpu;

    public bool Enabled { get; set; }

    /// <summary>Smoothed milliseconds of each pass, by <see cref="FramePass"/>.</summary>
    public ReadOnlySpan<float> Milliseconds => _milliseconds;

    /// <summary>
    /// Smoothed processor milliseconds of each pass, all the process's threads (the software GL's too):
    /// the work itself, whatever else the machine is busy with.
    /// </summary>
    public ReadOnlySpan<float> CpuMilliseconds => _cpuMilliseconds;

    public void Start()
    {
        if (!Enabled) return;
        GlNative.Finish();
        _last = Stopwatch.GetTimestamp();
        _lastCpu = Environment.CpuUsage.TotalTime;
    }

    /// <summary>Closes <paramref name="pass"/>: the time since the previous mark is its own.</summary>
    public void Mark(FramePass pass)
    {
        if (!Enabled) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
        long now = Stopwatch.GetTimestamp();
        var cpu = Environment.CpuUsage.TotalTime;
        Smooth(ref _milliseconds[(int)pass], (float)Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
        Smooth(ref _cpuMilliseconds[(int)pass], (float)(cpu - _lastCpu).TotalMilliseconds);
        _last = now;
        _lastCpu = cpu;
    }

    private static void Smooth(ref float slot, float sample) => slot = slot == 0f ? sample : slot + (sample - slot) * Smoothing;
}
