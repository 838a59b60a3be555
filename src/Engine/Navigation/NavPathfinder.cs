using System.Numerics;

namespace Engine;

/// <summary>
/// Finds paths on one <see cref="NavGrid"/>: A* over the eight neighbours of a cell (a diagonal
/// step only where both cells beside it are walkable, so no corner is cut), then string pulling
/// so the path runs straight wherever the floor allows. Its working arrays are sized to the grid
/// once; a query allocates nothing after the first few, and a pathfinder made for the next grid
/// can take over the frontier and route storage its predecessor grew. Main thread only; one
/// instance can serve every agent on the grid.
/// </summary>
public sealed class NavPathfinder
{
    private const float DiagonalCost = 1.41421356f;

    private readonly NavGrid _grid;
    private readonly float[] _cost;
    private readonly int[] _cameFrom;
    // A cell's cost and origin are valid when its stamp equals the current query's, which spares
    // clearing the arrays before every query.
    private readonly int[] _reachedStamp;
    private readonly int[] _closedStamp;
    private readonly NavOpenSet _open;
    private readonly List<Vector2> _corners = new(32);
    private int[] _cellPath = new int[256];
    private int _stamp;

    public NavPathfinder(NavGrid grid) : this(grid, null) { }

    /// <summary>
    /// A pathfinder for <paramref name="grid"/> that goes on with the storage <paramref name="before"/> (one made
    /// for an earlier grid, no longer used) grew for its searches, so that a new house does not grow it again in play.
    /// </summary>
    public NavPathfinder(NavGrid grid, NavPathfinder? before)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _grid = grid;
        _open = before?._open ?? new NavOpenSet();
        if (before is not null) _cellPath = before._cellPath;
        int cells = grid.Width * grid.Height;
        _cost = new float[cells];
        _cameFrom = new int[cells];
        _reachedStamp = new int[cells];
        _closedStamp = new int[cells];
    }

    public NavGrid Grid => _grid;

    /// <summary>
    /// How far from a blocked start position (an agent pushed into an obstacle's margin) a
    /// walkable cell is looked for, in world units.
    /// </summary>
    public float StartSearchRadius { get; set; } = 1.5f;

    /// <summary>
    /// Plans from <paramref name="start"/> to <paramref name="destination"/> into
    /// <paramref name="path"/> (cleared first) and returns its status. The first corner is
    /// <paramref name="start"/>; a blocked start goes first to the nearest walkable cell centre.
    /// When the destination's cell is blocked, off the grid or walled off, the path is partial and
    /// ends at the centre of the reachable cell nearest to the destination. Inner corners take the
    /// start's height; a complete path ends at the destination exactly. Invalid when no walkable
    /// cell lies within <see cref="StartSearchRadius"/> of the start.
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 destination, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        var from = new Vector2(start.X, start.Z);
        var to = new Vector2(destination.X, destination.Z);

        bool startBlocked = !_grid.IsWalkable(start);
        int startCell;
        if (startBlocked)
        {
            if (!_grid.TryFindNearestCell(from, StartSearchRadius, -1, out startCell))
            {
                return NavPathStatus.Invalid;
            }
        }
        else
        {
            (int sx, int sz) = _grid.WorldToCell(from);
            startCell = sz * _grid.Width + sx;
        }

        // Regions tell at once whether the destination can be reached, so an unreachable one
        // costs a search to its nearest reachable stand-in rather than a flood of the region.
        int region = _grid.RegionOf(startCell);
        (int gx, int gz) = _grid.WorldToCell(to);
        int endCell = gz * _grid.Width + gx;
        bool complete = _grid.IsWalkable(gx, gz) && _grid.RegionOf(endCell) == region;
        if (!complete)
        {
            _grid.TryFindNearestCell(to, float.PositiveInfinity, region, out endCell);
        }
        Search(startCell, endCell);
        int count = TraceBack(endCell);

        Vector2 end = complete ? to : Centre(endCell);
        PullString(from, startBlocked ? Centre(startCell) : null, count, end);

        path.Add(start);
        for (int i = 1; i < _corners.Count - 1; i++)
        {
            path.Add(new Vector3(_corners[i].X, start.Y, _corners[i].Y));
        }
        path.Add(complete ? destination : new Vector3(end.X, start.Y, end.Y));

        NavPathStatus status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        path.Finish(status);
        return status;
    }

    // Turns the cell route into few straight segments, into _corners: from each corner the route
    // is followed while its next point stays in sight, and the last point seen is the next corner.
    // A start off the walkable cells goes by the centre of the cell it was moved to.
    private void PullString(Vector2 from, Vector2? movedStart, int count, Vector2 end)
    {
        _corners.Clear();
        _corners.Add(from);
        Vector2 anchor = from;
        if (movedStart is Vector2 moved)
        {
            anchor = moved;
            if (count > 1 || moved != end)
            {
                _corners.Add(anchor);
            }
        }
        int anchorIndex = 0;
        while (anchorIndex < count - 1)
        {
            // Neighbouring cells always see each other, so the walk makes progress.
            int next = anchorIndex + 1;
            while (next + 1 < count && _grid.HasLineOfSight(anchor, PointOnPath(next + 1, count, end)))
            {
                next++;
            }
            if (next == count - 1)
            {
                break;
            }
            anchor = PointOnPath(next, count, end);
            _corners.Add(anchor);
            anchorIndex = next;
        }
        _corners.Add(end);
        DropCornersSeenPast();
    }

    // A* from the start cell to a goal cell known to be in its region.
    private void Search(int startCell, int goalCell)
    {
        NextStamp();
        int width = _grid.Width;
        int height = _grid.Height;
        int goalX = goalCell % width;
        int goalZ = goalCell / width;
        _open.Clear();
        _cost[startCell] = 0f;
        _cameFrom[startCell] = -1;
        _reachedStamp[startCell] = _stamp;
        float startHeuristic = Heuristic(startCell % width, startCell / width, goalX, goalZ);
        _open.Push(startCell, startHeuristic, startHeuristic);

        while (_open.Count > 0)
        {
            int cell = _open.Pop();
            if (_closedStamp[cell] == _stamp)
            {
                continue;
            }
            _closedStamp[cell] = _stamp;
            if (cell == goalCell)
            {
                return;
            }

            int x = cell % width;
            int z = cell / width;
            float cost = _cost[cell];
            bool east = x + 1 < width && _grid.IsWalkableCell(cell + 1);
            bool west = x > 0 && _grid.IsWalkableCell(cell - 1);
            bool north = z + 1 < height && _grid.IsWalkableCell(cell + width);
            bool south = z > 0 && _grid.IsWalkableCell(cell - width);
            float straight = cost + 1f;
            float diagonal = cost + DiagonalCost;
            if (east)
            {
                Relax(cell, cell + 1, x + 1, z, straight, goalX, goalZ);
            }
            if (west)
            {
                Relax(cell, cell - 1, x - 1, z, straight, goalX, goalZ);
            }
            if (north)
            {
                Relax(cell, cell + width, x, z + 1, straight, goalX, goalZ);
            }
            if (south)
            {
                Relax(cell, cell - width, x, z - 1, straight, goalX, goalZ);
            }
            // No corner cutting: a diagonal step needs both cells beside it walkable.
            if (east && north && _grid.IsWalkableCell(cell + width + 1))
            {
                Relax(cell, cell + width + 1, x + 1, z + 1, diagonal, goalX, goalZ);
            }
            if (east && south && _grid.IsWalkableCell(cell - width + 1))
            {
                Relax(cell, cell - width + 1, x + 1, z - 1, diagonal, goalX, goalZ);
            }
            if (west && north && _grid.IsWalkableCell(cell + width - 1))
            {
                Relax(cell, cell + width - 1, x - 1, z + 1, diagonal, goalX, goalZ);
            }
            if (west && south && _grid.IsWalkableCell(cell - width - 1))
            {
                Relax(cell, cell - width - 1, x - 1, z - 1, diagonal, goalX, goalZ);
            }
        }
    }

    private void Relax(int from, int cell, int x, int z, float cost, int goalX, int goalZ)
    {
        if (_closedStamp[cell] == _stamp || (_reachedStamp[cell] == _stamp && cost >= _cost[cell]))
        {
            return;
        }
        _reachedStamp[cell] = _stamp;
        _cost[cell] = cost;
        _cameFrom[cell] = from;
        float heuristic = Heuristic(x, z, goalX, goalZ);
        _open.Push(cell, cost + heuristic, heuristic);
    }

    // Fills _cellPath with the cells from start to end and returns how many there are.
    private int TraceBack(int endCell)
    {
        int count = 0;
        for (int cell = endCell; cell != -1; cell = _cameFrom[cell])
        {
            count++;
        }
        if (count > _cellPath.Length)
        {
            _cellPath = new int[Math.Max(count, _cellPath.Length * 2)];
        }
        int index = count;
        for (int cell = endCell; cell != -1; cell = _cameFrom[cell])
        {
            _cellPath[--index] = cell;
        }
        return count;
    }

    private static float Heuristic(int x, int z, int goalX, int goalZ)
    {
        int dx = Math.Abs(x - goalX);
        int dz = Math.Abs(z - goalZ);
        int straight = Math.Abs(dx - dz);
        return straight + DiagonalCost * Math.Min(dx, dz);
    }

    private Vector2 PointOnPath(int index, int count, Vector2 end) =>
        index == count - 1 ? end : Centre(_cellPath[index]);

    private Vector2 Centre(int cell) => _grid.CellCentre(cell % _grid.Width, cell / _grid.Width);

    // The walk above stops at the first point out of sight, though one farther on may be in
    // sight again; a corner whose neighbours see each other is not needed.
    private void DropCornersSeenPast()
    {
        int kept = 1;
        for (int i = 1; i < _corners.Count - 1; i++)
        {
            if (!_grid.HasLineOfSight(_corners[kept - 1], _corners[i + 1]))
            {
                _corners[kept++] = _corners[i];
            }
        }
        _corners[kept++] = _corners[^1];
        _corners.RemoveRange(kept, _corners.Count - kept);
    }

    private void NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            Array.Clear(_reachedStamp);
            Array.Clear(_closedStamp);
            _stamp = 0;
        }
        _stamp++;
    }
}
