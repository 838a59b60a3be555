/*
 * Checks the baked walkability grid: which cells an obstacle widened by the agent radius blocks,
 * how opening a door changes them, and what raycasts and nearest-point searches return. The tests
 * bake small floor plans built with the NavTestMaps helpers, then compare the grid with distances
 * worked out here or with a second bake. Two of them also run a NavPathfinder over the grid, so
 * connectivity and clearance are judged on real paths as well as on single cells.
 */
using System.Numerics;
using static Engine.Tests.Navigation.NavTestMaps;

namespace Engine.Tests.Navigation;

public class NavGridTests
{
    // The gap is centred on a line of cell centres (x = 5.125) and every value is a binary
    // fraction, so a gap of exactly two radii leaves that line exactly one radius from each side.
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.74f, false)]
    [InlineData(0.75f, false)]
    [InlineData(0.76f, true)]
    [InlineData(1.0f, true)]
    [InlineData(1.5f, true)]
    public void Gap_lets_an_agent_through_only_when_wider_than_its_diameter(float gapWidth, bool passes)
    {
        const float radius = 0.375f;
        const float gapCentre = 5.125f;
        // Both walls run one unit past the floor's sides, which leaves the gap as the one way
        // across. At a width of 0.75 each wall is 0.375 from the centre line, equal to the radius,
        // and that still counts as blocked; at 0.76 it is 0.38 and the line opens.
        NavObstacle[] walls =
        [
            Wall(-1f, 2.75f, gapCentre - gapWidth / 2f, 3.25f),
            Wall(gapCentre + gapWidth / 2f, 2.75f, 11f, 3.25f),
        ];
        var grid = NavGrid.Bake(new NavBakeSettings(0.25f, radius), [Floor(0f, 0f, 10f, 6f)], walls);
        var path = new NavPath();

        NavPathStatus status = new NavPathfinder(grid).FindPath(At(gapCentre, 1f), At(gapCentre, 5f), path);

        Assert.Equal(passes, grid.IsWalkable(At(gapCentre, 3f)));
        Assert.Equal(passes ? NavPathStatus.Complete : NavPathStatus.Partial, status);
        if (passes)
        {
            // A walkable cell's centre is farther than the radius from a wall, but a path may
            // cross the cell anywhere, up to half a diagonal nearer: 0.375 - 0.25 * 0.707 leaves
            // about 0.198 to demand.
            AssertClear(path, grid, walls, radius - grid.CellSize * MathF.Sqrt(0.5f));
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(MathF.PI / 4f)]
    [InlineData(2f)]
    [InlineData(-1.2f)]
    public void Rotated_box_blocks_exactly_the_cells_within_the_radius_of_its_turned_footprint(float yaw)
    {
        const float radius = 0.3f;
        var centre = new Vector2(5.1f, 4.9f);
        var halfExtents = new Vector2(2.5f, 0.4f);
        // With its radius the box reaches about 2.83 from its centre, so at any yaw it stays
        // within the floor and the floor's edge cannot affect the count.
        var grid = NavGrid.Bake(new NavBakeSettings(0.25f, radius), [Floor(0f, 0f, 10f, 10f)], [NavObstacle.Box(centre, halfExtents, yaw)]);
        // The box as a rotated scene object would place it: local X and Z turned by a quaternion.
        Quaternion toLocal = Quaternion.Inverse(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));

        int blocked = 0;
        for (int z = 0; z < grid.Height; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                Vector3 local = Vector3.Transform(grid.CellToWorld(x, z) - new Vector3(centre.X, 0f, centre.Y), toLocal);
                // Distance to a box in the box's own frame: the overshoot past the half extent on
                // each axis, zero within it, joined by Pythagoras. halfExtents.Y belongs to local
                // Z.
                float dx = MathF.Max(MathF.Abs(local.X) - halfExtents.X, 0f);
                float dz = MathF.Max(MathF.Abs(local.Z) - halfExtents.Y, 0f);
                bool inside = MathF.Sqrt(dx * dx + dz * dz) <= radius;
                // Cells right on the inflated edge may go either way by rounding.
                if (MathF.Abs(MathF.Sqrt(dx * dx + dz * dz) - radius) < 1e-4f)
                {
                    continue;
                }
                Assert.True(inside != grid.IsWalkable(x, z), $"cell ({x}, {z}) inside={inside}");
                blocked += inside ? 1 : 0;
            }
        }
        // Guards against a turned box that blocks too little or too much. The widened footprint
        // covers 4 + 3.48 + 0.28, about 7.8, which at 0.0625 per cell is some 124 cells whatever
        // the yaw.
        Assert.InRange(blocked, 100, 150);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_a_door_re_marks_only_its_own_cells_and_lets_a_path_through(bool swingInsteadOfRemove)
    {
        // Two rooms split by a wall at x = 5 with a doorway from z = 4 to z = 5.5, shut by a door.
        var settings = new NavBakeSettings(0.25f, 0.3f);
        NavFloor[] floors = [Floor(0f, 0f, 5f, 10f), Floor(5f, 0f, 10f, 10f)];
        List<NavObstacle> obstacles =
        [
            Wall(4.9f, 0f, 5.1f, 4f),
            Wall(4.9f, 5.5f, 5.1f, 10f),
            NavObstacle.Box(new Vector2(2f, 7f), new Vector2(0.6f, 0.4f), 0.5f),
        ];
        NavObstacle shut = Wall(4.95f, 4f, 5.05f, 5.5f);
        obstacles.Add(shut);
        var grid = NavGrid.Bake(settings, floors, obstacles);
        // The grid knows an obstacle by its index in the list given to Bake; the door was added
        // last, so its id is 3.
        int doorId = obstacles.Count - 1;
        var finder = new NavPathfinder(grid);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Partial, finder.FindPath(At(2f, 2f), At(8f, 8f), path));
        Assert.False(grid.AreConnected(At(2f, 2f), At(8f, 8f)));
        bool[] before = Snapshot(grid);
        int versionBefore = grid.Version;

        // The list is kept in step with the grid by hand, because it feeds the comparison bake and
        // the clearance check below.
        obstacles.RemoveAt(doorId);
        if (swingInsteadOfRemove)
        {
            // Turned a quarter about its hinge at (5, 5.5) into the second room.
            NavObstacle open = NavObstacle.Box(new Vector2(5.75f, 5.5f), new Vector2(0.05f, 0.75f), MathF.PI / 2f);
            grid.UpdateObstacle(doorId, open);
            obstacles.Add(open);
        }
        else
        {
            Assert.True(grid.RemoveObstacle(doorId));
            // A removed id is spent, so a second removal reports false.
            Assert.False(grid.RemoveObstacle(doorId));
        }

        bool[] after = Snapshot(grid);
        // Editing in place must leave the same cells as baking the changed list from scratch. That
        // includes cells where the door's margin overlaps a wall's margin: they have to stay
        // blocked after the door is gone.
        Assert.Equal(Snapshot(NavGrid.Bake(settings, floors, obstacles)), after);
        Assert.True(grid.Version > versionBefore);
        (Vector2 min, Vector2 max) = shut.Bounds(settings.AgentRadius);
        // A swing frees cells at the old place and blocks cells at the new one, so the permitted
        // area grows to the box round both.
        if (swingInsteadOfRemove)
        {
            (Vector2 openMin, Vector2 openMax) = obstacles[^1].Bounds(settings.AgentRadius);
            (min, max) = (Vector2.Min(min, openMin), Vector2.Max(max, openMax));
        }
        int changed = 0;
        for (int i = 0; i < before.Length; i++)
        {
            if (before[i] == after[i])
            {
                continue;
            }
            changed++;
            Vector3 centre = grid.CellToWorld(i % grid.Width, i / grid.Width);
            Assert.InRange(centre.X, min.X, max.X);
            Assert.InRange(centre.Z, min.Y, max.Y);
        }
        // The loop above would also pass if nothing had changed.
        Assert.True(changed > 0);

        Assert.True(grid.AreConnected(At(2f, 2f), At(8f, 8f)));
        Assert.Equal(NavPathStatus.Complete, finder.FindPath(At(2f, 2f), At(8f, 8f), path));
        AssertClear(path, grid, obstacles, settings.AgentRadius - grid.CellSize * MathF.Sqrt(0.5f));
    }

    [Fact]
    public void Raycast_stops_where_the_segment_enters_the_inflated_wall()
    {
        var grid = NavGrid.Bake(new NavBakeSettings(0.25f, 0.3f), [Floor(0f, 0f, 10f, 10f)], [Wall(6f, 0f, 6.5f, 10f)]);

        Assert.True(grid.Raycast(new Vector3(1f, 2f, 5.1f), new Vector3(9f, 2f, 5.1f), out Vector3 hit));
        // The first blocked cell column spans x 5.75 to 6.0 (its centre 5.875 is within 0.3 of the wall).
        Assert.Equal(5.75f, hit.X, 1e-4f);
        Assert.Equal(2f, hit.Y);
        Assert.Equal(5.1f, hit.Z, 1e-4f);

        // This slanted segment ends at x = 5.6, short of the blocked column at 5.75. A clear ray
        // returns false and sets the out point to the segment's end.
        Vector3 to = new(5.6f, 0f, 9.7f);
        Assert.False(grid.Raycast(new Vector3(0.3f, 0f, 0.2f), to, out hit));
        Assert.Equal(to, hit);
    }

    [Fact]
    public void Nearest_walkable_point_is_the_closest_free_cell_centre_within_the_search_radius()
    {
        var grid = NavGrid.Bake(new NavBakeSettings(0.25f, 0.3f), [Floor(0f, 0f, 10f, 10f)], [Wall(3f, 3f, 6f, 5f)]);
        Vector3 inside = new(3.4f, 1.5f, 4.2f);

        Assert.True(grid.TryFindNearestWalkable(inside, 1.5f, out Vector3 nearest));

        // Brute force over the grid gives the reference distance. The column at x = 2.875 is still
        // within 0.3 of the wall, so the nearest free centre is (2.625, 4.125), about 0.78 away:
        // inside the 1.5 asked for above, outside the 0.5 tried below.
        float expected = float.MaxValue;
        for (int z = 0; z < grid.Height; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                if (grid.IsWalkable(x, z))
                {
                    expected = MathF.Min(expected, Vector2.Distance(Flat(inside), Flat(grid.CellToWorld(x, z))));
                }
            }
        }
        Assert.True(grid.IsWalkable(nearest));
        Assert.Equal(1.5f, nearest.Y);
        Assert.Equal(expected, Vector2.Distance(Flat(inside), Flat(nearest)), 1e-5f);

        Assert.False(grid.TryFindNearestWalkable(inside, 0.5f, out Vector3 none));
        Assert.Equal(inside, none);
        // A point that is already free comes back as it is, even with radius 0. It is not moved to
        // a cell centre: (1, 1) lies on a cell border.
        Vector3 free = new(1f, 0f, 1f);
        Assert.True(grid.TryFindNearestWalkable(free, 0f, out Vector3 same));
        Assert.Equal(free, same);
    }

    /// <summary>
    /// Flattens the grid row by row, so index i stands for x = i % Width and z = i / Width; the
    /// door test turns indices back into cells the same way.
    /// </summary>
    private static bool[] Snapshot(NavGrid grid)
    {
        var cells = new bool[grid.Width * grid.Height];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = grid.IsWalkable(i % grid.Width, i / grid.Width);
        }
        return cells;
    }
}
