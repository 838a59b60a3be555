/*
 * A Jitter box that carries its ColliderSlot, leading from shape to collider.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

internal sealed class ColliderBoxShape(ColliderSlot slot, JVector size) : BoxShape(size), IColliderShape
{
    public ColliderSlot Slot { get; } = slot;
}
