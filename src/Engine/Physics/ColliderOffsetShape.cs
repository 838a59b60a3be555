using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A collider's shape placed away from its rigid body's origin (several colliders on one body).</summary>
internal sealed class ColliderOffsetShape(ColliderSlot slot, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public ColliderSlot Slot { get; } = slot;
}
