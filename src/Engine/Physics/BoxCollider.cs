/*
 * Turns one size into the box's Jitter shape, volume and debug outline, each scaled and clamped
 * the same way.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box volume: <see cref="size"/> is its full extent along the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    [SceneField]
    public Vector3 size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    /// <summary>
    /// Holds because size, like the base's values, is stored through Set; a new shaping field must
    /// be too.
    /// </summary>
    internal override bool NotifiesChanges => true;

    internal override Vector4 ShapeParameters => new(size, 0f);

    /// <summary>
    /// Size (2, 1, 0) at scale (-1, 1, 1) gives (2, 1, 0.0001).
    /// </summary>
    internal override RigidBodyShape CreateShape(ColliderSlot slot, Vector3 scale) => new ColliderBoxShape(slot, Positive(size * scale));

    internal override float Volume(Vector3 scale)
    {
        var s = Positive(size * scale);
        return s.X * s.Y * s.Z;
    }

    /// <summary>
    /// Scales before turning, so the extents stay along the box's own axes.
    /// </summary>
    internal override DebugShape DebugShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale, Color color) =>
        new(DebugShapeKind.Box, Matrix4x4.CreateScale(Positive(size * scale)) * Matrix4x4.CreateFromQuaternion(rotation)
            * Matrix4x4.CreateTranslation(worldCenter), worldCenter, worldCenter, 0f, color);
}
