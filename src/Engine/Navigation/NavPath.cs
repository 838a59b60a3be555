using System.Numerics;

namespace Engine;

/// <summary>
/// A walkable route as straight segments between corners. The first corner is the start
/// position; the last is the destination (complete) or the nearest reachable cell centre
/// (partial). A caller keeps one and hands it to every query, which clears and refills it, so
/// planning again allocates nothing. Lengths are measured on the floor plane: heights are ignored,
/// because the grid is flat and a destination may sit above the floor.
/// </summary>
public sealed class NavPath
{
    private readonly List<Vector3> _corners = new(16);

    public IReadOnlyList<Vector3> Corners => _corners;

    public NavPathStatus Status { get; private set; }

    /// <summary>Floor-plane length of all segments, in world units; zero for an invalid path.</summary>
    public float Length { get; private set; }

    /// <summary>
    /// Distance left for an agent at <paramref name="position"/> heading for corner
    /// <paramref name="nextCorner"/>: to that corner, then along the rest of the path, on the floor
    /// plane. Exactly zero once the agent stands on the last corner. +infinity for an invalid path.
    /// Throws <see cref="ArgumentOutOfRangeException"/> when the path has no such corner.
    /// </summary>
    public float RemainingDistance(int nextCorner, Vector3 position)
    {
        if (Status == NavPathStatus.Invalid)
        {
            return float.PositiveInfinity;
        }
        ArgumentOutOfRangeException.ThrowIfNegative(nextCorner);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(nextCorner, _corners.Count);
        float distance = PlanarDistance(position, _corners[nextCorner]);
        for (int i = nextCorner + 1; i < _corners.Count; i++)
        {
            distance += PlanarDistance(_corners[i - 1], _corners[i]);
        }
        return distance;
    }

    internal void Clear()
    {
        _corners.Clear();
        Status = NavPathStatus.Invalid;
        Length = 0f;
    }

    internal void Add(Vector3 corner)
    {
        if (_corners.Count > 0)
        {
            Length += PlanarDistance(_corners[^1], corner);
        }
        _corners.Add(corner);
    }

    internal void Finish(NavPathStatus status) => Status = status;

    private static float PlanarDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
