using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A capsule along its local Y axis; <paramref name="length"/> is the cylinder between the caps.</summary>
internal sealed class ColliderCapsuleShape(ColliderSlot slot, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public ColliderSlot Slot { get; } = slot;
}
