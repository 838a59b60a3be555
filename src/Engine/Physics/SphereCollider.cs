/*
 * Gives the physics code a ball's shape, volume and debug drawing, all sized through ScaledRadius
 * so that the three agree for the same scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A ball; its radius grows with the largest of the object's scale components.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    [SceneField]
    public float radius
    {
        get => _radius;
        set => Set(ref _radius, value);
    }

    internal override bool NotifiesChanges => true;

    internal override Vector4 ShapeParameters => new(radius, 0f, 0f, 0f);

    /// <summary>
    /// Absolute values let a mirrored axis count by its size: radius 0.5 at scale (1, -3, 2) passes
    /// 0.5 × 3 = 1.5 to Positive. A ball stays round under uneven scale.
    /// </summary>
    internal float ScaledRadius(Vector3 scale) => Positive(radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));

    internal override RigidBodyShape CreateShape(ColliderSlot slot, Vector3 scale) => new ColliderSphereShape(slot, ScaledRadius(scale));

    internal override float Volume(Vector3 scale)
    {
        float r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override DebugShape DebugShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale, Color color) =>
        new(DebugShapeKind.Sphere, Matrix4x4.CreateTranslation(worldCenter), worldCenter, worldCenter, ScaledRadius(scale), color);
}
