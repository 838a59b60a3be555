using System.Collections;

namespace Engine;

/// <summary>
/// Runs the routines of one runtime. A routine runs at once when started, then resumes once per frame
/// when its wait is over, never twice in a frame and never in the frame that asked it to wait.
/// Routines of inactive objects wait; routines of destroyed objects end. A routine's object is kept once it
/// ends and made to run a later start, so starting one costs nothing past the iterator itself.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly Stack<Routine> _spare = new();
    private readonly GameClock _clock;

    internal RoutineScheduler(GameClock clock) => _clock = clock;

    public int Count => _routines.Count;

    internal RoutineHandle Start(Behaviour owner, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = Rent(owner, body, null, name);
        var handle = new RoutineHandle(routine);
        Step(routine);
        return handle;
    }

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time, exactly as a routine that
    /// waits that long and then acts, but with no iterator to make.
    /// </summary>
    internal RoutineHandle StartDelayed(Behaviour owner, float seconds, Action action, string? name)
    {
        ArgumentNullException.ThrowIfNull(action);
        var routine = Rent(owner, null, action, name);
        WaitGameTime(routine, seconds);
        return new RoutineHandle(routine);
    }

    private Routine Rent(Behaviour owner, IEnumerator? body, Action? delayed, string? name)
    {
        var routine = _spare.Count > 0 ? _spare.Pop() : new Routine();
        routine.Begin(owner, body, delayed, name);
        _routines.Add(routine);
        return routine;
    }

    internal void Stop(Behaviour owner, string name)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner && r.Name == name) r.IsDone = true;
        }
    }

    internal void Stop(RoutineHandle routine)
    {
        if (routine.Live is { } r) r.IsDone = true;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner) r.IsDone = true;
        }
    }

    internal void StopAllOf(SceneObject owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner.Owner == owner) r.IsDone = true;
        }
    }

    internal void Clear()
    {
        foreach (var r in _routines) Recycle(r);
        _routines.Clear();
    }

    /// <summary>Resumes every routine whose wait is over. Routines started meanwhile wait for the next frame.</summary>
    internal void Advance()
    {
        int count = _routines.Count;
        // A routine that clears the scheduler (a scene loaded from it) leaves a shorter list, of new starts only.
        for (int i = 0; i < count && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (r.Owner.Owner.IsDestroyed) { r.IsDone = true; continue; }
            if (!r.Owner.Owner.ActiveInHierarchy || r.Owner.Owner.IsDestroyRequested) continue;
            if (_clock.FrameCount < r.EarliestFrame) continue;
            double now = r.ResumeOnRealTime ? _clock.UnscaledTime : _clock.Time;
            if (now + 1e-9 < r.ResumeAt) continue;
            Step(r);
        }
        // The ended ones leave in place, the rest keep their order: routines resume in the order they started.
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) Recycle(r);
            else _routines[kept++] = r;
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private void Recycle(Routine r)
    {
        r.End();
        _spare.Push(r);
    }

    private void Step(Routine r)
    {
        // What the routine runs may stop it, or clear the whole scheduler, whose objects may then run other starts
        // before it returns here: the object is left alone once it no longer runs this start.
        int generation = r.Generation;
        if (r.Delayed is { } action)
        {
            action();
            if (r.Generation == generation) r.IsDone = true;
            return;
        }
        while (!r.IsDone)
        {
            var top = r.Current!;
            bool more = top.MoveNext();
            if (r.Generation != generation) return;
            if (!more)
            {
                if (!r.Unnest()) r.IsDone = true;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    WaitFrame(r);
                    return;
                case WaitSeconds w:
                    WaitGameTime(r, w.Seconds);
                    return;
                case WaitRealSeconds w:
                    r.EarliestFrame = _clock.FrameCount + 1;
                    r.ResumeOnRealTime = true;
                    r.ResumeAt = _clock.UnscaledTime + w.Seconds;
                    return;
                case IEnumerator nested:
                    r.EarliestFrame = _clock.FrameCount + 1;
                    r.Nest(nested);
                    continue;
                default:
                    WaitFrame(r);
                    return;
            }
        }
    }

    private void WaitFrame(Routine r)
    {
        r.EarliestFrame = _clock.FrameCount + 1;
        r.ResumeOnRealTime = false;
        r.ResumeAt = double.NegativeInfinity;
    }

    private void WaitGameTime(Routine r, float seconds)
    {
        r.EarliestFrame = _clock.FrameCount + 1;
        r.ResumeOnRealTime = false;
        r.ResumeAt = _clock.Time + seconds;
    }
}
