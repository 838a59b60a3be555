namespace Engine;

/// <summary>Waits, then runs an action: a timer that dies with its target.</summary>
internal sealed class DelayTween(SceneObject? target, float seconds, Action action) : Tween(target)
{
    private float _elapsed;

    internal override void Advance(float dt)
    {
        _elapsed += dt;
        if (_elapsed + 1e-6f < seconds) return;
        action();
        Complete();
    }
}
