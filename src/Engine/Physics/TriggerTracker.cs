using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Finds trigger entries after each step. Only colliders that moved or changed in the step look around
/// themselves (a query of the dynamic tree over their bounds, then an exact overlap test), so the cost grows
/// with what moves and what is near it, not with the number of triggers. A pair is "inside" from the step its
/// overlap starts until one side moves out of it or leaves the simulation; entering again reports again.
/// </summary>
internal sealed class TriggerTracker(DynamicTree tree, PhysicsLayerMatrix layers)
{
    private readonly Dictionary<long, Pair> _inside = new();
    private readonly List<IDynamicTreeProxy> _found = new();
    private readonly List<ColliderSlot> _left = new();
    private readonly Stack<List<ColliderSlot>> _spareLists = new();

    /// <summary>The entries of the last update, sorted by trigger then by the other collider.</summary>
    public readonly List<(ColliderSlot Trigger, ColliderSlot Other)> Entered = new();

    public int InsideCount => _inside.Count;

    public void Update(List<ColliderSlot> moved, int step)
    {
        Entered.Clear();
        for (int i = 0; i < moved.Count; i++)
        {
            var m = moved[i];
            if (!m.InWorld || m.Shape is not { RigidBody: not null } shape) continue;
            _found.Clear();
            var box = shape.WorldBoundingBox;
            tree.Query(_found, box);
            for (int j = 0; j < _found.Count; j++)
            {
                if (_found[j] is not IColliderShape { Slot: var o } || o == m || !Relevant(m, o)) continue;
                // The tree's boxes are padded: shapes whose own boxes miss each other cannot overlap. A pair they
                // held is left unconfirmed, so it ends below with the others.
                if (JBoundingBox.Disjoint(box, o.Shape!.WorldBoundingBox)) continue;
                long key = Key(m.Id, o.Id);
                bool known = _inside.TryGetValue(key, out var pair);
                if (known && pair.CheckedStep == step) continue;
                if (Overlap(m, o))
                {
                    if (known)
                    {
                        pair.CheckedStep = step;
                        _inside[key] = pair;
                    }
                    else
                    {
                        Begin(key, new Pair(m, o, step));
                        if (m.IsTrigger) Entered.Add((m, o));
                        if (o.IsTrigger) Entered.Add((o, m));
                    }
                }
                else if (known)
                {
                    End(key, pair);
                }
            }
        }
        // A pair whose side moved and was not found overlapping again has ended; so has one whose side left.
        // Every change that can end a pair (a move, a new layer or shape, leaving) marks its side, so only the
        // pairs of marked sides are looked at.
        EndUnconfirmed(moved, step);
        EndUnconfirmed(_left, step);
        // The lists of colliders that left serve the next ones to overlap something: no allocation per item taken and dropped.
        foreach (var gone in _left)
        {
            if (gone.InWorld || gone.Partners is not { Count: 0 } list) continue;
            gone.Partners = null;
            _spareLists.Push(list);
        }
        _left.Clear();
        if (Entered.Count > 1) Entered.Sort(static (x, y) => x.Trigger.Id != y.Trigger.Id ? x.Trigger.Id.CompareTo(y.Trigger.Id) : x.Other.Id.CompareTo(y.Other.Id));
    }

    /// <summary>Notes a collider taken out of the simulation: its pairs end at the next update.</summary>
    public void Left(ColliderSlot slot)
    {
        if (slot.Partners is { Count: > 0 }) _left.Add(slot);
    }

    public void Clear()
    {
        foreach (var pair in _inside.Values)
        {
            pair.A.Partners?.Clear();
            pair.B.Partners?.Clear();
        }
        _inside.Clear();
        _left.Clear();
        Entered.Clear();
    }

    private void EndUnconfirmed(List<ColliderSlot> sides, int step)
    {
        for (int i = 0; i < sides.Count; i++)
        {
            if (sides[i].Partners is not { } partners) continue;
            for (int j = partners.Count - 1; j >= 0; j--)
            {
                if (j >= partners.Count) continue;
                long key = Key(sides[i].Id, partners[j].Id);
                var pair = _inside[key];
                if (pair.CheckedStep != step) End(key, pair);
            }
        }
    }

    private void Begin(long key, Pair pair)
    {
        _inside[key] = pair;
        (pair.A.Partners ??= SpareList()).Add(pair.B);
        (pair.B.Partners ??= SpareList()).Add(pair.A);
    }

    private List<ColliderSlot> SpareList() => _spareLists.TryPop(out var list) ? list : new List<ColliderSlot>();

    private void End(long key, Pair pair)
    {
        _inside.Remove(key);
        pair.A.Partners!.Remove(pair.B);
        pair.B.Partners!.Remove(pair.A);
    }

    private bool Relevant(ColliderSlot a, ColliderSlot b)
    {
        if ((!a.IsTrigger && !b.IsTrigger) || (a.IsStill && b.IsStill)) return false;
        // Volumes of one object, or of one rigid body, are one thing and never enter each other.
        if (a.Owner == b.Owner || (a.Attached is not null && a.Attached == b.Attached)) return false;
        return layers.Collides(a.Layer, b.Layer);
    }

    private static bool Overlap(ColliderSlot a, ColliderSlot b)
    {
        var sa = a.Shape!;
        var sb = b.Shape!;
        var verdict = QuickOverlap.Classify(sa, PoseOf(a), sb, PoseOf(b));
        if (verdict != QuickOverlap.Verdict.Unsure) return verdict == QuickOverlap.Verdict.Overlapping;
        JQuaternion qa = sa.RigidBody.Orientation, qb = sb.RigidBody.Orientation;
        JVector pa = sa.RigidBody.Position, pb = sb.RigidBody.Position;
        return NarrowPhase.Overlap(sa, sb, qa, qb, pa, pb);
    }

    /// <summary>A still body's pose as the slot keeps it (the trigger side of most pairs), else the body's.</summary>
    private static QuickOverlap.Pose PoseOf(ColliderSlot slot) => slot.HasStillPose ? slot.StillPose : QuickOverlap.Pose.Of(slot.Shape!.RigidBody);

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private struct Pair(ColliderSlot a, ColliderSlot b, int checkedStep)
    {
        public readonly ColliderSlot A = a;
        public readonly ColliderSlot B = b;
        public int CheckedStep = checkedStep;
    }
}
