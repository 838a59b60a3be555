using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// What the simulation holds for one collider: its Jitter shape, and either a body of its own (static
/// colliders, triggers, character movers) or a place on its rigid body's body.
/// </summary>
internal sealed class ColliderSlot(Collider collider, int id, List<ColliderSlot> marked)
{
    public readonly Collider Collider = collider;

    /// <summary>The collider's object (a behaviour never changes objects), read here without a trip through the collider.</summary>
    public readonly SceneObject Owner = collider.Owner;

    /// <summary>A character mover: it moves whenever code moves it.</summary>
    public readonly bool IsMover = collider is CharacterController;

    /// <summary>The world's list of colliders to look at in the next step; <see cref="Mark"/> adds to it.</summary>
    private readonly List<ColliderSlot> _marked = marked;

    /// <summary>Registration order: the tie-breaker that keeps trigger entries and query results deterministic.</summary>
    public readonly int Id = id;

    public RigidBodyShape? Shape;

    /// <summary>The body of a collider that does not share a rigid body's (static, trigger, character mover).</summary>
    public JBody? OwnBody;

    /// <summary>
    /// The own body and shape of a collider switched off, kept in the simulation with the shape taken off, so that
    /// switching it on again with the same values needs no new body (a cash pile shown and hidden over and over).
    /// </summary>
    public JBody? Parked;
    public RigidBodyShape? ParkedShape;

    /// <summary>The rigid body whose Jitter body carries <see cref="Shape"/>.</summary>
    public BodySlot? Attached;

    /// <summary>The Jitter body the shape sits on, whichever it is.</summary>
    public JBody? Body;

    public int Layer;
    public bool IsTrigger;

    /// <summary>
    /// The pose of a static own body as last set, kept here so that the trigger pass need not read the body: a
    /// static body moves only when the step puts it somewhere.
    /// </summary>
    public QuickOverlap.Pose StillPose;
    public bool HasStillPose;

    /// <summary>True while the collider is in the simulation (its shape may wait a step for its rigid body).</summary>
    public bool InWorld;

    /// <summary>An own body that rides on a simulated parent and must follow it after each step.</summary>
    public bool FollowsBody;

    /// <summary>A static collider that code has moved since it was placed.</summary>
    public bool MovedByCode;

    /// <summary>Level geometry that has never moved: two such volumes never enter each other.</summary>
    public bool IsStill => Attached is null && !FollowsBody && !MovedByCode && !IsMover;

    // Pose in the rigid body's frame, for colliders that share one.
    public Vector3 RelativePosition;
    public Quaternion RelativeRotation = Quaternion.Identity;

    // What was last applied, to notice changes made by code.
    public int SeenVersion = -1;

    /// <summary>
    /// Set when something the step must hand to Jitter may have changed since it last looked: the transform's pose
    /// (its own or an ancestor's), the object's layer or destruction request, the collider's values or switches.
    /// A new slot starts marked; the step that places it looks at every collider.
    /// </summary>
    public bool Marked = true;

    /// <summary>The next collider on the same transform: the transform holds the first (<see cref="Transform.Watch"/>).</summary>
    public ColliderSlot? NextOnTransform;
    public Vector3 Scale;
    public Vector4 Parameters;
    public Vector3 Center;
    public bool ActiveInHierarchy;

    /// <summary>The colliders this one overlaps, as the trigger pass keeps them (pairs that involve a trigger); made at the first.</summary>
    public List<ColliderSlot>? Partners;

    /// <summary>The step in which this collider last moved or changed; the trigger pass looks around those.</summary>
    public int MovedStep = -1;

    /// <summary>Set once the collider is destroyed; the slot leaves the lists at the next step.</summary>
    public bool Removed;

    /// <summary>Marks this collider and the others on its transform.</summary>
    public void Touched()
    {
        for (var s = this; s is not null; s = s.NextOnTransform) s.Mark();
    }

    /// <summary>Has the next step look at this collider.</summary>
    public void Mark()
    {
        if (Marked) return;
        Marked = true;
        _marked.Add(this);
    }

    /// <summary>True while the collider takes part: enabled, on an active object not being destroyed.</summary>
    public bool WantsWorld => ActiveInHierarchy && Collider.Enabled && !Collider.IsRemoved && !Owner.IsDestroyRequested;
}
