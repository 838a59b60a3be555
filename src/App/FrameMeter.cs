using System.Diagnostics;
using System.Text.Json.Serialization;

namespace App;

/// <summary>
/// Times the frames in play (a level scene in the IN_GAME state) from one frame's start to the next, and
/// counts what the main thread allocates over the same span. Its storage is made up front and the
/// counter is read again after a sample is stored, so the meter never counts itself.
/// </summary>
public sealed class FrameMeter
{
    private float[] _milliseconds;
    private long[] _bytes;
    private int _count;
    private long _startTicks;
    private long _startBytes;
    private bool _inPlay;

    public FrameMeter(int capacity = 1 << 16)
    {
        _milliseconds = new float[capacity];
        _bytes = new long[capacity];
    }

    /// <summary>Frames counted so far.</summary>
    public int Count => _count;

    /// <summary>
    /// Called as each frame starts, on the main thread: closes the previous frame, counted when it was in
    /// play, and opens this one.
    /// </summary>
    public void FrameStart(bool inPlay)
    {
        long ticks = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_inPlay && _startTicks != 0) Store(Stopwatch.GetElapsedTime(_startTicks, ticks).TotalMilliseconds, bytes - _startBytes);
        _inPlay = inPlay;
        _startTicks = Stopwatch.GetTimestamp();
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Frame times in milliseconds; null before any frame in play was counted.</summary>
    public FrameTimes? Times()
    {
        if (_count == 0) return null;
        var sorted = _milliseconds.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        return new FrameTimes
        {
            Median = Round(Percentile(sorted, 0.50)),
            P95 = Round(Percentile(sorted, 0.95)),
            P99 = Round(Percentile(sorted, 0.99)),
            Max = Round(sorted[^1]),
            Frames = _count,
        };
    }

    /// <summary>Bytes allocated per frame; null before any frame in play was counted.</summary>
    public FrameAllocation? Allocation()
    {
        if (_count == 0) return null;
        var sorted = _bytes.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double sum = 0;
        foreach (long b in sorted) sum += b;
        return new FrameAllocation
        {
            Median = sorted[(sorted.Length - 1) / 2],
            Mean = Math.Round(sum / sorted.Length, 1),
        };
    }

    private void Store(double milliseconds, long bytes)
    {
        if (_count == _milliseconds.Length)
        {
            Array.Resize(ref _milliseconds, _count * 2);
            Array.Resize(ref _bytes, _count * 2);
        }
        _milliseconds[_count] = (float)milliseconds;
        _bytes[_count] = bytes;
        _count++;
    }

    /// <summary>Nearest rank: the smallest sample with at least the fraction of samples at or below it.</summary>
    private static double Percentile(float[] sorted, double fraction) =>
        sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double Round(double milliseconds) => Math.Round(milliseconds, 3);
}

/// <summary>Frame start to frame start, in milliseconds, over the frames in play.</summary>
public sealed class FrameTimes
{
    [JsonPropertyName("median")]
    public double Median { get; init; }

    [JsonPropertyName("p95")]
    public double P95 { get; init; }

    [JsonPropertyName("p99")]
    public double P99 { get; init; }

    [JsonPropertyName("max")]
    public double Max { get; init; }

    [JsonPropertyName("frames")]
    public int Frames { get; init; }
}

/// <summary>Bytes the main thread allocated per frame in play.</summary>
public sealed class FrameAllocation
{
    [JsonPropertyName("median")]
    public long Median { get; init; }

    [JsonPropertyName("mean")]
    public double Mean { get; init; }
}
