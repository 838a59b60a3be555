using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// What the simulation holds for one <see cref="RigidBody"/>: its Jitter body, the colliders whose shapes
/// it carries, the settings last applied, and its last two simulated poses for drawing between steps.
/// </summary>
internal sealed class BodySlot(RigidBody owner, JBody body, int order)
{
    public readonly RigidBody Owner = owner;

    /// <summary>Creation order, the tie-breaker after depth in the write-back order.</summary>
    public readonly int Order = order;
    public int Depth;
    public bool KinematicMoving;
    public readonly JBody Body = body;
    public readonly List<ColliderSlot> Colliders = new();

    /// <summary>Where the Jitter body's origin (the centre of its shapes) sits from the object's origin, in the object's turned frame.</summary>
    public Vector3 OriginOffset;

    public bool ShapesDirty = true;
    public int SyncedVersion = -1;

    // Settings last handed to Jitter.
    public Jitter2.Dynamics.MotionType AppliedMotion = Jitter2.Dynamics.MotionType.Dynamic;
    public float AppliedMass = -1f;
    public float AppliedDrag = -1f;
    public float AppliedAngularDrag = -1f;
    public float AppliedStep = -1f;
    public bool AppliedGravity = true;
    public RigidBodyConstraints AppliedConstraints = (RigidBodyConstraints)(-1);

    public Vector3 PreviousPosition, CurrentPosition;
    public Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    public bool HasPose;

    public bool IsSimulated => AppliedMotion == Jitter2.Dynamics.MotionType.Dynamic;
}
