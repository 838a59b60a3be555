namespace Engine;

/// <summary>
/// Something that changes over game time and may run a completion when it reaches its end. A tween is
/// made by the <see cref="TweenRunner"/> or by one of the <c>Tween…</c> extension methods, first moves in
/// the runner's next advance (after the frame's routines) and ends in one of two ways: it completes (its
/// end state is set, then its completion runs once) or it is killed (it stops where it is and its
/// completion never runs). Its target's destruction kills it.
/// </summary>
public abstract class Tween
{
    /// <summary>
    /// Seconds by which an end time may be missed and still count as reached, so that frame steps summing
    /// to a hair under the duration end in that frame rather than one frame late.
    /// </summary>
    internal const double EndSlack = 1e-5;

    private Action? _onComplete;
    private double _elapsed;
    private float _delay;

    private protected Tween(SceneObject? target) => Target = target;

    /// <summary>The object the tween works on; when it is destroyed the tween is killed. Null for none.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>True for a tween the runner owns and makes again once it has left (see <see cref="TweenHandle"/>).</summary>
    internal bool IsReused { get; set; }

    /// <summary>True while a reused tween waits among the runner's spares.</summary>
    internal bool IsSpare { get; set; }

    /// <summary>Counts the runs a reused tween object has ended; a handle of an earlier run no longer matches it.</summary>
    internal int Generation { get; private set; }

    /// <summary>A reused tween has left the runner: no earlier handle reaches it, and it holds on to nothing.</summary>
    internal void Retire()
    {
        Generation++;
        Target = null;
        _onComplete = null;
        OnRetire();
    }

    /// <summary>Readies a retired tween for a new run, as if it were just made for <paramref name="target"/>.</summary>
    private protected void Reuse(SceneObject? target, Action? onComplete)
    {
        Target = target;
        _onComplete = onComplete;
        _delay = 0f;
        IgnoresTimeScale = false;
        Parent = null;
        InRunner = false;
        Rewind();
    }

    /// <summary>Lets go of what a retired tween pointed at.</summary>
    private protected virtual void OnRetire() { }

    /// <summary>Seconds of game time from the end of the delay to the end of the tween.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds of game time the tween waits, after its first advance, before it starts.</summary>
    public float Delay
    {
        get => _delay;
        internal set
        {
            if (HasStarted || Parent is not null)
            {
                throw new InvalidOperationException("a tween's delay is set before it first advances and before it joins a sequence");
            }
            _delay = MathF.Max(0f, value);
        }
    }

    /// <summary>True when the tween runs on real time, ignoring the game time scale. Members of a sequence run on the sequence's time.</summary>
    public bool IgnoresTimeScale { get; internal set; }

    /// <summary>True once the tween has advanced at least once (its delay may still be running).</summary>
    public bool HasStarted { get; private set; }

    /// <summary>True once the tween has completed or been killed; it never moves again.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>True when the tween reached its end (or was killed with completion) and its completion ran.</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>The sequence that owns and advances this tween, if any.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>Set when the tween has been handed to a runner, so it cannot be handed twice.</summary>
    internal bool IsQueued { get; set; }

    /// <summary>True while the runner holds the tween among those it advances.</summary>
    internal bool InRunner { get; set; }

    /// <summary>Puts a finished tween back as it was made: same target, length, curve and completion, not yet advanced.</summary>
    internal void Rewind()
    {
        _elapsed = 0;
        HasStarted = false;
        IsFinished = false;
        IsCompleted = false;
        IsQueued = false;
        OnRewind();
    }

    /// <summary>Forgets what the tween read at its start, for <see cref="Rewind"/>.</summary>
    private protected virtual void OnRewind() { }

    /// <summary>Delay plus duration: the tween's whole length once started.</summary>
    internal double TotalLength => (double)_delay + Duration;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end state and runs its
    /// completion; without, it stays where it is and its completion never runs. Killing a finished tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsFinished) return;
        if (!complete)
        {
            Abort();
            return;
        }
        HasStarted = true;
        JumpToEnd();
        Complete();
    }

    internal void AddCompletion(Action action) => _onComplete += action;

    /// <summary>Moves on by <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt) => Seek(_elapsed + dt);

    /// <summary>Moves to <paramref name="elapsed"/> seconds since the first advance (never backwards); kills the tween when its target is gone.</summary>
    internal void Seek(double elapsed)
    {
        if (IsFinished) return;
        if (IsTargetGone)
        {
            Abort();
            return;
        }
        HasStarted = true;
        _elapsed = elapsed;
        double local = elapsed - _delay;
        if (local < 0) return;
        Update(local);
    }

    /// <summary>True when the target has been destroyed or is to be destroyed at the end of this frame.</summary>
    internal virtual bool IsTargetGone => Target is { IsDestroyRequested: true } or { IsDestroyed: true };

    /// <summary>True when the tween works on <paramref name="target"/> (for a sequence: itself or any member).</summary>
    internal virtual bool Involves(SceneObject target) => Target == target;

    /// <summary>Applies the state at <paramref name="local"/> seconds after the delay; completes once the end is reached.</summary>
    private protected abstract void Update(double local);

    /// <summary>Sets the end state at once, without completing.</summary>
    private protected abstract void JumpToEnd();

    private protected virtual void OnKilled() { }

    private protected void Complete()
    {
        if (IsFinished) return;
        IsFinished = true;
        IsCompleted = true;
        _onComplete?.Invoke();
        OnCompleted();
    }

    /// <summary>Runs after the completion, for a tween that hands its completion something.</summary>
    private protected virtual void OnCompleted() { }

    private protected void Abort()
    {
        if (IsFinished) return;
        IsFinished = true;
        OnKilled();
    }
}
