using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine;

// Ray casts, sphere overlaps and capsule sweeps against the state of the last step. None allocates.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _queryFound = new();
    private static readonly Comparison<Collider> ById = static (a, b) => a.Slot!.Id.CompareTo(b.Slot!.Id);
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    private static readonly Comparison<ColliderSlot> SlotsById = static (a, b) => a.Id.CompareTo(b.Id);
    private float _sweepBest;
    private int _sweepBestId;
    private uint _queryMask;
    private bool _queryTriggers;
    private ColliderSlot? _queryIgnore;

    private void InitQueries()
    {
        // The filters read the query's settings from fields: delegates made once, no closure per call.
        _rayPre = proxy => Accepts(proxy);
        _rayPost = static result => result.Lambda > 0f;
        _sweepPre = proxy => Accepts(proxy);
        _sweepPost = KeepsNearestFirstMade;
    }

    /// <summary>
    /// The tree offers every hit not farther than the best so far, in the order its layout gives. Of hits at
    /// the same distance the earliest-made collider wins, so a sweep that starts touching two things picks the
    /// same one in every run, however the tree happens to be arranged.
    /// </summary>
    private bool KeepsNearestFirstMade(DynamicTree.SweepCastResult result)
    {
        int id = ((IColliderShape)result.Entity!).Slot.Id;
        if (result.Lambda == _sweepBest && id > _sweepBestId) return false;
        _sweepBest = result.Lambda;
        _sweepBestId = id;
        return true;
    }

    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Slot: var s } && s.InWorld && s != _queryIgnore
        && (_queryMask & (1u << s.Layer)) != 0 && (_queryTriggers || !s.IsTrigger);

    /// <summary>
    /// The nearest collider on the layers of <paramref name="layerMask"/> that a ray from <paramref name="origin"/>
    /// meets within <paramref name="maxDistance"/>. A collider the ray starts inside is not hit. Triggers are
    /// skipped unless <paramref name="hitTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!(maxDistance > 0f) || direction.LengthSquared() < 1e-20f) return false;
        var d = Vector3.Normalize(direction);
        _queryMask = (uint)layerMask;
        _queryTriggers = hitTriggers;
        _queryIgnore = null;
        if (!_world.DynamicTree.RayCast(origin, d, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)) return false;
        EarliestMadeAtSameDistance(origin, d, lambda, ref proxy!, ref normal);
        hit.Collider = ((IColliderShape)proxy).Slot.Collider;
        hit.Distance = lambda;
        hit.Point = origin + d * lambda;
        hit.Normal = normal;
        return true;
    }

    /// <summary>
    /// The tree keeps the first of equally near hits in the order its layout gives, and that layout differs
    /// from process to process. Another collider hit at exactly the same distance touches the hit point, so
    /// the few whose bounds hold that point are asked again and the earliest-made wins.
    /// </summary>
    private void EarliestMadeAtSameDistance(JVector origin, JVector direction, float lambda, ref IDynamicTreeProxy proxy, ref JVector normal)
    {
        JVector point = origin + direction * lambda;
        var box = new JBoundingBox(point - new JVector(1e-3f), point + new JVector(1e-3f));
        _queryFound.Clear();
        _world.DynamicTree.Query(_queryFound, box);
        int bestId = ((IColliderShape)proxy).Slot.Id;
        foreach (var other in _queryFound)
        {
            if (other is not IRayCastable castable || !Accepts(other) || ((IColliderShape)other).Slot.Id >= bestId) continue;
            if (!castable.RayCast(origin, direction, out var n, out float l) || l != lambda) continue;
            proxy = other;
            normal = n;
            bestId = ((IColliderShape)other).Slot.Id;
        }
        _queryFound.Clear();
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = PhysicsLayers.AllMask) =>
        Raycast(origin, direction, maxDistance, layerMask, out _);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on the layers of <paramref name="layerMask"/>
    /// whose volume overlaps the ball, in creation order, and returns how many. Triggers only with <paramref name="hitTriggers"/>.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool hitTriggers = false)
    {
        results.Clear();
        if (!(radius >= 0f)) return 0;
        _queryFound.Clear();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _world.DynamicTree.Query(_queryFound, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        JVector c = center;
        _queryMask = (uint)layerMask;
        _queryTriggers = hitTriggers;
        _queryIgnore = null;
        foreach (var proxy in _queryFound)
        {
            if (!Accepts(proxy) || proxy is not Jitter2.Collision.Shapes.RigidBodyShape { RigidBody: { } body } shape) continue;
            JQuaternion q = body.Orientation;
            JVector p = body.Position;
            if (!NarrowPhase.Overlap(sphere, shape, identity, q, c, p)) continue;
            var collider = ((IColliderShape)shape).Slot.Collider;
            if (!results.Contains(collider)) results.Add(collider);
        }
        _queryFound.Clear();
        if (results.Count > 1) results.Sort(ById);
        return results.Count;
    }

    /// <summary>
    /// Sweeps an upright capsule by <paramref name="motion"/> against solid colliders on <paramref name="layerMask"/>,
    /// skipping <paramref name="ignore"/>. The normal points from the obstacle toward the capsule; <paramref name="fraction"/>
    /// is the part of the motion done before the touch, 0 when already touching.
    /// </summary>
    internal bool SweepCapsule(float radius, float halfLength, Vector3 position, Vector3 motion, int layerMask, ColliderSlot? ignore,
        out ColliderSlot? hitSlot, out Vector3 normal, out float fraction)
    {
        _queryMask = (uint)layerMask;
        _queryTriggers = false;
        _queryIgnore = ignore;
        JQuaternion q = JQuaternion.Identity;
        JVector p = position, m = motion;
        _sweepBest = float.PositiveInfinity;
        _sweepBestId = int.MaxValue;
        bool hit = _world.DynamicTree.SweepCastCapsule(radius, halfLength, q, p, m, 1f, _sweepPre, _sweepPost,
            out var proxy, out _, out _, out var n, out fraction);
        _queryIgnore = null;
        hitSlot = hit ? ((IColliderShape)proxy!).Slot : null;
        normal = -(Vector3)n;
        return hit;
    }

    /// <summary>
    /// Solid colliders on <paramref name="layerMask"/> whose bounds meet the box, except <paramref name="ignore"/>, in
    /// creation order: the tree's own order changes with its layout, and a caller that acts on each in turn
    /// (stepping out of one overlap after another) must not.
    /// </summary>
    internal void SolidsNear(Vector3 min, Vector3 max, int layerMask, ColliderSlot? ignore, List<ColliderSlot> into)
    {
        into.Clear();
        _queryFound.Clear();
        var box = new JBoundingBox(min, max);
        _world.DynamicTree.Query(_queryFound, box);
        _queryMask = (uint)layerMask;
        _queryTriggers = false;
        _queryIgnore = ignore;
        foreach (var proxy in _queryFound)
        {
            if (Accepts(proxy)) into.Add(((IColliderShape)proxy!).Slot);
        }
        _queryIgnore = null;
        _queryFound.Clear();
        if (into.Count > 1) into.Sort(SlotsById);
    }
}
