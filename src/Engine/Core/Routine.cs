using System.Collections;

namespace Engine;

/// <summary>
/// A timed routine: a C# iterator stepped once per frame by the runtime after the per-frame hooks, or an
/// action run once after a wait. The scheduler makes its routine objects again once they end, so nothing
/// outside it holds one: a start is named by a <see cref="RoutineHandle"/>.
/// </summary>
internal sealed class Routine
{
    // The innermost running iterator; the ones it was yielded from wait below it. Most routines never nest,
    // so the stack is made only when one does, and kept with the object.
    private Stack<IEnumerator>? _outer;

    /// <summary>Counts the starts this object has run; a handle of an earlier start no longer matches it.</summary>
    internal int Generation { get; private set; }

    /// <summary>Readies the object for a new start.</summary>
    internal void Begin(Behaviour owner, IEnumerator? body, Action? delayed, string? name)
    {
        Owner = owner;
        Name = name;
        Current = body;
        Delayed = delayed;
        IsDone = false;
        ResumeAt = 0;
        ResumeOnRealTime = false;
        EarliestFrame = 0;
    }

    /// <summary>The start has ended and left the scheduler: forgets what it ran, and no earlier handle names the object again.</summary>
    internal void End()
    {
        Generation++;
        IsDone = true;
        Owner = null!;
        Name = null;
        Current = null;
        Delayed = null;
        _outer?.Clear();
    }

    /// <summary>The iterator the routine runs now; null once it has ended, and for a delayed action.</summary>
    internal IEnumerator? Current { get; private set; }

    /// <summary>For a routine that only waits and then acts: what it runs when its wait is over.</summary>
    internal Action? Delayed { get; private set; }

    /// <summary>Runs <paramref name="nested"/> until it ends, then goes on with the current one.</summary>
    internal void Nest(IEnumerator nested)
    {
        (_outer ??= new Stack<IEnumerator>()).Push(Current!);
        Current = nested;
    }

    /// <summary>The current iterator has ended: back to the one it was yielded from; false when there is none.</summary>
    internal bool Unnest()
    {
        Current = _outer is { Count: > 0 } ? _outer.Pop() : null;
        return Current is not null;
    }

    internal Behaviour Owner { get; private set; } = null!;
    internal string? Name { get; private set; }
    internal bool IsDone { get; set; }

    internal double ResumeAt { get; set; }
    internal bool ResumeOnRealTime { get; set; }
    internal long EarliestFrame { get; set; }
}
