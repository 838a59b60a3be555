using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace App;

/// <summary>What a run did, written as JSON at exit for users, tests and benchmarks.</summary>
public sealed class RunReport
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();

    [JsonPropertyName("scenes")]
    public List<string> Scenes { get; } = new();

    [JsonPropertyName("levels")]
    public List<LevelRecord> Levels { get; set; } = new();

    [JsonPropertyName("frames")]
    public long Frames { get; set; }

    [JsonPropertyName("gameSeconds")]
    public double GameSeconds { get; set; }

    [JsonPropertyName("wallSeconds")]
    public double WallSeconds { get; set; }

    [JsonPropertyName("health")]
    public RunHealth Health { get; } = new();
    /// <summary>Frame start to frame start over the frames in play; window runs only.</summary>
    [JsonPropertyName("frameMs")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public FrameTimes? FrameMs { get; set; }

    /// <summary>What the main thread allocated per frame in play; null when no frame was in play.</summary>
    [JsonPropertyName("allocatedBytesPerFrame")]
    public FrameAllocation? AllocatedBytesPerFrame { get; set; }

    /// <summary>Follows the runtime: every scene it loads is recorded in order.</summary>
    public void Attach(Runtime runtime)
    {
        runtime.SceneLoaded += Scenes.Add;
        Health.Attach(runtime);
    }

    public void Finish(Runtime runtime)
    {
        Frames = runtime.Time.FrameCount;
        GameSeconds = Math.Round(runtime.Time.Time, 3);
        WallSeconds = Math.Round(_wall.Elapsed.TotalSeconds, 3);
        Health.Finish();
    }

    /// <summary>Written whole or not at all, through a temporary file, so a reader never sees half a report.</summary>
    public void Write(string path) =>
        DataFile.WriteAtomically(Path.GetFullPath(path), stream => JsonSerializer.Serialize(stream, this, RunReportJson.Default.RunReport));
}

