using Engine;

namespace Engine.Tests.Physics;

/// <summary>Records every trigger entry told to its object, with the physics step it came in.</summary>
public class TriggerLog : Behaviour
{
    public readonly List<(string Other, int Step)> Entries = new();

    public int Count(string other) => Entries.Count(e => e.Other == other);

    protected override void OnTriggerEnter(Collider other) => Entries.Add((other.Owner.Name, Runtime.Physics.StepCount));
}
