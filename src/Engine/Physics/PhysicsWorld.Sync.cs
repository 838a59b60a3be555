using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

// Handing changes made by code to Jitter before a step, and simulated poses back to the transforms after it.
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body asked to move farther than this in one step is put there rather than swept.</summary>
    public const float TeleportDistance = 2f;

    private readonly List<ColliderSlot> _followers = new();

    private void Synchronize(float dt)
    {
        if (_slotsRemoved)
        {
            _slots.RemoveAll(static s => s.Removed);
            _polled.RemoveAll(static s => s.Removed);
            _slotsRemoved = false;
        }
        if (_activeDirty)
        {
            foreach (var slot in _slots) slot.ActiveInHierarchy = slot.Owner.ActiveInHierarchy;
            _activeDirty = false;
        }
        bool structure = _structureDirty;
        _structureDirty = false;
        if (structure || _bodyOrderDirty) SortBodies();
        if (structure)
        {
            _marked.Clear();
            for (int i = 0; i < _slots.Count; i++) SyncCollider(_slots[i], structure);
        }
        else
        {
            // Most colliders change nothing from step to step. Those that may have changed were marked (their
            // transform, object or values told them); the few whose values cannot tell are read. They get the full
            // treatment in creation order, as a pass over every collider would give it.
            _toSync.Clear();
            for (int i = 0; i < _marked.Count; i++)
            {
                if (!_marked[i].Removed) _toSync.Add(_marked[i]);
            }
            _marked.Clear();
            for (int i = 0; i < _polled.Count; i++)
            {
                if (!_polled[i].Marked && MayNeedSync(_polled[i])) _toSync.Add(_polled[i]);
            }
            SortByCreation(_toSync);
            for (int i = 0; i < _toSync.Count; i++) SyncCollider(_toSync[i], structure);
            _toSync.Clear();
        }
        for (int i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i], dt);
        BuildJoints();
    }

    private void SortBodies()
    {
        foreach (var b in _bodies)
        {
            int depth = 0;
            for (var t = b.Owner.Transform.Parent; t is not null; t = t.Parent) depth++;
            b.Depth = depth;
        }
        // Parents are written back before their children, so a child's pose is not moved again by its parent.
        _bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
        _bodyOrderDirty = false;
    }

    /// <summary>
    /// Marks come nearly in creation order (a moved parent marks the colliders below it, which were made after
    /// it), so a short list is put in order by insertion, which then moves little.
    /// </summary>
    private static void SortByCreation(List<ColliderSlot> list)
    {
        if (list.Count > 64)
        {
            list.Sort(SlotsById);
            return;
        }
        for (int i = 1; i < list.Count; i++)
        {
            var slot = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Id > slot.Id)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = slot;
        }
    }

    /// <summary>
    /// False when <see cref="SyncCollider"/> would do nothing to an unmarked collider: its values and state are as
    /// last applied. Reads only, so the answers made for all colliders before any is synchronised are the ones a
    /// one-by-one pass would give.
    /// </summary>
    private static bool MayNeedSync(ColliderSlot slot)
    {
        var c = slot.Collider;
        if (!slot.ActiveInHierarchy || !c.Enabled || c.IsRemoved) return slot.InWorld;
        return NeedsPlacing(slot, c);
    }

    /// <summary>Not in the simulation yet, or its kind or shape differs from what was placed.</summary>
    private static bool NeedsPlacing(ColliderSlot slot, Collider c) =>
        !slot.InWorld || slot.IsTrigger != c.isTrigger || c.ShapeParameters != slot.Parameters || c.center != slot.Center;

    private void SyncCollider(ColliderSlot slot, bool structure)
    {
        slot.Marked = false;
        var c = slot.Collider;
        if (!slot.WantsWorld)
        {
            if (slot.InWorld) TakeOut(slot, park: !c.IsRemoved && !slot.Owner.IsDestroyRequested);
            return;
        }
        if (NeedsPlacing(slot, c) || (structure && slot.Attached != DesiredBody(c)))
        {
            Place(slot);
            return;
        }
        if (c.Owner.Layer != slot.Layer)
        {
            slot.Layer = c.Owner.Layer;
            // Contacts made under the old layer would outlive the change.
            if (slot.Body is { } body)
            {
                body.ClearContactCache();
                body.SetActivationState(true);
            }
            MarkMoved(slot);
        }
        var t = c.Transform;
        if (t.Version == slot.SeenVersion) return;
        slot.SeenVersion = t.Version;
        if (t.LossyScale != slot.Scale || (slot.OwnBody is not null && DesiredBody(c) != slot.Attached))
        {
            Place(slot);
            return;
        }
        if (slot.OwnBody is not null)
        {
            PoseOwnBody(slot);
            slot.MovedByCode = true;
            MarkMoved(slot);
        }
    }

    /// <summary>The rigid body whose Jitter body carries a solid collider's shape; triggers and movers keep their own.</summary>
    private static BodySlot? DesiredBody(Collider c)
    {
        if (c.isTrigger || c is CharacterController) return null;
        return NearestBody(c.Transform);
    }

    private static BodySlot? NearestBody(Transform from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            if (t.Owner.GetBehaviour<RigidBody>()?.Slot is { } slot) return slot;
        }
        return null;
    }

    /// <summary>Puts a collider into the simulation afresh, from its current fields and pose.</summary>
    private void Place(ColliderSlot slot)
    {
        TakeOut(slot);
        var c = slot.Collider;
        var t = c.Transform;
        // A parked body serves again only for the shape it was made for.
        bool unchanged = slot.IsTrigger == c.isTrigger && slot.Parameters == c.ShapeParameters && slot.Scale == t.LossyScale;
        slot.IsTrigger = c.isTrigger;
        slot.Layer = c.Owner.Layer;
        slot.Parameters = c.ShapeParameters;
        slot.Center = c.center;
        slot.Scale = t.LossyScale;
        slot.SeenVersion = t.Version;
        var host = DesiredBody(c);
        if (host is not null || !unchanged) DropParked(slot);
        if (host is not null)
        {
            slot.Attached = host;
            slot.Body = host.Body;
            host.Colliders.Add(slot);
            host.ShapesDirty = true;
        }
        else
        {
            JBody body;
            RigidBodyShape shape;
            if (slot.Parked is { } parked)
            {
                body = parked;
                shape = slot.ParkedShape!;
                slot.Parked = null;
                slot.ParkedShape = null;
                body.AddShape(shape);
            }
            else
            {
                body = _world.CreateRigidBody();
                body.Tag = slot;
                shape = c.CreateShape(slot, slot.Scale);
                body.AddShape(shape);
                body.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
            }
            slot.OwnBody = body;
            slot.Body = body;
            slot.Shape = shape;
            PoseOwnBody(slot);
            slot.FollowsBody = NearestBody(t) is not null;
            if (slot.FollowsBody) _followers.Add(slot);
        }
        slot.InWorld = true;
        MarkMoved(slot);
    }

    /// <summary>
    /// Takes a collider out of the simulation; its trigger pairs end at the next trigger pass. A switched-off
    /// collider's own body may be <paramref name="park"/>ed: it keeps its place in the world without its shape.
    /// </summary>
    private void TakeOut(ColliderSlot slot, bool park = false)
    {
        if (slot.OwnBody is { } own)
        {
            if (park && !slot.IsMover && slot.Shape is { } shape)
            {
                own.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                slot.Parked = own;
                slot.ParkedShape = shape;
            }
            else
            {
                _world.Remove(own);
            }
            if (slot.FollowsBody) _followers.Remove(slot);
        }
        else if (slot.Attached is { } host)
        {
            if (slot.Shape is { } shape && shape.RigidBody == host.Body) host.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            host.Colliders.Remove(slot);
            host.ShapesDirty = true;
        }
        slot.OwnBody = null;
        slot.Attached = null;
        slot.Body = null;
        slot.Shape = null;
        slot.FollowsBody = false;
        slot.HasStillPose = false;
        slot.InWorld = false;
        _triggers.Left(slot);
    }

    private void DropParked(ColliderSlot slot)
    {
        if (slot.Parked is { } parked) _world.Remove(parked);
        slot.Parked = null;
        slot.ParkedShape = null;
    }

    /// <summary>Puts a collider's own body where its object is: triggers and static volumes never push, so they jump.</summary>
    private static void PoseOwnBody(ColliderSlot slot)
    {
        var c = slot.Collider;
        var t = c.Transform;
        var body = slot.OwnBody!;
        JQuaternion rotation = c is CharacterController ? Quaternion.Identity : t.Rotation * c.ShapeRotation;
        // A still body has no inertia to turn, so its new turn is written straight in and the position's setter
        // (which wakes it, drops its contacts and updates its bounds in the tree) does the rest: one update of the
        // tree instead of two.
        bool still = body.MotionType == MotionType.Static;
        if (still && body.Orientation != rotation) body.Data.Orientation = rotation;
        body.Position = t.TransformPoint(c.center);
        if (!still && body.Orientation != rotation) body.Orientation = rotation;
        slot.HasStillPose = still;
        slot.StillPose = QuickOverlap.Pose.Of(body);
    }

    private void SyncBody(BodySlot b, float dt)
    {
        var rb = b.Owner;
        var body = b.Body;
        var t = rb.Transform;
        bool active = !rb.IsRemoved && !rb.Owner.IsDestroyRequested && rb.Owner.ActiveInHierarchy;
        var motion = !active ? MotionType.Static : rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (motion != b.AppliedMotion)
        {
            var before = b.AppliedMotion;
            body.MotionType = motion;
            b.AppliedMotion = motion;
            b.AppliedMass = -1f;
            if (motion == MotionType.Dynamic)
            {
                // A body let go by code starts still, unless code gave it a velocity while it was held.
                var (linear, angular) = rb.PendingVelocities;
                body.Velocity = before == MotionType.Kinematic ? linear : body.Velocity;
                body.AngularVelocity = before == MotionType.Kinematic ? angular : body.AngularVelocity;
                body.SetActivationState(true);
                b.HasPose = false;
            }
            b.KinematicMoving = false;
        }
        if (b.ShapesDirty) RebuildShapes(b);
        if (rb.mass != b.AppliedMass)
        {
            body.SetMassInertia(MathF.Max(rb.mass, 1e-4f));
            b.AppliedMass = rb.mass;
        }
        if (rb.useGravity != b.AppliedGravity)
        {
            body.AffectedByGravity = rb.useGravity;
            b.AppliedGravity = rb.useGravity;
            body.SetActivationState(true);
        }
        if (rb.drag != b.AppliedDrag || rb.angularDrag != b.AppliedAngularDrag || dt != b.AppliedStep)
        {
            body.Damping = (DampingFor(rb.drag, dt), DampingFor(rb.angularDrag, dt));
            b.AppliedDrag = rb.drag;
            b.AppliedAngularDrag = rb.angularDrag;
            b.AppliedStep = dt;
        }
        if (rb.constraints != b.AppliedConstraints)
        {
            body.AllowedMotion = AxesFor(rb.constraints);
            b.AppliedConstraints = rb.constraints;
        }
        if (t.Version != b.SyncedVersion)
        {
            MoveBodyToTransform(b, dt);
        }
        else if (b.KinematicMoving)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            b.KinematicMoving = false;
        }
    }

    /// <summary>Code (or a moving parent) has moved the object: a kinematic body sweeps there so it pushes; others jump.</summary>
    private void MoveBodyToTransform(BodySlot b, float dt)
    {
        var body = b.Body;
        var t = b.Owner.Transform;
        var rotation = t.Rotation;
        var target = t.Position + Vector3.Transform(b.OriginOffset, rotation);
        b.SyncedVersion = t.Version;
        if (b.AppliedMotion == MotionType.Kinematic && dt > 0f && Vector3.Distance(body.Position, target) <= TeleportDistance)
        {
            body.Velocity = (target - (Vector3)body.Position) / dt;
            body.AngularVelocity = AngularVelocityBetween(body.Orientation, rotation, dt);
            b.KinematicMoving = true;
        }
        else
        {
            body.Position = target;
            body.Orientation = rotation;
            if (b.AppliedMotion == MotionType.Dynamic) body.SetActivationState(true);
            b.HasPose = false;
        }
        foreach (var c in b.Colliders) MarkMoved(c);
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    /// <summary>Jitter damps by a factor per step; drag is per second, so the factor follows the step length.</summary>
    internal static float DampingFor(float drag, float dt) => Math.Clamp(1f - 1f / (1f + MathF.Max(drag, 0f) * dt), 0f, 1f);

    private static MotionAxes AxesFor(RigidBodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Gives a rigid body's Jitter body the shapes of its solid colliders, centred on their common middle.</summary>
    private void RebuildShapes(BodySlot b)
    {
        var body = b.Body;
        while (body.Shapes.Count > 0) body.RemoveShape(body.Shapes[^1], MassInertiaUpdateMode.Preserve);
        var t = b.Owner.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var inverse = Quaternion.Inverse(rotation);
        var middle = Vector3.Zero;
        float total = 0f;
        foreach (var c in b.Colliders)
        {
            var ct = c.Collider.Transform;
            c.RelativePosition = Vector3.Transform(ct.TransformPoint(c.Collider.center) - position, inverse);
            c.RelativeRotation = Quaternion.Normalize(inverse * ct.Rotation * c.Collider.ShapeRotation);
            float w = c.Collider.Volume(c.Scale);
            middle += c.RelativePosition * w;
            total += w;
        }
        middle = total > 0f ? middle / total : Vector3.Zero;
        bool single = b.Colliders.Count == 1 && MathF.Abs(b.Colliders[0].RelativeRotation.W) > 0.999999f;
        b.OriginOffset = single ? b.Colliders[0].RelativePosition : middle;
        foreach (var c in b.Colliders)
        {
            var shape = c.Collider.CreateShape(c, c.Scale);
            if (!single)
            {
                shape = new ColliderOffsetShape(c, shape, c.RelativePosition - middle, JMatrix.CreateFromQuaternion(c.RelativeRotation));
            }
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = shape;
            MarkMoved(c);
        }
        body.Position = position + Vector3.Transform(b.OriginOffset, rotation);
        body.Orientation = rotation;
        b.SyncedVersion = t.Version;
        b.ShapesDirty = false;
        b.AppliedMass = -1f;
        b.HasPose = false;
        if (b.AppliedMotion == MotionType.Dynamic) body.SetActivationState(true);
    }

    private void BuildJoints()
    {
        foreach (var joint in _joints)
        {
            bool wanted = joint.IsActiveAndEnabled;
            if (joint.IsBuilt)
            {
                if (!wanted) joint.Release();
                continue;
            }
            if (!wanted || joint.GetBehaviour<RigidBody>()?.Slot is not { ShapesDirty: false } own) continue;
            var other = joint.connectedBody is null ? _world.NullBody : joint.connectedBody.Slot?.Body;
            if (other is null || other == own.Body) continue;
            joint.Build(_world, own.Body, other);
        }
    }

    /// <summary>After the step: simulated poses to the transforms, and the last two kept for drawing.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsSimulated) continue;
            var body = b.Body;
            if (!body.IsActive && b.HasPose)
            {
                b.PreviousPosition = b.CurrentPosition;
                b.PreviousRotation = b.CurrentRotation;
                continue;
            }
            Quaternion rotation = body.Orientation;
            var position = (Vector3)body.Position - Vector3.Transform(b.OriginOffset, rotation);
            if (b.HasPose)
            {
                b.PreviousPosition = b.CurrentPosition;
                b.PreviousRotation = b.CurrentRotation;
            }
            else
            {
                b.PreviousPosition = position;
                b.PreviousRotation = rotation;
                b.HasPose = true;
            }
            b.CurrentPosition = position;
            b.CurrentRotation = rotation;
            var t = b.Owner.Transform;
            t.Position = position;
            t.Rotation = rotation;
            b.SyncedVersion = t.Version;
            foreach (var c in b.Colliders)
            {
                c.SeenVersion = c.Collider.Transform.Version;
                MarkMoved(c);
            }
        }
    }

    /// <summary>Triggers riding on simulated bodies follow them before the trigger pass.</summary>
    private void FollowSimulatedParents()
    {
        for (int i = 0; i < _followers.Count; i++)
        {
            var slot = _followers[i];
            var t = slot.Collider.Transform;
            if (t.Version == slot.SeenVersion || slot.Scale != t.LossyScale) continue;
            slot.SeenVersion = t.Version;
            PoseOwnBody(slot);
            MarkMoved(slot);
        }
    }
}
