/*
 * Supplies the navigation tests with short builders for floors, walls and points, and with checks
 * that do not rely on the pathfinder under test. ReachableCells and GridPathLength search the grid
 * themselves and share Steps, which sets the rule for moving between cells. AssertClear walks
 * along a finished path and measures its distance to the obstacles directly.
 */
using System.Numerics;

namespace Engine.Tests.Navigation;

/// <summary>Floor plans and independent checks shared by the navigation tests.</summary>
internal static class NavTestMaps
{
    public static NavFloor Floor(float minX, float minZ, float maxX, float maxZ) =>
        new(new Vector2(minX, minZ), new Vector2(maxX, maxZ));

    /// <summary>An axis-aligned box between two corners.</summary>
    public static NavObstacle Wall(float minX, float minZ, float maxX, float maxZ) =>
        NavObstacle.Box(new Vector2(minX + maxX, minZ + maxZ) / 2f, new Vector2(maxX - minX, maxZ - minZ) / 2f);

    public static Vector3 At(float x, float z) => new(x, 0f, z);

    /// <summary>
    /// Drops the height; the world's Z becomes the vector's Y, as in the obstacle and floor
    /// coordinates.
    /// </summary>
    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Every cell reachable from a start cell with eight-neighbour steps that cut no corner.</summary>
    public static HashSet<(int X, int Z)> ReachableCells(NavGrid grid, (int X, int Z) start)
    {
        // The start counts as reached without a check that it is walkable.
        var reached = new HashSet<(int X, int Z)> { start };
        var queue = new Queue<(int X, int Z)>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            foreach (var (nx, nz, _) in Steps(grid, x, z))
            {
                // Cells are marked when queued, not when taken out, so none is queued twice.
                if (reached.Add((nx, nz)))
                {
                    queue.Enqueue((nx, nz));
                }
            }
        }
        return reached;
    }

    /// <summary>Length in world units of the shortest cell-to-cell route (Dijkstra), or infinity.</summary>
    public static float GridPathLength(NavGrid grid, (int X, int Z) start, (int X, int Z) goal)
    {
        var best = new Dictionary<(int X, int Z), float> { [start] = 0f };
        var queue = new PriorityQueue<(int X, int Z), float>();
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out var cell, out float cost))
        {
            if (cell == goal)
            {
                // Costs are counted in cells and scaled here. With positive step costs, the first
                // time the goal leaves the queue its cost is the smallest.
                return cost * grid.CellSize;
            }
            // A cell is queued again when a cheaper way to it turns up, and the older entry stays
            // in the queue; it is skipped here.
            if (cost > best[cell])
            {
                continue;
            }
            foreach (var (nx, nz, step) in Steps(grid, cell.X, cell.Z))
            {
                float next = cost + step;
                if (!best.TryGetValue((nx, nz), out float known) || next < known)
                {
                    best[(nx, nz)] = next;
                    queue.Enqueue((nx, nz), next);
                }
            }
        }
        return float.PositiveInfinity;
    }

    /// <summary>
    /// Every corner and every point sampled along every segment stands on a walkable cell and at
    /// least <paramref name="clearance"/> from every obstacle.
    /// </summary>
    public static void AssertClear(NavPath path, NavGrid grid, IReadOnlyList<NavObstacle> obstacles, float clearance)
    {
        // Starts at the second corner, so a path with fewer than two corners passes without any
        // check.
        for (int i = 1; i < path.Corners.Count; i++)
        {
            Vector3 a = path.Corners[i - 1];
            Vector3 b = path.Corners[i];
            // Samples lie at most an eighth of a cell apart: with 0.25 cells, a leg of length 1
            // gets 32 steps. The minimum of 1 avoids dividing by zero when two corners coincide.
            int samples = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / (grid.CellSize / 8f)));
            for (int s = 0; s <= samples; s++)
            {
                Vector3 p = Vector3.Lerp(a, b, s / (float)samples);
                Assert.True(grid.IsWalkable(p), $"segment {i} passes the blocked point {p}");
                foreach (NavObstacle obstacle in obstacles)
                {
                    float distance = obstacle.DistanceTo(Flat(p));
                    Assert.True(distance >= clearance, $"segment {i} passes {distance} from an obstacle at {p}");
                }
            }
        }
    }

    /// <summary>
    /// Yields the walkable neighbours with their cost in cells, 1 straight and about 1.414
    /// diagonal. It asks about indices beyond the grid's edge too and relies on IsWalkable
    /// answering false there, or the searches would run off the grid.
    /// </summary>
    private static IEnumerable<(int X, int Z, float Cost)> Steps(NavGrid grid, int x, int z)
    {
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dz = -1; dz <= 1; dz++)
            {
                if ((dx == 0 && dz == 0) || !grid.IsWalkable(x + dx, z + dz))
                {
                    continue;
                }
                if (dx != 0 && dz != 0)
                {
                    // A diagonal step needs both cells beside it free, or it would cut a blocked
                    // corner.
                    if (!grid.IsWalkable(x + dx, z) || !grid.IsWalkable(x, z + dz))
                    {
                        continue;
                    }
                    yield return (x + dx, z + dz, MathF.Sqrt(2f));
                }
                else
                {
                    yield return (x + dx, z + dz, 1f);
                }
            }
        }
    }
}
