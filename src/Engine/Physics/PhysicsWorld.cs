using System.Numerics;
using Jitter2;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// The simulation of one runtime's colliders, rigid bodies and joints on Jitter2, stepped at the fixed
/// physics step on the main thread. Each step: changes made by code are handed to Jitter (moved transforms,
/// switched colliders, new bodies, field changes), Jitter steps, simulated poses are written back to the
/// transforms, then trigger entries are found and told to the triggers' behaviours. Queries read the state
/// of the last step.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Jitter steps twice per fixed step: its docs advise sub-steps of at most 1/60 s.</summary>
    public const int SubstepCount = 2;

    private readonly Runtime _runtime;
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<ColliderSlot> _slots = new();
    private readonly List<BodySlot> _bodies = new();
    private readonly List<Joint> _joints = new();
    private readonly List<ColliderSlot> _moved = new();
    private readonly List<ColliderSlot> _toSync = new();

    /// <summary>Colliders marked since the last step (<see cref="ColliderSlot.Mark"/>).</summary>
    private readonly List<ColliderSlot> _marked = new();

    /// <summary>Colliders whose values do not tell of their changes (<see cref="Collider.NotifiesChanges"/>): read every step.</summary>
    private readonly List<ColliderSlot> _polled = new();
    private readonly TriggerTracker _triggers;
    private readonly PairTableFit _pairTable;
    private readonly List<Behaviour> _dispatchScratch = new();
    private int _nextId;
    private int _step;
    private bool _structureDirty;
    private bool _activeDirty;
    private bool _slotsRemoved;
    private bool _bodyOrderDirty;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        Layers = new PhysicsLayerMatrix();
        LayerNames = PhysicsSettingsFile.Load(runtime.Content, Layers);
        _world = new World
        {
            Gravity = new Jitter2.LinearMath.JVector(0f, -9.81f, 0f),
            SubstepCount = SubstepCount,
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = Layers,
        };
        _triggers = new TriggerTracker(_world.DynamicTree, Layers);
        _pairTable = new PairTableFit(_world.DynamicTree);
        InitQueries();
        runtime.Debug.AddSource(CollectDebugShapes);
    }

    /// <summary>Which layers touch; loaded from content/physics.json.</summary>
    public PhysicsLayerMatrix Layers { get; }

    /// <summary>The layers by name, as content/physics.json lists them.</summary>
    public LayerNames LayerNames { get; }

    /// <summary>Units per second squared, in world axes.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>The colliders created and not yet destroyed, in creation order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Physics steps run since the runtime started.</summary>
    public int StepCount => _step;

    internal World JitterWorld => _world;

    /// <summary>
    /// The matrix to draw <paramref name="transform"/> with: its world matrix, with the nearest simulated body
    /// in its parent chain placed between its last two physics steps by <see cref="Runtime.StepInterpolation"/>.
    /// For drawing only; logic reads the transform, which holds the last simulated pose.
    /// </summary>
    public Matrix4x4 DrawMatrix(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var slot = t.Owner.GetBehaviour<RigidBody>()?.Slot;
            if (slot is { IsSimulated: true, HasPose: true } && slot.SyncedVersion == t.Version)
            {
                float a = Math.Clamp(_runtime.StepInterpolation, 0f, 1f);
                var position = Vector3.Lerp(slot.PreviousPosition, slot.CurrentPosition, a);
                var rotation = Quaternion.Slerp(slot.PreviousRotation, slot.CurrentRotation, a);
                var world = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
                return Below(transform, t) * world;
            }
        }
        // Most drawn things ride no simulated body: their chain's matrices are made once, not twice.
        return transform.LocalToWorld;
    }

    /// <summary>The local matrices from <paramref name="transform"/> up to its ancestor <paramref name="body"/> (left out), child first.</summary>
    private static Matrix4x4 Below(Transform transform, Transform body)
    {
        var below = Matrix4x4.Identity;
        for (var t = transform; t != body; t = t.Parent!)
            below *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return below;
    }

    // ---- registration (called by the runtime and by the behaviours) -----------------------------

    internal void Register(Collider collider)
    {
        if (collider.Slot is not null) return;
        var slot = new ColliderSlot(collider, _nextId++, _marked);
        collider.Slot = slot;
        var t = collider.Transform;
        slot.NextOnTransform = t.Watch;
        t.Watch = slot;
        _slots.Add(slot);
        if (!collider.NotifiesChanges) _polled.Add(slot);
        _colliders.Add(collider);
        _structureDirty = true;
        _activeDirty = true;
    }

    internal void Unregister(Collider collider)
    {
        if (collider.Slot is not { } slot) return;
        TakeOut(slot);
        DropParked(slot);
        Unwatch(collider.Transform, slot);
        slot.Removed = true;
        collider.Slot = null;
        _colliders.Remove(collider);
        _slotsRemoved = true;
    }

    private static void Unwatch(Transform t, ColliderSlot slot)
    {
        if (t.Watch == slot)
        {
            t.Watch = slot.NextOnTransform;
        }
        else
        {
            for (var s = t.Watch; s is not null; s = s.NextOnTransform)
            {
                if (s.NextOnTransform != slot) continue;
                s.NextOnTransform = slot.NextOnTransform;
                break;
            }
        }
        slot.NextOnTransform = null;
    }

    internal void AddBody(RigidBody rigidBody)
    {
        if (rigidBody.Slot is not null) return;
        var body = _world.CreateRigidBody();
        body.Tag = rigidBody;
        var slot = new BodySlot(rigidBody, body, _nextId++);
        rigidBody.Slot = slot;
        (body.Velocity, body.AngularVelocity) = rigidBody.PendingVelocities;
        _bodies.Add(slot);
        _structureDirty = true;
        _activeDirty = true;
        _bodyOrderDirty = true;
    }

    internal void RemoveBody(RigidBody rigidBody)
    {
        if (rigidBody.Slot is not { } slot) return;
        foreach (var joint in _joints)
        {
            if (joint.Body1 == slot.Body || joint.Body2 == slot.Body) joint.Forget();
        }
        for (int i = slot.Colliders.Count - 1; i >= 0; i--) TakeOut(slot.Colliders[i]);
        _world.Remove(slot.Body);
        _bodies.Remove(slot);
        rigidBody.Slot = null;
        _structureDirty = true;
    }

    internal void AddJoint(Joint joint)
    {
        if (!_joints.Contains(joint)) _joints.Add(joint);
    }

    internal void RemoveJoint(Joint joint)
    {
        joint.Release();
        _joints.Remove(joint);
    }

    internal void OnActiveChanged(SceneObject obj)
    {
        _activeDirty = true;
        _structureDirty = true;
    }

    internal void OnSceneLoaded()
    {
        _structureDirty = true;
        _activeDirty = true;
        // Place the new level at once so that queries made before the first step see it.
        Synchronize(_runtime.Time.FixedDeltaTime);
    }

    /// <summary>Forgets everything: the scene is being unloaded and its behaviours are gone.</summary>
    internal void Clear()
    {
        foreach (var joint in _joints) joint.Release();
        _joints.Clear();
        foreach (var slot in _slots)
        {
            slot.Parked = null;
            slot.ParkedShape = null;
            slot.Collider.Slot = null;
            slot.Collider.Transform.Watch = null;
        }
        foreach (var body in _bodies) body.Owner.Slot = null;
        _slots.Clear();
        _marked.Clear();
        _polled.Clear();
        _colliders.Clear();
        _bodies.Clear();
        _moved.Clear();
        _followers.Clear();
        _triggers.Clear();
        _world.Clear();
        _structureDirty = false;
    }

    // ---- the step -------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        // Colliders marked since the last step (a scene load places its level early) are looked at too.
        _step++;
        Synchronize(dt);
        _pairTable.Fit();
        _world.Step(dt, multiThread: false);
        WriteBack();
        foreach (var joint in _joints)
        {
            if (joint.IsBuilt) joint.AfterStep();
        }
        FollowSimulatedParents();
        _triggers.Update(_moved, _step);
        _moved.Clear();
        Dispatch(_triggers.Entered);
    }

    private void Dispatch(List<(ColliderSlot Trigger, ColliderSlot Other)> entered)
    {
        for (int i = 0; i < entered.Count; i++)
        {
            var (trigger, other) = entered[i];
            // An earlier hook of this step may have destroyed or switched off either side.
            if (!trigger.Collider.IsActiveAndEnabled || !other.Collider.IsActiveAndEnabled) continue;
            var owner = trigger.Collider.Owner;
            _dispatchScratch.Clear();
            _dispatchScratch.AddRange(owner.Behaviours);
            // The snapshot keeps a hook that destroys its own object from cutting its siblings out.
            foreach (var b in _dispatchScratch)
            {
                if (b.Enabled && !b.IsRemoved && !b.Owner.IsDestroyed) b.InvokeTriggerEnter(other.Collider);
            }
            _dispatchScratch.Clear();
        }
    }

    private void MarkMoved(ColliderSlot slot)
    {
        if (slot.MovedStep == _step) return;
        slot.MovedStep = _step;
        _moved.Add(slot);
    }

}
