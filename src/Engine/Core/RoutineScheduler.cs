using System.Collections;

namespace Engine;

/// <summary>
/// Runs the routines of one runtime. A routine runs at once when started, then resumes once per frame
/// when its wait is over, never twice in a frame and never in the frame that asked it to wait.
/// Routines of inactive objects wait; routines of destroyed objects end.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly GameClock _clock;
    private readonly Predicate<Routine> _isDone = r => r.IsDone;

    internal RoutineScheduler(GameClock clock) => _clock = clock;

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body, name);
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    internal void Stop(Behaviour owner, string name)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner && r.Name == name) r.IsDone = true;
        }
    }

    internal void Stop(Routine routine) => routine.IsDone = true;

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
        foreach (var r in _routines) r.IsDone = true;
        _routines.Clear();
    }

    /// <summary>Resumes every routine whose wait is over. Routines started meanwhile wait for the next frame.</summary>
    internal void Advance()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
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
        _routines.RemoveAll(_isDone);
    }

    private void Step(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Current!;
            if (!top.MoveNext())
            {
                if (!r.Unnest()) r.IsDone = true;
                continue;
            }
            r.EarliestFrame = _clock.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    r.ResumeOnRealTime = false;
                    r.ResumeAt = double.NegativeInfinity;
                    return;
                case WaitSeconds w:
                    r.ResumeOnRealTime = false;
                    r.ResumeAt = _clock.Time + w.Seconds;
                    return;
                case WaitRealSeconds w:
                    r.ResumeOnRealTime = true;
                    r.ResumeAt = _clock.UnscaledTime + w.Seconds;
                    return;
                case IEnumerator nested:
                    r.Nest(nested);
                    continue;
                default:
                    r.ResumeOnRealTime = false;
                    r.ResumeAt = double.NegativeInfinity;
                    return;
            }
        }
    }
}
