/*
 * Checks the paths NavPathfinder finds on baked grids: their status, corners, length and distance
 * from obstacles. Each test bakes a small map, runs FindPath into a NavPath and compares the
 * result with an independent measure from NavTestMaps, such as a flood fill or a Dijkstra route,
 * or with the result of another finder. FindPath refills the NavPath it is given, so corners
 * needed after a later query have to be copied first.
 */
using System.Numerics;
using static Engine.Tests.Navigation.NavTestMaps;

namespace Engine.Tests.Navigation;

public class NavPathfinderTests
{
    private static readonly NavBakeSettings Settings = new(0.25f, 0.3f);

    // Walkable cell centres keep the radius; a point elsewhere in such a cell may be half a cell
    // diagonal closer.
    private static float Clearance(NavGrid grid) => grid.AgentRadius - grid.CellSize * MathF.Sqrt(0.5f);

    [Fact]
    public void Path_around_an_L_shaped_wall_keeps_clear_and_beats_the_cell_route()
    {
        NavObstacle[] walls = [Wall(1f, 4.9f, 7f, 5.1f), Wall(6.9f, 2f, 7.1f, 5.1f)];
        var grid = NavGrid.Bake(Settings, [Floor(0f, 0f, 10f, 10f)], walls);
        var path = new NavPath();
        Vector3 start = new(5.2f, 0.5f, 3.3f);
        Vector3 destination = new(5.7f, 0.5f, 8.1f);

        Assert.Equal(NavPathStatus.Complete, new NavPathfinder(grid).FindPath(start, destination, path));

        Assert.Equal(start, path.Corners[0]);
        Assert.Equal(destination, path.Corners[^1]);
        // At least one bend is needed to leave the L, and the upper limit catches a path that
        // still follows the cells instead of being pulled straight.
        Assert.True(path.Corners.Count is >= 3 and <= 6, string.Join(" ", path.Corners));
        AssertClear(path, grid, walls, Clearance(grid));
        float cellRoute = GridPathLength(grid, grid.WorldToCell(start), grid.WorldToCell(destination));
        // The length is bracketed from both sides: shorter than the best eight-direction cell
        // route by more than one cell, yet longer than the straight line, which the wall blocks.
        Assert.True(path.Length < cellRoute - grid.CellSize, $"pulled {path.Length}, cell route {cellRoute}");
        Assert.True(path.Length > Vector2.Distance(Flat(start), Flat(destination)));
    }

    [Fact]
    public void A_pathfinder_that_takes_over_a_bigger_houses_storage_plans_as_a_fresh_one()
    {
        // A long winding search on a big grid grows the frontier and the route; the next house's pathfinder
        // starts with that storage, and nothing of the old search may show in its paths.
        NavObstacle[] zigzag = [Wall(0f, 9.9f, 36f, 10.1f), Wall(4f, 19.9f, 40f, 20.1f), Wall(0f, 29.9f, 36f, 30.1f)];
        var big = new NavPathfinder(NavGrid.Bake(Settings, [Floor(0f, 0f, 40f, 40f)], zigzag));
        var scratch = new NavPath();
        Assert.Equal(NavPathStatus.Complete, big.FindPath(At(1f, 1f), At(1f, 39f), scratch));

        NavObstacle[] walls = [Wall(1f, 4.9f, 7f, 5.1f), Wall(6.9f, 2f, 7.1f, 5.1f)];
        var grid = NavGrid.Bake(Settings, [Floor(0f, 0f, 10f, 10f)], walls);
        // The heir works on the small grid with the big finder's storage, so leftovers sized or
        // filled for the big grid would show up as a difference from the fresh finder.
        var heir = new NavPathfinder(grid, big);
        var fresh = new NavPathfinder(grid);
        (Vector3 From, Vector3 To)[] trips = [(At(5.2f, 3.3f), At(5.7f, 8.1f)), (At(9f, 1f), At(1f, 9f)), (At(2f, 2f), At(14f, 3f))];
        foreach (var (from, to) in trips)
        {
            var mine = new NavPath();
            var theirs = new NavPath();
            Assert.Equal(fresh.FindPath(from, to, theirs), heir.FindPath(from, to, mine));
            Assert.Equal(theirs.Corners, mine.Corners);
        }
    }

    [Theory]
    [InlineData(0.6f, 0.6f, 9.4f, 9.4f)]
    [InlineData(0.625f, 5.125f, 9.375f, 5.125f)]
    [InlineData(1.1f, 8.9f, 8.3f, 0.7f)]
    [InlineData(2.2f, 3.3f, 2.3f, 3.4f)]
    public void Open_floor_gives_one_straight_segment(float x0, float z0, float x1, float z1)
    {
        var grid = NavGrid.Bake(Settings, [Floor(0f, 0f, 10f, 10f)], []);
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Complete, new NavPathfinder(grid).FindPath(At(x0, z0), At(x1, z1), path));

