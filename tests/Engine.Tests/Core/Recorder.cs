namespace Engine.Tests.Core;

/// <summary>Records every hook it gets, with the frame it came in, into a shared log.</summary>
public class Recorder : Behaviour
{
    public List<string> Log = new();
    public string label = "r";

    protected override void OnCreate() => Log.Add($"{label}:create");
    protected override void OnBegin() => Log.Add($"{label}:begin@{Time.FrameCount}");
    protected override void OnUpdate() => Log.Add($"{label}:update@{Time.FrameCount}");
    protected override void OnFixedUpdate() => Log.Add($"{label}:fixed@{Time.FrameCount}");
    protected override void OnLateUpdate() => Log.Add($"{label}:late@{Time.FrameCount}");
    protected override void OnDestroy() => Log.Add($"{label}:destroy@{Time.FrameCount}");
}
