namespace Engine;

/// <summary>Something that changes over game time and may run a completion when it ends.</summary>
public abstract class Tween
{
    private Action? _onComplete;

    protected Tween(SceneObject? target) => Target = target;

    /// <summary>The object the tween works on; its death kills the tween.</summary>
    public SceneObject? Target { get; }

    public bool IsFinished { get; private set; }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween where it is, without its completion.</summary>
    public void Kill() => IsFinished = true;

    internal abstract void Advance(float dt);

    protected void Complete()
    {
        if (IsFinished) return;
        IsFinished = true;
        _onComplete?.Invoke();
    }
}
