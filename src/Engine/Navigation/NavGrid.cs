using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine;

/// <summary>
/// Walkable cells over the XZ floor plane. A cell is walkable when its centre lies on a floor
/// rectangle and farther than the agent radius from every obstacle footprint. Obstacles can be
/// added, moved and removed after baking; each change re-marks only the cells the obstacle covers.
/// Cell (x, z) spans [Origin + (x, z) * CellSize, Origin + (x + 1, z + 1) * CellSize).
/// Main thread only.
/// </summary>
public sealed class NavGrid
{
    // Per cell, how many things keep it from being walkable: one for lying off every floor, plus
    // one per covering obstacle. Counting lets an obstacle leave without re-testing its neighbours.
    private readonly int[] _blockers;
    private readonly Dictionary<int, NavObstacle> _obstacles = [];
    private int _nextObstacleId;
    private int[]? _regions;
    private int[]? _floodQueue;
    private int _regionsVersion = -1;

    private NavGrid(Vector2 origin, float cellSize, float agentRadius, int width, int height)
    {
        Origin = origin;
        CellSize = cellSize;
        AgentRadius = agentRadius;
        Width = width;
        Height = height;
        _blockers = new int[width * height];
    }

    /// <summary>World X and Z of the grid's lowest corner.</summary>
    public Vector2 Origin { get; }

    /// <summary>Edge of a cell, in world units.</summary>
    public float CellSize { get; }

    /// <summary>The inflation applied to every obstacle, in world units.</summary>
    public float AgentRadius { get; }

    /// <summary>Cells along world X.</summary>
    public int Width { get; }

    /// <summary>Cells along world Z.</summary>
    public int Height { get; }

