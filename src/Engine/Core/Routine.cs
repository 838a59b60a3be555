using System.Collections;

namespace Engine;

/// <summary>A timed routine: a C# iterator stepped once per frame by the runtime after the per-frame hooks.</summary>
public sealed class Routine
{
    // The innermost running iterator; the ones it was yielded from wait below it. Most routines never nest,
    // so the stack is made only when one does.
    private Stack<IEnumerator>? _outer;

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Current = body;
    }

    /// <summary>The iterator the routine runs now; null once it has ended.</summary>
    internal IEnumerator? Current { get; private set; }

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

    public Behaviour Owner { get; }
    public string? Name { get; }
    public bool IsDone { get; internal set; }

    internal double ResumeAt { get; set; }
    internal bool ResumeOnRealTime { get; set; }
    internal long EarliestFrame { get; set; }
}
