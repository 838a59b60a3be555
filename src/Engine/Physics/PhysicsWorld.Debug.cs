/*
 * Appends one wire shape per simulated collider, posed from its transform as it stands now, not
 * from its Jitter body, but sized by the scale last placed.
 */
namespace Engine;

// Wire shapes of the colliders for the debug overlay: solids green, triggers yellow.
public sealed partial class PhysicsWorld
{
    public static readonly Color SolidColor = new(0.2f, 0.9f, 0.3f);
    public static readonly Color TriggerColor = new(1f, 0.85f, 0.1f);

    private void CollectDebugShapes(List<DebugShape> into)
    {
        foreach (var slot in _slots)
        {
            if (!slot.InWorld) continue;
            var c = slot.Collider;
            var t = c.Transform;
            // Character controllers stay upright however their object turns, matching the identity
            // rotation PoseOwnBody gives their body.
            var rotation = c is CharacterController ? System.Numerics.Quaternion.Identity : t.Rotation * c.ShapeRotation;
            into.Add(c.DebugShape(t.TransformPoint(c.center), rotation, slot.Scale, slot.IsTrigger ? TriggerColor : SolidColor));
        }
    }
}
