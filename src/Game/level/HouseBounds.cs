using System.Numerics;
using Engine;

/// <summary>
/// The rectangle of a house, in the house's own space, that no thief leaves: one found beyond it, or fallen
/// below the floor, is put back where he last stood inside. The walls and the unseen edge stop walkers
/// already; this is the net under them for whatever else might carry a thief out.
/// </summary>
public class HouseBounds : Behaviour
{
    /// <summary>Lowest a thief may stand, in the house's space: lower, he has dropped through the floor.</summary>
    public const float LowestFloor = -1f;

    public Vector3 min;
    public Vector3 max;
    private readonly List<PlayerController> _thieves = new();
    private readonly List<Vector3> _lastInside = new();

    /// <summary>How many times a thief has been brought back.</summary>
    public int Returns { get; private set; }

    protected override void OnBegin()
    {
        _thieves.Clear();
        Runtime.FindAll(_thieves);
        _lastInside.Clear();
        foreach (var thief in _thieves) _lastInside.Add(thief.Transform.Position);
    }

    public bool Contains(Vector3 world)
    {
        var p = Transform.InverseTransformPoint(world);
        return p.X >= min.X && p.X <= max.X && p.Z >= min.Z && p.Z <= max.Z && p.Y >= LowestFloor;
    }

    protected override void OnLateUpdate()
    {
        for (int i = 0; i < _thieves.Count; i++)
        {
            var thief = _thieves[i];
            if (thief.Owner.IsDestroyRequested || thief.Owner.IsDestroyed) continue;
            var at = thief.Transform.Position;
            if (Contains(at))
            {
                _lastInside[i] = at;
                continue;
            }
            thief.Transform.Position = _lastInside[i];
            Returns++;
        }
    }
}
