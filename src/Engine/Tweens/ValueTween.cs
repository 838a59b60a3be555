namespace Engine;

/// <summary>
/// Moves one value from where it is at the tween's start (the end of its delay in its first advance) to an
/// end value, through a getter and a setter. The end value is set exactly when the tween completes.
/// </summary>
public abstract class ValueTween<T> : EasedTween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    private T _start;
    private T _end;
    private bool _begun;

    private protected ValueTween(SceneObject? target, Func<T> getter, Action<T> setter, T end, float duration)
        : base(target, duration, Easing.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _end = end;
    }

    /// <summary>For a tween that reads and writes its value itself (<see cref="Read"/>, <see cref="Write"/>): no delegates to make.</summary>
    private protected ValueTween(SceneObject? target, T end, float duration)
        : base(target, duration, Easing.DefaultEase)
    {
        _end = end;
    }

    /// <summary>Readies a retired tween for a new run to <paramref name="end"/>, read from its target at its first advance.</summary>
    private protected void Reuse(SceneObject? target, T end, float duration, Action? onComplete)
    {
        Reuse(target, duration, onComplete);
        _end = end;
        _begun = false;
    }

    private protected virtual T Read() => _getter!();

    private protected virtual void Write(T value) => _setter!(value);

    private protected abstract T Interpolate(T from, T to, float progress);

    private protected override void Update(double local)
    {
        BeginIfNeeded();
        if (IsAtEnd(local))
        {
            Write(_end);
            Complete();
            return;
        }
        Write(Interpolate(_start, _end, EasedProgress(local)));
    }

    private protected override void JumpToEnd()
    {
        BeginIfNeeded();
        Write(_end);
    }

    private protected override void OnRewind() => _begun = false;

    private void BeginIfNeeded()
    {
        if (_begun) return;
        _begun = true;
        _start = Read();
    }
}
