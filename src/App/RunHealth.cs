using System.Text.Json.Serialization;
using Engine;

namespace App;

/// <summary>
/// What a long run is judged by: how many exceptions were thrown anywhere in the process (caught or not),
/// and the memory once the first house is up against the memory at the end.
/// </summary>
public sealed class RunHealth
{
    private int _exceptions;
    private bool _started;

    [JsonPropertyName("exceptions")]
    public int Exceptions => Volatile.Read(ref _exceptions);

    /// <summary>Live managed objects after a full collection, once the first house is loaded.</summary>
    [JsonPropertyName("heapBytesAtStart")]
    public long HeapBytesAtStart { get; private set; }

    [JsonPropertyName("heapBytesAtEnd")]
    public long HeapBytesAtEnd { get; private set; }

    [JsonPropertyName("workingSetBytesAtStart")]
    public long WorkingSetBytesAtStart { get; private set; }

    [JsonPropertyName("workingSetBytesAtEnd")]
    public long WorkingSetBytesAtEnd { get; private set; }

    public void Attach(Runtime runtime)
    {
        AppDomain.CurrentDomain.FirstChanceException += (_, _) => Interlocked.Increment(ref _exceptions);
        runtime.SceneLoaded += name =>
        {
            if (_started || name == LoadingManager.LoadingScene) return;
            _started = true;
            (HeapBytesAtStart, WorkingSetBytesAtStart) = Measure();
        };
    }

    public void Finish() => (HeapBytesAtEnd, WorkingSetBytesAtEnd) = Measure();

    // One full blocking collection, then the bytes still in use: what a leak grows. GetTotalMemory(true) would
    // collect at least twice, waiting for finalizers between, until the figure settles: some 15 ms of a fresh level.
    private static (long Heap, long WorkingSet) Measure()
    {
        GC.Collect();
        return (GC.GetTotalMemory(forceFullCollection: false), Environment.WorkingSet);
    }
}
