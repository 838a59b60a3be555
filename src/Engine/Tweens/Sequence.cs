namespace Engine;

/// <summary>
/// Tweens, waits and callbacks laid out on one timeline and run as one tween. The sequence owns its
/// members: the runner no longer advances them, and they run on the sequence's time (their own delays
/// count, their time-scale setting does not). A member starts when the timeline reaches it, from the value
/// its target has then, so a tween appended after another starts where the other ended. When a member is
/// killed (by hand or because its target died) the sequence is killed, and killing the sequence kills its
/// members; neither runs a completion then. A sequence is built before it first advances.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private double _length;
    private double _lastStart;

    internal Sequence(SceneObject? target) : base(target) { }

    public override float Duration => (float)_length;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => InsertAt(_length, tween);

    /// <summary>Adds <paramref name="tween"/> at the start of the item added last, so the two run together.</summary>
    public Sequence Join(Tween tween) => InsertAt(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => InsertAt(Math.Max(0f, atSeconds), tween);

    private Sequence InsertAt(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureOpen();
        if (tween == this) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween.Parent is not null) throw new InvalidOperationException("the tween already belongs to a sequence");
        if (tween.HasStarted || tween.IsFinished)
        {
            throw new InvalidOperationException("only a tween that has not yet advanced can join a sequence; build sequences in the frame their tweens are made");
        }
        tween.Parent = this;
        _entries.Add(new Entry(tween, start));
        _lastStart = start;
        _length = Math.Max(_length, start + tween.TotalLength);
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureOpen();
        _lastStart = _length;
        _length += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Append(new DelayTween(null, 0f, action));
    }

    internal override bool IsTargetGone
    {
        get
        {
            if (base.IsTargetGone) return true;
            for (int i = 0; i < _entries.Count; i++)
            {
                var member = _entries[i].Tween;
                if (!member.IsFinished && member.IsTargetGone) return true;
            }
            return false;
        }
    }

    internal override bool Involves(SceneObject target)
    {
        if (base.Involves(target)) return true;
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Tween.Involves(target)) return true;
        }
        return false;
    }

    private protected override void Update(double local)
    {
        // At the end every member is driven to its end, so rounding of start times cannot leave one a hair short.
        bool ending = local + EndSlack >= _length;
        for (int i = 0; i < _entries.Count; i++)
        {
            var (member, start) = _entries[i];
            if (!member.IsFinished)
            {
                double t = ending ? double.PositiveInfinity : local - start;
                if (t < 0) continue;
                member.Seek(t);
                if (IsFinished) return; // a member's completion killed this sequence
            }
            if (!member.IsCompleted && member.IsFinished)
            {
                Abort();
                return;
            }
        }
        if (ending) Complete();
    }

    private protected override void JumpToEnd()
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween.Kill(complete: true);
    }

    private protected override void OnKilled()
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween.Kill();
    }

    private void EnsureOpen()
    {
        if (HasStarted || IsFinished) throw new InvalidOperationException("a sequence is built before it first advances");
        if (Parent is not null) throw new InvalidOperationException("a sequence inside another sequence cannot change");
    }

    private readonly record struct Entry(Tween Tween, double Start);
}
