namespace App.Tests;

public class FrameMeterTests
{
    [Fact]
    public void Only_frames_in_play_are_counted_and_their_allocations_are_the_frames_own()
    {
        var meter = new FrameMeter();
        var kept = new List<byte[]>();
        bool[] inPlay = [false, true, true, true, true, true, false, true];
        int[] allocate = [50_000, 0, 10_000, 0, 0, 0, 90_000, 0];
        for (int i = 0; i < inPlay.Length; i++)
        {
            meter.FrameStart(inPlay[i]);
            if (allocate[i] > 0) kept.Add(new byte[allocate[i]]);
        }
        meter.FrameStart(false);

        Assert.Equal(6, meter.Count);
        var allocation = meter.Allocation()!;
        Assert.Equal(0, allocation.Median);
        // One frame of six made the 10,000-byte array (plus its header); out-of-play frames are not counted.
        Assert.InRange(allocation.Mean, 10_000 / 6.0, 10_100 / 6.0);
        var times = meter.Times()!;
        Assert.Equal(6, times.Frames);
        Assert.True(times.Median <= times.P95 && times.P95 <= times.P99 && times.P99 <= times.Max);
        GC.KeepAlive(kept);
    }

    [Fact]
    public void Without_frames_in_play_there_are_no_figures()
    {
        var meter = new FrameMeter();
        meter.FrameStart(false);
        meter.FrameStart(false);
        Assert.Null(meter.Times());
        Assert.Null(meter.Allocation());
    }

    [Theory]
    // times (ms) and bytes of the frames; expected median, p95, p99, max (ms); median and mean (bytes)
    [InlineData(new[] { 16.667, 16.667, 16.667, 16.667 }, new long[] { 0, 0, 0, 0 }, 16.667, 16.667, 16.667, 16.667, 0L, 0.0)]
    [InlineData(new[] { 10.0, 20.0, 30.0, 40.0, 50.0 }, new long[] { 0, 0, 100, 100, 100 }, 30.0, 50.0, 50.0, 50.0, 100L, 60.0)]
    // Past the exact ranges: 250 ms to the millisecond, a 20 s stall only in the max; 100 KB to a power of two.
    [InlineData(new[] { 1.0, 250.7, 20_000.0 }, new long[] { 100_000, 100_000, 0 }, 250.0, 20_000.0, 20_000.0, 20_000.0, 65_536L, 66_666.7)]
    public void The_figures_are_the_nearest_rank_of_what_was_counted(double[] times, long[] bytes, double median, double p95, double p99,
        double max, long bytesMedian, double bytesMean)
    {
        var meter = new FrameMeter();
        for (int i = 0; i < times.Length; i++) meter.Store(times[i], bytes[i]);

        var t = meter.Times()!;
        Assert.Equal((median, p95, p99, max, times.Length), (t.Median, t.P95, t.P99, t.Max, t.Frames));
        var a = meter.Allocation()!;
        Assert.Equal((bytesMedian, bytesMean), (a.Median, a.Mean));
    }

    [Fact]
    public void A_long_run_takes_no_more_memory_than_a_short_one()
    {
        var meter = new FrameMeter();
        meter.Store(16.7, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ten hours of play at 60 frames a second.
        for (int i = 0; i < 2_160_000; i++) meter.Store(12 + (i % 97) * 0.1, i % 5 == 0 ? 300 : 0);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(2_160_001, meter.Count);
        Assert.Equal(0, meter.Allocation()!.Median);
    }
}