    /// <summary>Goes up by one with every obstacle change, so a holder of a path knows to plan again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Bakes a grid that just covers <paramref name="floors"/>. The obstacles get the ids 0 to
    /// count - 1 in list order. Throws <see cref="ArgumentException"/> when there is no floor or a
    /// floor has its corners swapped, <see cref="ArgumentOutOfRangeException"/> on a bad setting.
    /// </summary>
    public static NavGrid Bake(NavBakeSettings settings, IReadOnlyList<NavFloor> floors, IReadOnlyList<NavObstacle> obstacles)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(settings.CellSize);
        ArgumentOutOfRangeException.ThrowIfNegative(settings.AgentRadius);
        if (floors.Count == 0)
        {
            throw new ArgumentException("A grid needs at least one floor rectangle.", nameof(floors));
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (NavFloor floor in floors)
        {
            if (floor.Min.X > floor.Max.X || floor.Min.Y > floor.Max.Y)
            {
                throw new ArgumentException($"Floor {floor} has its corners swapped.", nameof(floors));
            }
            min = Vector2.Min(min, floor.Min);
            max = Vector2.Max(max, floor.Max);
        }

        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / settings.CellSize));
        int height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / settings.CellSize));
        var grid = new NavGrid(min, settings.CellSize, settings.AgentRadius, width, height);
        grid.MarkFloors(floors);
        foreach (NavObstacle obstacle in obstacles)
        {
            grid.AddObstacle(obstacle);
        }
        grid.Version = 0;
        return grid;
    }

    /// <summary>Whether the cell is inside the grid.</summary>
    public bool Contains(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Height;

    /// <summary>Whether the cell can be stood on; false outside the grid.</summary>
    public bool IsWalkable(int x, int z) => Contains(x, z) && _blockers[z * Width + x] == 0;

    /// <summary>Whether the cell under <paramref name="world"/> can be stood on; its height is ignored.</summary>
    public bool IsWalkable(Vector3 world)
    {
        (int x, int z) = WorldToCell(world);
        return IsWalkable(x, z);
    }

    /// <summary>The cell under <paramref name="world"/>; may lie outside the grid.</summary>
    public (int X, int Z) WorldToCell(Vector3 world) => WorldToCell(new Vector2(world.X, world.Z));

    /// <summary>The centre of a cell at height <paramref name="y"/>.</summary>
    public Vector3 CellToWorld(int x, int z, float y = 0f)
    {
        Vector2 centre = CellCentre(x, z);
        return new Vector3(centre.X, y, centre.Y);
    }

    /// <summary>
    /// Whether an agent can walk from <paramref name="a"/> to <paramref name="b"/>: both stand on
    /// walkable cells of one region. The first call after an obstacle change labels every cell
    /// again; later calls are two lookups.
    /// </summary>
    public bool AreConnected(Vector3 a, Vector3 b)
    {
        (int ax, int az) = WorldToCell(a);
        (int bx, int bz) = WorldToCell(b);
        if (!IsWalkable(ax, az) || !IsWalkable(bx, bz))
        {
            return false;
        }
        return RegionOf(az * Width + ax) == RegionOf(bz * Width + bx);
    }

    /// <summary>Adds an obstacle and blocks the cells it covers. Returns its id.</summary>
    public int AddObstacle(NavObstacle obstacle)
    {
        int id = _nextObstacleId++;
        _obstacles.Add(id, obstacle);
        Mark(obstacle, +1);
        Version++;
        return id;
    }

    /// <summary>Removes an obstacle and frees the cells nothing else covers. Returns false for an unknown id.</summary>
    public bool RemoveObstacle(int id)
    {
        if (!_obstacles.Remove(id, out NavObstacle obstacle))
        {
            return false;
        }
        Mark(obstacle, -1);
        Version++;
        return true;
    }

    /// <summary>
    /// Replaces an obstacle's footprint (a door swinging open), re-marking the old and the new
    /// cells only. Throws <see cref="KeyNotFoundException"/> for an unknown id.
    /// </summary>
    public void UpdateObstacle(int id, NavObstacle obstacle)
    {
        if (!_obstacles.TryGetValue(id, out NavObstacle old))
        {
            throw new KeyNotFoundException($"No navigation obstacle has the id {id}.");
        }
        Mark(old, -1);
        _obstacles[id] = obstacle;
        Mark(obstacle, +1);
        Version++;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="world"/>: the point itself when it is
    /// walkable, otherwise the nearest walkable cell centre (at the point's height) no farther than
    /// <paramref name="maxDistance"/>. Returns false, with <paramref name="result"/> set to the
    /// point, when there is none.
    /// </summary>
    public bool TryFindNearestWalkable(Vector3 world, float maxDistance, out Vector3 result)
    {
        result = world;
        if (IsWalkable(world))
        {
            return true;
        }
        if (!TryFindNearestCell(new Vector2(world.X, world.Z), maxDistance, -1, out int cell))
        {
            return false;
        }
        result = CellToWorld(cell % Width, cell / Width, world.Y);
        return true;
    }

    /// <summary>
    /// Walks the cells under the segment on the floor plane. Returns true when it meets a cell
    /// that is not walkable, with <paramref name="hit"/> the point where the segment enters it;
    /// otherwise false with <paramref name="hit"/> set to <paramref name="to"/>. Where the segment
    /// passes exactly through a cell corner both side cells must be walkable, so it never slips
    /// between two diagonal blocks. A segment that starts on a blocked cell hits at its start.
    /// Heights are interpolated along the segment.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        float t = FirstBlockedFraction(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
        if (t > 1f)
        {
            hit = to;
            return false;
        }
        hit = Vector3.Lerp(from, to, t);
        return true;
    }

    internal bool IsWalkableCell(int cell) => _blockers[cell] == 0;

    internal Vector2 CellCentre(int x, int z) => Origin + new Vector2((x + 0.5f) * CellSize, (z + 0.5f) * CellSize);

    internal (int X, int Z) WorldToCell(Vector2 point)
    {
        Vector2 local = (point - Origin) / CellSize;
        return ((int)MathF.Floor(local.X), (int)MathF.Floor(local.Y));
    }

    internal bool HasLineOfSight(Vector2 from, Vector2 to) => FirstBlockedFraction(from, to) > 1f;

    /// <summary>
    /// The region (a set of cells an agent can walk between) of a walkable cell, or -1 for a
    /// blocked one. Regions are labelled again on the first call after an obstacle change.
    /// </summary>
    internal int RegionOf(int cell)
    {
        EnsureRegions();
        return _regions[cell];
    }

    /// <summary>
    /// The walkable cell whose centre is nearest to <paramref name="point"/> and no farther than
    /// <paramref name="maxDistance"/>, limited to one region unless <paramref name="region"/> is
    /// negative. Ties go to the first cell met, so the answer depends on nothing else.
    /// </summary>
    internal bool TryFindNearestCell(Vector2 point, float maxDistance, int region, out int cell)
    {
        if (region >= 0)
        {
            EnsureRegions();
        }
        cell = -1;
        float best = maxDistance * maxDistance;
        (int cx, int cz) = WorldToCell(point);
        // Rings of cells around the point's cell, clipped to the grid: the first that touches it,
        // the last that does or that can still hold a cell within range.
        int firstRing = Math.Max(Math.Max(-cx, cx - (Width - 1)), Math.Max(-cz, cz - (Height - 1)));
        int lastRing = Math.Max(Math.Max(cx, Width - 1 - cx), Math.Max(cz, Height - 1 - cz));
        float reachRings = MathF.Ceiling(maxDistance / CellSize) + 1f;
        if (reachRings < lastRing)
        {
            lastRing = (int)reachRings;
        }
        for (int ring = Math.Max(firstRing, 0); ring <= lastRing; ring++)
        {
            int xFrom = Math.Max(cx - ring, 0);
            int xTo = Math.Min(cx + ring, Width - 1);
            int zFrom = Math.Max(cz - ring + 1, 0);
            int zTo = Math.Min(cz + ring - 1, Height - 1);
            ConsiderRow(cz - ring, xFrom, xTo, point, region, ref best, ref cell);
            if (ring > 0)
            {
                ConsiderRow(cz + ring, xFrom, xTo, point, region, ref best, ref cell);
                ConsiderColumn(cx - ring, zFrom, zTo, point, region, ref best, ref cell);
                ConsiderColumn(cx + ring, zFrom, zTo, point, region, ref best, ref cell);
            }
            // Every cell of the next ring is at least ring + 0.5 cells away from the point.
            float nearestNext = (ring + 0.5f) * CellSize;
            if (cell >= 0 && best <= nearestNext * nearestNext)
            {
                break;
            }
        }
        return cell >= 0;
    }

    private void ConsiderRow(int z, int xFrom, int xTo, Vector2 point, int region, ref float best, ref int cell)
    {
        if ((uint)z >= (uint)Height)
        {
            return;
        }
        for (int x = xFrom; x <= xTo; x++)
        {
            Consider(x, z, point, region, ref best, ref cell);
        }
    }

    private void ConsiderColumn(int x, int zFrom, int zTo, Vector2 point, int region, ref float best, ref int cell)
    {
        if ((uint)x >= (uint)Width)
        {
            return;
        }
        for (int z = zFrom; z <= zTo; z++)
        {
            Consider(x, z, point, region, ref best, ref cell);
        }
    }

    private void Consider(int x, int z, Vector2 point, int region, ref float best, ref int cell)
    {
        int index = z * Width + x;
        if (region >= 0 ? _regions![index] != region : _blockers[index] != 0)
        {
            return;
        }
        float distance = Vector2.DistanceSquared(point, CellCentre(x, z));
        if (distance < best || (cell < 0 && distance <= best))
        {
            best = distance;
            cell = index;
        }
    }

    [MemberNotNull(nameof(_regions))]
    private void EnsureRegions()
    {
        if (_regions != null && _regionsVersion == Version)
        {
            return;
        }
        _regions ??= new int[_blockers.Length];
        _floodQueue ??= new int[_blockers.Length];
        Array.Fill(_regions, -1);
        int next = 0;
        for (int seed = 0; seed < _blockers.Length; seed++)
        {
            if (_blockers[seed] != 0 || _regions[seed] >= 0)
            {
                continue;
            }
            // A diagonal step needs both cells beside it walkable, so regions joined by the four
            // straight steps are exactly those the search can walk between.
            int head = 0;
            int tail = 0;
            _regions[seed] = next;
            _floodQueue[tail++] = seed;
            while (head < tail)
            {
                int cell = _floodQueue[head++];
                int x = cell % Width;
                if (x > 0)
                {
                    Flood(cell - 1, next, ref tail);
                }
                if (x < Width - 1)
                {
                    Flood(cell + 1, next, ref tail);
                }
                if (cell >= Width)
                {
                    Flood(cell - Width, next, ref tail);
                }
                if (cell < _blockers.Length - Width)
                {
                    Flood(cell + Width, next, ref tail);
                }
            }
            next++;
        }
        _regionsVersion = Version;
    }

    private void Flood(int cell, int region, ref int tail)
    {
        if (_blockers[cell] == 0 && _regions![cell] < 0)
        {
            _regions[cell] = region;
            _floodQueue![tail++] = cell;
        }
    }

    // Fraction of the segment at which it enters its first blocked cell, or +infinity if it
    // enters none (a grid traversal in the manner of Amanatides and Woo).
    private float FirstBlockedFraction(Vector2 from, Vector2 to)
    {
        Vector2 a = (from - Origin) / CellSize;
        Vector2 b = (to - Origin) / CellSize;
        int x = (int)MathF.Floor(a.X);
        int z = (int)MathF.Floor(a.Y);
        int endX = (int)MathF.Floor(b.X);
        int endZ = (int)MathF.Floor(b.Y);
        if (!IsWalkable(x, z))
        {
            return 0f;
        }

        Vector2 delta = b - a;
        int stepX = Math.Sign(delta.X);
        int stepZ = Math.Sign(delta.Y);
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(delta.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(delta.Y) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (x + 1 - a.X) * tDeltaX : stepX < 0 ? (a.X - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (z + 1 - a.Y) * tDeltaZ : stepZ < 0 ? (a.Y - z) * tDeltaZ : float.PositiveInfinity;

        int guard = Math.Abs(endX - x) + Math.Abs(endZ - z);
        while ((x != endX || z != endZ) && guard-- >= 0)
        {
            float t;
            if (MathF.Abs(tMaxX - tMaxZ) <= 1e-5f)
            {
                // Through a corner: the two cells beside it count as touched.
                t = MathF.Min(tMaxX, tMaxZ);
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ))
                {
                    return t;
                }
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                guard--;
            }
            else if (tMaxX < tMaxZ)
            {
                t = tMaxX;
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                t = tMaxZ;
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (t > 1f)
            {
                break;
            }
            if (!IsWalkable(x, z))
            {
                return t;
            }
        }
        return float.PositiveInfinity;
    }

    private void MarkFloors(IReadOnlyList<NavFloor> floors)
    {
        for (int z = 0; z < Height; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                Vector2 centre = CellCentre(x, z);
                bool onFloor = false;
                foreach (NavFloor floor in floors)
                {
                    if (floor.Contains(centre))
                    {
                        onFloor = true;
                        break;
                    }
                }
                _blockers[z * Width + x] = onFloor ? 0 : 1;
            }
        }
    }

    private void Mark(NavObstacle obstacle, int change)
    {
        (Vector2 min, Vector2 max) = obstacle.Bounds(AgentRadius);
        (int x0, int z0) = WorldToCell(min);
        (int x1, int z1) = WorldToCell(max);
        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, Width - 1);
        z1 = Math.Min(z1, Height - 1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (obstacle.IsWithin(CellCentre(x, z), AgentRadius))
                {
                    _blockers[z * Width + x] += change;
                }
            }
        }
    }
}
