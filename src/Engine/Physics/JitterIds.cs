using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// Jitter numbers bodies and shapes as they are made, and the step's order of work follows those numbers. A shape
/// made ahead of time takes a fresh number when it first enters the simulation, the one it would have got had
/// it been made then, so making it early changes nothing in how the world plays.
/// </summary>
internal static class JitterIds
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(Shape.ShapeId))]
    private static extern ref ulong ShapeId(Shape shape);

    /// <summary>Gives a shape made ahead the number its making would take now.</summary>
    public static void Renew(Shape shape) => ShapeId(shape) = World.RequestId();
}
