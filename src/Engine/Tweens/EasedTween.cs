namespace Engine;

/// <summary>A tween that runs over a fixed duration along an <see cref="Engine.Ease"/> curve.</summary>
public abstract class EasedTween : Tween
{
    private float _duration;

    private protected EasedTween(SceneObject? target, float duration, Ease ease) : base(target)
    {
        _duration = Length(duration);
        Ease = ease;
    }

    private static float Length(float duration) => float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;

    /// <summary>Readies a retired tween for a new run of <paramref name="duration"/> seconds, with the default curve.</summary>
    private protected void Reuse(SceneObject? target, float duration, Action? onComplete)
    {
        Reuse(target, onComplete);
        _duration = Length(duration);
        Ease = Easing.DefaultEase;
        Overshoot = Easing.DefaultOvershoot;
    }

    public override float Duration => _duration;

    public Ease Ease { get; internal set; }

    /// <summary>How far the back curves overshoot (1.70158 unless set).</summary>
    public float Overshoot { get; internal set; } = Easing.DefaultOvershoot;

    /// <summary>True when <paramref name="local"/> seconds after the delay reach the end.</summary>
    private protected bool IsAtEnd(double local) => local + EndSlack >= _duration;

    /// <summary>The eased progress at <paramref name="local"/> seconds after the delay.</summary>
    private protected float EasedProgress(double local) => Easing.Evaluate(Ease, (float)(local / _duration), Overshoot);

    /// <summary>The plain progress from 0 to 1 at <paramref name="local"/> seconds after the delay.</summary>
}
