/*
 * Checks Vibrator by the offsets ShakeOffset returns at chosen moments, and RecordingVibrator by
 * its list of requests. Moments are in seconds, lengths in milliseconds.
 */
using Engine;

namespace Engine.Tests.Services;

public class VibratorTests
{
    /// <summary>Whether the view shakes at each moment; the first moment is the draw after the request.</summary>
    [Theory]
    [InlineData("100", new[] { 10.0, 10.05, 10.099, 10.1, 11.0 }, new[] { true, true, true, false, false })]
    [InlineData("pattern 0,200,100,300", new[] { 10.0, 10.45, 10.5 }, new[] { true, true, false })]
    [InlineData("100 then cancel", new[] { 10.0 }, new[] { false })]
    [InlineData("100 then 400", new[] { 10.0, 10.3, 10.4 }, new[] { true, true, false })]
    public void The_view_shakes_from_the_next_draw_for_the_vibration_s_length(string asked, double[] moments, bool[] shaking)
    {
        var vibrator = new Vibrator();
        switch (asked)
        {
            case "100": vibrator.Vibrate(100); break;
            // The on-times 200 and 300 make 500 ms, so 10.45 shakes and 10.5 is still; counting
            // the pause would shake until 10.6.
            case "pattern 0,200,100,300": vibrator.Vibrate([0, 200, 100, 300], -1); break;
            case "100 then cancel": vibrator.Vibrate(100); vibrator.Cancel(); break;
            // The later request replaces the earlier one: the end is 10.4, not 10.5.
            case "100 then 400": vibrator.Vibrate(100); vibrator.Vibrate(400); break;
        }
        // The moments are asked in order, because the first call starts the time running.
        Assert.Equal(shaking, moments.Select(t => vibrator.ShakeOffset(t) != default).ToArray());
    }

    [Fact]
    public void The_recording_twin_keeps_every_request_in_order_and_never_shakes()
    {
        var vibrator = new RecordingVibrator();
        vibrator.Vibrate(100);
        vibrator.Vibrate([0, 50], 0);
        vibrator.Cancel();
        // A pattern and a cancel are both recorded with length 0; the Cancel flag tells them
        // apart.
        Assert.Equal([100L, 0L, 0L], vibrator.Requests.Select(r => r.Milliseconds));
        Assert.Equal([false, false, true], vibrator.Requests.Select(r => r.Cancel));
        Assert.Equal(0, vibrator.Requests[1].Repeat);
        Assert.Equal(default, vibrator.ShakeOffset(0));
    }
}
