using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A collision volume on its object's physics layer. A trigger blocks nothing and tells the behaviours of
/// its object when another collider starts to overlap it. A collider is static unless its object or an
/// ancestor has a <see cref="RigidBody"/>; it follows its object however the object moves. Sizes are in
/// the object's local space and scale with it. Switching the behaviour off takes it out of the simulation.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    [SceneField]
    public bool isTrigger
    {
        get => _isTrigger;
        set => Set(ref _isTrigger, value);
    }

    /// <summary>Centre of the volume in the object's local space.</summary>
    [SceneField]
    public Vector3 center
    {
        get => _center;
        set => Set(ref _center, value);
    }

    internal ColliderSlot? Slot { get; set; }

    /// <summary>
    /// True when every value that shapes the volume tells the physics of its changes, as the ones here do: the
    /// step then looks at the collider only when told. Others are looked at every step.
    /// </summary>
    internal virtual bool NotifiesChanges => false;

    /// <summary>Asks the physics to look at this collider again at its next step.</summary>
    private protected void Changed() => Slot?.Mark();

    /// <summary>Stores a value that shapes the volume and tells the physics when it really changed.</summary>
    private protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private protected override void Switched() => Changed();

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Slot?.Attached?.Owner ?? GetBehaviourInParent<RigidBody>();

    /// <summary>Size parameters, compared every step so that a change made by code reshapes the volume.</summary>
    internal abstract Vector4 ShapeParameters { get; }

    /// <summary>Turn of the shape inside its object (a capsule along X or Z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>The Jitter shape for this collider at <paramref name="scale"/> (the object's world scale).</summary>
    internal abstract RigidBodyShape CreateShape(ColliderSlot slot, Vector3 scale);

    /// <summary>Volume at <paramref name="scale"/>, to weigh colliders that share a rigid body.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>The wire shape for the debug overlay; <paramref name="rotation"/> is the shape's world turn, <see cref="ShapeRotation"/> included.</summary>
    internal abstract DebugShape DebugShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale, Color color);

    /// <summary>Keeps shapes away from zero size, which Jitter rejects (an item shrunk to nothing).</summary>
    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);

    internal static Vector3 Positive(Vector3 v) => new(Positive(v.X), Positive(v.Y), Positive(v.Z));
}
