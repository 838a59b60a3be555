using Engine;

namespace App;

/// <summary>
/// Feeds a replay to a run, frame for frame: before each frame it puts that frame's recorded input in place
/// of the devices' (and the autopilot's), and gives the host the frame's recorded length.
/// </summary>
public sealed class ReplayPlayer(ReplayFile replay)
{
    private int _next;

    /// <summary>True once every recorded frame has been played.</summary>
    public bool Finished => _next >= replay.Frames.Count;

    /// <summary>A store that holds what the recorded run started from and saves nothing.</summary>
    public static IPreferenceStore StoreOf(ReplayFile replay)
    {
        var store = new RecordingPreferences();
        foreach (var (key, value) in replay.Stored) store.SetInt(key, value);
        return store;
    }

    /// <summary>A new recording of a run with <paramref name="seed"/> that starts from <paramref name="store"/> as it is now.</summary>
    public static ReplayFile StartRecording(int seed, IPreferenceStore store)
    {
        var recording = new ReplayFile { Seed = seed };
        recording.TakeStored(store);
        return recording;
    }

    /// <summary>After the devices are read: this frame's input becomes the recorded one.</summary>
    public void Apply(Runtime runtime)
    {
        if (Finished) return;
        runtime.Input.Apply(replay.Frames[_next].Input);
    }

    /// <summary>The length of the frame about to run, then on to the next.</summary>
    public float FrameSeconds()
    {
        if (Finished) return HeadlessHost.FrameStep;
        return replay.Frames[_next++].Seconds;
    }
}
