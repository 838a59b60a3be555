namespace Engine;

/// <summary>
/// Names one run of a tween that its runner owns and makes again for later runs (<see cref="TransformTweens.MoveTo"/>).
/// A handle kept after its run ended names nothing: it reads as not running, and killing through it leaves alone
/// whatever the tween object runs now. The default handle names nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _generation = tween.Generation;
    }

    /// <summary>True while the run has neither completed nor been killed.</summary>
    public bool IsRunning => Live is { IsFinished: false };

    /// <summary>
    /// Stops the run if it still goes. With <paramref name="complete"/> it first jumps to its end state and runs its
    /// completion, as <see cref="Tween.Kill"/> does.
    /// </summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    private Tween? Live => _tween is { } t && t.Generation == _generation ? t : null;
}
