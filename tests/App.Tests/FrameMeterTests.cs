namespace App.Tests;

public class FrameMeterTests
{
    [Fact]
    public void Only_frames_in_play_are_counted_and_their_allocations_are_the_frames_own()
    {
        // Room for two samples only: growing the meter's storage must not show up as the game's allocation.
        var meter = new FrameMeter(capacity: 2);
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
}
