/*
 * A Jitter sphere carrying its collider's slot, so filters and queries get from proxy to collider.
 */
using Jitter2.Collision.Shapes;

namespace Engine;

internal sealed class ColliderSphereShape(ColliderSlot slot, float radius) : SphereShape(radius), IColliderShape
{
    public ColliderSlot Slot { get; } = slot;
}
