using System.Collections;

namespace Engine;

/// <summary>A timed routine: a C# iterator stepped once per frame by the runtime after the per-frame hooks.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    public Behaviour Owner { get; }
    public string? Name { get; }
    public bool IsDone { get; internal set; }

    internal double ResumeAt { get; set; }
    internal bool ResumeOnRealTime { get; set; }
    internal long EarliestFrame { get; set; }
}
