using Engine;

namespace Engine.Tests.Tweens;

/// <summary>A real runtime over an empty content folder, stepped at a fixed frame length.</summary>
public sealed class TweenWorld : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hb-tweens-" + Guid.NewGuid().ToString("N"));

    public TweenWorld(float frameSeconds = 1f / 60f)
    {
        Directory.CreateDirectory(_folder);
        FrameSeconds = frameSeconds;
        Runtime = new Runtime(new RuntimeOptions { Content = new ContentStore(_folder), Seed = 1 });
    }

    public Runtime Runtime { get; }

    public float FrameSeconds { get; }

    public SceneObject Create(string name = "Thing") => Runtime.CreateObject(name);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(FrameSeconds);
    }

    /// <summary>Runs the frames that make up <paramref name="realSeconds"/> of real time.</summary>
    public void Run(double realSeconds) => Frames((int)Math.Round(realSeconds / FrameSeconds));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
