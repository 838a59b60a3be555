namespace Engine;

/// <summary>Waits, then runs an action: a timer that dies with its target. With no wait it is a sequence's callback.</summary>
internal sealed class DelayTween(SceneObject? target, float seconds, Action action) : Tween(target)
{
    public override float Duration { get; } = MathF.Max(0f, seconds);

    private protected override void Update(double local)
    {
        if (local + EndSlack < Duration) return;
        action();
        Complete();
    }

    private protected override void JumpToEnd() => action();
}