        // The corners are the exact points asked for, not cell centres. The cases cover a true
        // diagonal, a line along cell centres, a slanted line and a hop between neighbouring
        // cells.
        Assert.Equal([At(x0, z0), At(x1, z1)], path.Corners);
        Assert.Equal(Vector2.Distance(new(x0, z0), new(x1, z1)), path.Length, 1e-5f);
    }

    /// <summary>
    /// The three ways to be unreachable differ: a free cell that is walled in, a point inside a
    /// solid box, and a point beyond the 10 by 10 floor.
    /// </summary>
    public static TheoryData<string, float, float> UnreachableDestinations => new()
    {
        { "inside a closed room", 7.5f, 7.3f },
        { "inside a cupboard", 2.5f, 8.2f },
        { "off the floor", 14f, 3f },
    };

    [Theory]
    [MemberData(nameof(UnreachableDestinations))]
    public void Unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_cell(string where, float x, float z)
    {
        NavObstacle[] obstacles =
        [
            Wall(6f, 6f, 9f, 6.2f), Wall(6f, 8.8f, 9f, 9f), Wall(6f, 6f, 6.2f, 9f), Wall(8.8f, 6f, 9f, 9f),
            Wall(1.5f, 7.5f, 3.5f, 9f),
        ];
        var grid = NavGrid.Bake(Settings, [Floor(0f, 0f, 10f, 10f)], obstacles);
        var path = new NavPath();
        Vector3 start = At(1f, 1f);
        Vector3 destination = At(x, z);

        Assert.Equal(NavPathStatus.Partial, new NavPathfinder(grid).FindPath(start, destination, path));

        // The distance is compared, not the cell, because cells can tie: for the cupboard at (2.5,
        // 8.2) the centres (2.375, 9.375) and (2.625, 9.375) are equally near.
        float nearest = ReachableCells(grid, grid.WorldToCell(start))
            .Min(c => Vector2.Distance(Flat(grid.CellToWorld(c.X, c.Z)), Flat(destination)));
        Vector3 end = path.Corners[^1];
        Assert.Equal(nearest, Vector2.Distance(Flat(end), Flat(destination)), 1e-4f);
        (int ex, int ez) = grid.WorldToCell(end);
        // A partial path ends exactly on a cell centre.
        Assert.Equal(grid.CellToWorld(ex, ez), end);
        AssertClear(path, grid, obstacles, Clearance(grid));
        Assert.True(path.Length > 0f, where);
    }

    [Theory]
    [InlineData(5.2f, 5.5f, NavPathStatus.Complete)]
    [InlineData(4.85f, 6f, NavPathStatus.Complete)]
    [InlineData(4.5f, 1.2f, NavPathStatus.Invalid)]
    public void Start_inside_an_obstacle_margin_walks_out_to_the_nearest_free_cell(float x, float z, NavPathStatus expected)
    {
        // A thin wall with a 0.3 margin, and a block far too deep to walk out of.
        NavObstacle[] obstacles = [Wall(4.9f, 4f, 5.1f, 9f), Wall(2f, 0f, 7f, 3f)];
        var grid = NavGrid.Bake(Settings, [Floor(0f, 0f, 10f, 10f)], obstacles);
        var path = new NavPath();
        Vector3 start = At(x, z);
        Vector3 destination = At(1f, 8f);
        Assert.False(grid.IsWalkable(start));

        NavPathStatus status = new NavPathfinder(grid).FindPath(start, destination, path);

        Assert.Equal(expected, status);
        Assert.Equal(expected, path.Status);
        if (expected == NavPathStatus.Invalid)
        {
            Assert.Empty(path.Corners);
            // An invalid path has no corners, yet index 0 is accepted here and gives infinity, so
            // it cannot be taken for having arrived.
            Assert.Equal(float.PositiveInfinity, path.RemainingDistance(0, start));
            return;
        }
        Assert.Equal(start, path.Corners[0]);
        Vector3 exit = path.Corners[1];
        Assert.True(grid.IsWalkable(exit));
        Assert.True(Vector3.Distance(start, exit) <= 0.5f, $"walked out to {exit}");
        Assert.Equal(destination, path.Corners[^1]);
        // The first leg leaves through blocked cells, so the whole path would fail AssertClear.
        // The part from the exit on is planned again and checked by itself.
        var rest = new NavPath();
        new NavPathfinder(grid).FindPath(exit, destination, rest);
        AssertClear(rest, grid, obstacles, Clearance(grid));
    }

    [Fact]
    public void Diagonal_gap_between_two_blocks_is_never_cut()
    {
        // Unit cells, no inflation: a staircase of blocks on x + z = 5 touching only at corners.
        var staircase = Enumerable.Range(0, 6).Select(x => Wall(x + 0.1f, 5 - x + 0.1f, x + 0.9f, 5 - x + 0.9f)).ToList();
        var settings = new NavBakeSettings(1f, 0f);
        var grid = NavGrid.Bake(settings, [Floor(0f, 0f, 6f, 6f)], staircase);
        var path = new NavPath();
        Vector3 start = At(2.5f, 2.5f);
        Vector3 destination = At(3.5f, 3.5f);

        Assert.Equal(NavPathStatus.Partial, new NavPathfinder(grid).FindPath(start, destination, path));
        // Cells (2, 3) and (3, 2) are blocked, so the step from (2, 2) to (3, 3) would squeeze
        // through their shared corner. No other reachable cell is nearer to the destination, and
        // the path ends in its starting cell.
        Assert.Equal(grid.CellToWorld(2, 2), path.Corners[^1]);
        Assert.True(grid.Raycast(start, destination, out _));

        // With the top step gone the only way over is the long way round by the wall.
        staircase.RemoveAt(0);
        grid = NavGrid.Bake(settings, [Floor(0f, 0f, 6f, 6f)], staircase);
        Assert.Equal(NavPathStatus.Complete, new NavPathfinder(grid).FindPath(start, destination, path));
        for (int i = 1; i < path.Corners.Count; i++)
        {
            Assert.False(grid.Raycast(path.Corners[i - 1], path.Corners[i], out Vector3 hit), $"segment {i} cuts through at {hit}");
        }
        // Rounding cell (1, 4) takes at least 2.1 + 1 + 1 + 2.1, about 6.2, against 1.4 for the
        // forbidden diagonal.
        Assert.True(path.Length > 5f, $"length {path.Length}");
    }

    [Fact]
    public void Remaining_distance_runs_along_the_path_and_reaches_exactly_zero_at_its_end()
    {
        var grid = NavGrid.Bake(Settings, [Floor(0f, 0f, 10f, 10f)], [Wall(1f, 4.9f, 7f, 5.1f)]);
        var path = new NavPath();
        Vector3 destination = new(3f, 0.8f, 8f);
        new NavPathfinder(grid).FindPath(At(3f, 2f), destination, path);
        Assert.True(path.Corners.Count >= 3);

        Assert.Equal(path.Length, path.RemainingDistance(0, path.Corners[0]), 1e-5f);
        Vector3 halfway = Vector3.Lerp(path.Corners[0], path.Corners[1], 0.5f);
        float firstLeg = Vector2.Distance(Flat(path.Corners[0]), Flat(path.Corners[1]));
        // The index names the corner being walked to: the result is the distance from the position
        // to that corner plus the legs after it. Halfway along the first leg with index 1, half
        // that leg is already gone.
        Assert.Equal(path.Length - firstLeg / 2f, path.RemainingDistance(1, halfway), 1e-4f);
        // Standing on the floor below a raised destination counts as arrived.
        Assert.Equal(0f, path.RemainingDistance(path.Corners.Count - 1, destination with { Y = 0f }));
        Assert.Throws<ArgumentOutOfRangeException>(() => path.RemainingDistance(path.Corners.Count, destination));
    }

    [Fact]
    public void Same_query_gives_the_same_corners_after_other_queries_and_on_a_fresh_grid()
    {
        NavObstacle[] obstacles = [Wall(1f, 4.9f, 7f, 5.1f), Wall(6.9f, 2f, 7.1f, 5.1f), NavObstacle.Circle(new(3f, 7f), 0.8f)];
        var grid = NavGrid.Bake(Settings, [Floor(0f, 0f, 10f, 10f)], obstacles);
        var finder = new NavPathfinder(grid);
        var path = new NavPath();
        finder.FindPath(At(5.2f, 3.3f), At(2.1f, 9.1f), path);
        // Copied, because the next two queries write into the same path.
        Vector3[] first = [.. path.Corners];

        finder.FindPath(At(9f, 9f), At(0.5f, 0.5f), path);
        finder.FindPath(At(5.2f, 3.3f), At(2.1f, 9.1f), path);
        Vector3[] again = [.. path.Corners];
        var fresh = new NavPath();
        new NavPathfinder(NavGrid.Bake(Settings, [Floor(0f, 0f, 10f, 10f)], obstacles)).FindPath(At(5.2f, 3.3f), At(2.1f, 9.1f), fresh);

        // Compared without tolerance: neither earlier searches nor a separate bake may alter a
        // single corner.
        Assert.Equal(first, again);
        Assert.Equal(first, fresh.Corners);
    }
}
