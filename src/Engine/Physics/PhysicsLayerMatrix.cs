using Jitter2.Collision;

namespace Engine;

/// <summary>
/// Which physics layers touch. Pairs of layers that do not touch neither collide nor enter each other's
/// triggers; ray casts and overlaps use their own masks instead. Everything touches everything by default.
/// </summary>
public sealed class PhysicsLayerMatrix : IBroadPhaseFilter
{
    private readonly uint[] _rows = new uint[32];

    public PhysicsLayerMatrix() => Reset();

    /// <summary>Makes every layer touch every layer again.</summary>
    public void Reset() => Array.Fill(_rows, ~0u);

    public bool Collides(int layerA, int layerB) => (_rows[layerA & 31] & (1u << (layerB & 31))) != 0;

    /// <summary>The mask of the layers that touch <paramref name="layer"/>.</summary>
    public int CollisionMask(int layer) => (int)_rows[layer & 31];

    public void SetCollides(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collide)
        {
            _rows[layerA] |= 1u << layerB;
            _rows[layerB] |= 1u << layerA;
        }
        else
        {
            _rows[layerA] &= ~(1u << layerB);
            _rows[layerB] &= ~(1u << layerA);
        }
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        ColliderSlot sa = a.Slot, sb = b.Slot;
        // Triggers never make contacts: their entries come from the overlap pass after the step.
        if (sa.IsTrigger || sb.IsTrigger) return false;
        if (sa.Body is not null && sa.Body == sb.Body) return false;
        return (_rows[sa.Layer] & (1u << sb.Layer)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a physics layer is 0 to 31");
    }
}
