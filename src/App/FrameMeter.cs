using System.Diagnostics;
using System.Text.Json.Serialization;

namespace App;

/// <summary>
/// Times the frames in play (a level scene in the IN_GAME state) from one frame's start to the next, and
/// counts what the main thread allocates over the same span. The figures go into histograms made up front,
/// so the meter takes the same memory after a minute or a week of play and never counts itself.
/// </summary>
public sealed class FrameMeter
{
    // Frame times: whole microseconds up to 100 ms, whole milliseconds up to 10 s, then one last bin.
    private const int MicrosecondBins = 100_000;
    private const int MillisecondBins = 9_900;
    // Bytes: exact up to 64 KiB, then one bin per power of two.
    private const int ExactByteBins = 1 << 16;
    private const int ExactBytesLog2 = 16;

    private readonly int[] _timeBins = new int[MicrosecondBins + MillisecondBins + 1];
    private readonly int[] _byteBins = new int[ExactByteBins + 64 - ExactBytesLog2];
    private int _count;
    private double _maxMilliseconds;
    private double _byteSum;
    private long _startTicks;
    private long _startBytes;
    private bool _inPlay;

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

    /// <summary>Frame times in milliseconds (to the microsecond below 100 ms); null before any frame in play was counted.</summary>
    public FrameTimes? Times()
    {
        if (_count == 0) return null;
        return new FrameTimes
        {
            Median = Round(TimePercentile(0.50)),
            P95 = Round(TimePercentile(0.95)),
            P99 = Round(TimePercentile(0.99)),
            Max = Round(_maxMilliseconds),
            Frames = _count,
        };
    }

    /// <summary>Bytes allocated per frame (the median exact below 64 KiB); null before any frame in play was counted.</summary>
    public FrameAllocation? Allocation()
    {
        if (_count == 0) return null;
        int bin = Rank(_byteBins, (_count + 1) / 2);
        return new FrameAllocation
        {
            Median = bin < ExactByteBins ? bin : 1L << (bin - ExactByteBins + ExactBytesLog2),
            Mean = Math.Round(_byteSum / _count, 1),
        };
    }

    /// <summary>Counts one frame in play; public to the tests, which feed it chosen figures.</summary>
    internal void Store(double milliseconds, long bytes)
    {
        if (_count == int.MaxValue) return;
        milliseconds = Math.Max(0, milliseconds);
        bytes = Math.Max(0, bytes);
        _timeBins[TimeBin(milliseconds)]++;
        _byteBins[bytes < ExactByteBins ? (int)bytes : ExactByteBins + (63 - (int)ulong.LeadingZeroCount((ulong)bytes)) - ExactBytesLog2]++;
        _maxMilliseconds = Math.Max(_maxMilliseconds, milliseconds);
        _byteSum += bytes;
        _count++;
    }

    private static int TimeBin(double milliseconds)
    {
        double micro = milliseconds * 1000.0;
        if (micro < MicrosecondBins) return (int)micro;
        double milli = milliseconds - MicrosecondBins / 1000;
        return milli < MillisecondBins ? MicrosecondBins + (int)milli : MicrosecondBins + MillisecondBins;
    }

    /// <summary>Nearest rank: the lower edge of the bin holding the smallest sample with at least the fraction at or below it.</summary>
    private double TimePercentile(double fraction)
    {
        int bin = Rank(_timeBins, Math.Clamp((int)Math.Ceiling(fraction * _count), 1, _count));
        if (bin < MicrosecondBins) return bin / 1000.0;
        if (bin < MicrosecondBins + MillisecondBins) return MicrosecondBins / 1000 + (bin - MicrosecondBins);
        return _maxMilliseconds;
    }

    /// <summary>The bin in which the running count first reaches <paramref name="rank"/> (1-based).</summary>
    private static int Rank(int[] bins, int rank)
    {
        long seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen >= rank) return i;
        }
        return bins.Length - 1;
    }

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
