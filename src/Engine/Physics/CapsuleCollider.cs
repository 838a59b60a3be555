using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A capsule: <see cref="height"/> is its full length, caps included, along <see cref="direction"/>; a
/// height below twice the radius gives a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    [SceneField]
    public float radius
    {
        get => _radius;
        set => Set(ref _radius, value);
    }

    [SceneField]
    public float height
    {
        get => _height;
        set => Set(ref _height, value);
    }

    [SceneField]
    public CapsuleAxis direction
    {
        get => _direction;
        set => Set(ref _direction, value);
    }

    internal override bool NotifiesChanges => true;

    internal override Vector4 ShapeParameters => new(radius, height, (float)direction, 0f);

    // The capsule shape runs along local Y; X and Z capsules turn it.
    internal override Quaternion ShapeRotation => direction switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>World radius and cylinder length between the caps at <paramref name="scale"/>.</summary>
    internal (float Radius, float Length) Scaled(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float along = direction switch { CapsuleAxis.X => s.X, CapsuleAxis.Z => s.Z, _ => s.Y };
        float across = direction switch { CapsuleAxis.X => MathF.Max(s.Y, s.Z), CapsuleAxis.Z => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = Positive(radius * across);
        return (r, MathF.Max(0f, height * along - 2f * r));
    }

    internal override RigidBodyShape CreateShape(ColliderSlot slot, Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        return length > 1e-4f ? new ColliderCapsuleShape(slot, r, length) : new ColliderSphereShape(slot, r);
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        return MathF.PI * r * r * (length + 4f / 3f * r);
    }

    internal override DebugShape DebugShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale, Color color)
    {
        var (r, length) = Scaled(scale);
        var half = Vector3.Transform(new Vector3(0, length / 2f, 0), rotation);
        return new(DebugShapeKind.Capsule, Matrix4x4.CreateTranslation(worldCenter), worldCenter - half, worldCenter + half, r, color);
    }
}
