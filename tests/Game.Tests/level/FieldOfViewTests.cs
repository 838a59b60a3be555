/*
 * Tests a keeper's view cone through its two outputs: catches, recorded from the thief's Caught
 * event, and the fan mesh, read back vertex by vertex. Watcher puts a keeper and cone into the
 * test's own TestLevel. Sighting tests then subscribe with Catches, start play and run time across
 * the 0.2 s looks, while tests of the fan alone only step frames and compare viewMesh with counts
 * and angles worked out by hand. Walls must be in the level before the frames whose mesh is read.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.level;

/// <summary>A keeper's view cone: who it sees every 0.2 s, and the fan it draws every frame.</summary>
public sealed class FieldOfViewTests : IDisposable
{
    private static readonly Vector3 Eye = new(10, 0.1f, 0);
    private readonly TestLevel _level = new();

    public void Dispose() => _level.Dispose();

    /// <summary>A keeper standing at <see cref="Eye"/> facing +z with a cone; the player's thief is in play, far away.</summary>
    private (KeeperController Keeper, FieldOfView View) Watcher(float angle = 60f, float resolution = 0.5f, int edgeIterations = 4)
    {
        // The post is the spot he already stands on, so he has nowhere to walk and the angles
        // measured from Eye hold. The tiny catch radius keeps his catch volume from catching a
        // thief in front of him, which leaves the cone as the source of the catches counted.
        var keeper = _level.MakeKeeper(Eye, 0f, _level.Point("Post", Eye), catchRadius: 0.01f);
        var view = _level.AddViewCone(keeper, radius: 5f, angle: angle, resolution: resolution, edgeIterations: edgeIterations);
        return (keeper, view);
    }

    /// <summary>
    /// Half of 60° is 30°, so the sideways offsets 3·tan 29° (about 1.66) and 3·tan 31° (about
    /// 1.80) fall one degree to either side of the limit, both well within the radius of 5. The
    /// raised thief is only 3.6 away but 56° off the forward axis. With 360° the last thief is
    /// about 170.5° off, under the limit of 180°.
    /// </summary>
    public static TheoryData<float, float, float, float, bool> Sightings => new()
    {
        // opening angle, thief offset from the keeper, seen
        { 60f, 0f, 0f, 3f, true },
        { 60f, 3f * MathF.Tan(29f * EulerMath.Deg2Rad), 0f, 3f, true },
        { 60f, 3f * MathF.Tan(31f * EulerMath.Deg2Rad), 0f, 3f, false },
        { 0f, 0f, 0f, 3f, false },   // dead ahead is not strictly inside half of nothing
        { 60f, 0f, 3f, 2f, false },  // above the drawn sector: the test is in 3D
        { 60f, 0f, 0f, -3f, false },
        { 60f, 0f, 0f, 5.6f, false },
        { 360f, 0f, 0f, -3f, false }, // straight behind is exactly half of a full turn
        { 360f, 0.5f, 0f, -3f, true },
    };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void A_thief_is_seen_only_strictly_inside_half_the_angle_in_3d_and_within_reach(float angle, float x, float y, float z, bool seen)
    {
        Watcher(angle);
        var catches = _level.Thief.Catches();
        _level.StartPlay();
        _level.Thief.Transform.Position = Eye + new Vector3(x, y, z);
        // Half a second spans two looks, so a thief who stays in view must still count as one
        // catch, not one per look.
        _level.RunFor(0.5);
        Assert.Equal(seen, catches.Count == 1);
    }

    [Theory]
    [InlineData("Wall", false)]
    [InlineData("Door", false)]
    [InlineData("Item", true)]
    public void Only_obstacles_on_the_obstacle_layers_hide_a_thief(string layer, bool seen)
    {
        Watcher();
        // MakeWall sets the Wall layer and this replaces it before any frame runs. The box stands
        // halfway to the thief, wide and tall enough to cover the line to him, so only its layer
        // decides the result: Item is not in the cone's obstacleMask.
        _level.MakeWall(new Vector3(Eye.X, 1, Eye.Z + 1.5f), new Vector3(3, 2, 0.2f)).Layer = PhysicsLayers.NameToLayer(layer);
        var catches = _level.Thief.Catches();
        _level.StartPlay();
        _level.Thief.Transform.Position = Eye + new Vector3(0, 0, 3);
        _level.RunFor(0.5);
        Assert.Equal(seen, catches.Count == 1);
    }

    [Fact]
    public void The_first_look_comes_after_a_fifth_of_a_second_so_a_thief_crossing_quicker_is_not_seen()
    {
        var (_, view) = Watcher();
        var catches = _level.Thief.Catches();
        _level.StartPlay();
        _level.Frames(1);
        _level.Thief.Transform.Position = Eye + new Vector3(0, 0, 3);
        _level.RunFor(0.08);
        _level.Thief.Transform.Position = new Vector3(-10, 0, 0);
        // The thief was in the cone for only 0.08 s, and the first look falls within these 0.3 s,
        // when he is 20 units away.
        _level.RunFor(0.3);
        Assert.Empty(catches);
        Assert.Empty(view.visibleTargets);

        _level.Thief.Transform.Position = Eye + new Vector3(0, 0, 3);
        // Slightly longer than one interval, so one look falls inside it wherever the timer
        // stands.
        _level.RunFor(0.21);
        Assert.Single(catches);
    }

    [Fact]
    public void Something_seen_without_a_thief_ends_the_look_and_the_thieves_after_it_wait()
    {
        Watcher();
        var dummy = _level.Runtime.CreateObject("Dummy");
        dummy.Layer = PhysicsLayers.NameToLayer("Character");
        dummy.Transform.Position = Eye + new Vector3(0, 0, 2);
        dummy.AddBehaviour<BoxCollider>().size = new Vector3(0.3f);
        // The bot is about 3.5 away and 8° off the axis, so he would be seen by himself. The dummy
        // is nearer, on the same Character layer, and has no PlayerController, so it is the target
        // that ends each look before his turn comes.
        var bot = _level.MakeThief("Bot", ColorType.BLUE, isBot: true, Eye + new Vector3(0.5f, 0, 3.5f));
        var catches = bot.Catches();
        _level.StartPlay();
        _level.RunFor(1);
        Assert.Empty(catches);

        _level.Runtime.Destroy(dummy);
        _level.RunFor(0.5);
        Assert.Equal([CatchSource.ViewCone], catches);
    }

    [Fact]
    public void With_nothing_in_reach_the_mesh_is_a_plain_fan_of_step_count_plus_one_outline_points()
    {
        var (_, view) = Watcher(angle: 60f, resolution: 0.5f);
        _level.Frames(2);
        var mesh = view.viewMesh;
        Assert.Equal("View Mesh", mesh.name);
        Assert.Same(mesh, view.viewMeshFilter.mesh);
        // 60° at 0.5 steps per degree makes 30 steps and 31 outline points; the keeper's own
        // position is the extra vertex 0. Each step is one triangle, hence 90 indices.
        Assert.Equal(30 + 2, mesh.VertexCount);
        Assert.Equal(3 * 30, mesh.IndexCount);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        for (int k = 1; k < mesh.VertexCount; k++)
        {
            var v = mesh.Vertices[k];
            Assert.Equal(5f, v.Length(), 4);
            Assert.Equal(0f, v.Y, 5);
            // Rays run from left to right, 2° apart: k = 1 lies at -30° and k = 31 at +30°.
            Assert.Equal(-30f + 2f * (k - 1), MathF.Atan2(v.X, v.Z) / EulerMath.Deg2Rad, 2);
            Assert.Equal(Vector3.UnitY, mesh.Normals[k]);
        }
        Assert.Equal([0, 1, 2], mesh.Triangles[..3].ToArray());
    }

    [Theory]
    [InlineData(0, 31)]
    [InlineData(6, 33)]
    public void An_obstacle_cuts_the_rays_short_and_each_edge_search_adds_its_two_sides(int iterations, int outline)
    {
        var (_, view) = Watcher(angle: 60f, resolution: 0.5f, edgeIterations: iterations);
        // A wall in the right half of the cone, 2 units ahead: one edge where the rays start to hit it.
        _level.MakeWall(new Vector3(Eye.X + 2.5f, 1, Eye.Z + 2), new Vector3(4, 2, 0.2f));
        _level.Frames(3);
        var mesh = view.viewMesh;
        // The wall starts to be hit between the rays at 12° and 14°, so one pair of neighbours
        // disagrees. With 6 iterations the search adds a point on each side, 31 + 2 = 33; with 0
        // it finds neither and the outline stays at 31.
        Assert.Equal(outline + 1, mesh.VertexCount);
        Assert.Equal(3 * (outline - 1), mesh.IndexCount);
        var last = mesh.Vertices[mesh.VertexCount - 1];
        // The wall is 0.2 thick around z = 2, so its near face is at 1.9, where the last ray at
        // +30° ends.
        Assert.Equal(1.9f, last.Z, 2);
        Assert.True(mesh.Vertices[1].Length() > 4.99f, "the left rays run their full length");
    }

    [Fact]
    public void An_edge_search_narrows_on_the_corner_and_a_side_that_never_moved_stays_zero()
    {
        var (_, view) = Watcher(edgeIterations: 8);
        _level.MakeWall(new Vector3(Eye.X + 2.5f, 1, Eye.Z + 2), new Vector3(4, 2, 0.2f));
        _level.Frames(2);
        // The ray that grazes the wall's left end passes its back corner, at x = 0.5, z = 2.1 from the keeper.
        float corner = MathF.Atan2(0.5f, 2.1f) / EulerMath.Deg2Rad;
        var open = view.ViewCast(0f);
        var blocked = view.ViewCast(25f);
        Assert.False(open.hit);
        Assert.True(blocked.hit);
        // Eight halvings of the 25° between the two rays leave about 0.1°, inside the 0.15°
        // tolerance. The open ray goes in first, so pointA is the side that runs the full radius.
        var edge = view.FindEdge(open, blocked);
        Assert.Equal(corner, MathF.Atan2(edge.pointA.X - Eye.X, edge.pointA.Z - Eye.Z) / EulerMath.Deg2Rad, 0.15f);
        Assert.Equal(corner, MathF.Atan2(edge.pointB.X - Eye.X, edge.pointB.Z - Eye.Z) / EulerMath.Deg2Rad, 0.15f);
        Assert.Equal(5f, Vector3.Distance(Eye, edge.pointA), 3);

        // Both rays hit the same wall at nearly the same distance: every middle ray agrees, the far side stays zero.
        var edgeOnWall = view.FindEdge(view.ViewCast(20f), view.ViewCast(30f));
        // The wall is about 2.02 away at 20° and 2.19 at 30°, a difference below the edge
        // threshold of 0.5, so the search moves only its near side.
        Assert.Equal(Vector3.Zero, edgeOnWall.pointB);
        Assert.NotEqual(Vector3.Zero, edgeOnWall.pointA);
    }

    [Theory]
    [InlineData(60f, 0.5f, 31)]
    [InlineData(3f, 0.5f, 3)]   // 1.5 steps round to 2
    [InlineData(1f, 0.5f, 0)]   // 0.5 rounds to 0: no ray angle, no mesh
    [InlineData(1f, 0.4f, 0)]
    [InlineData(0f, 1f, 0)]
    public void The_step_count_rounds_halves_to_even_and_no_step_builds_no_mesh(float angle, float resolution, int outline)
    {
        var (_, view) = Watcher(angle: angle, resolution: resolution);
        _level.Frames(2);
        // No steps must leave an empty mesh, not a lone centre vertex, so zero is a case of its
        // own; the formula would ask for 1 vertex and -3 indices. Only the 0.5 row tells rounding
        // to even from rounding up, since 1.5 goes to 2 either way.
        Assert.Equal(outline == 0 ? 0 : outline + 1, view.viewMesh.VertexCount);
        Assert.Equal(outline == 0 ? 0 : 3 * (outline - 1), view.viewMesh.IndexCount);
    }

    [Fact]
    public void Turning_the_keeper_turns_the_rays_while_the_mesh_stays_in_his_own_space()
    {
        var (keeper, view) = Watcher();
        _level.Frames(2);
        // Copied now, because the next frame rebuilds the same mesh.
        var before = view.viewMesh.Vertices.ToArray();
        keeper.Transform.EulerAngles = new Vector3(0, 90, 0);
        _level.Frames(1);
        Assert.Equal(before, view.viewMesh.Vertices.ToArray(), new Vec3Comparer());
        // At a yaw of 90° his forward is +x, which a local angle of 0 follows; a global angle of 0
        // stays at +z.
        Assert.Equal(new Vector3(1, 0, 0), view.DirFromAngle(0f, false), new Vec3Comparer());
        Assert.Equal(new Vector3(0, 0, 1), view.DirFromAngle(0f, true), new Vec3Comparer());
    }

    [Fact]
    public void Where_nothing_is_drawn_the_fan_is_not_built_and_thieves_in_the_cone_are_still_caught()
    {
        // Set before the first frame, so the mesh has never been filled when its vertex count is
        // read.
        _level.Runtime.Unseen = true;
        var (_, view) = Watcher();
        var catches = _level.Thief.Catches();
        _level.StartPlay();
        _level.Thief.Transform.Position = Eye + new Vector3(0, 0, 3);
        _level.RunFor(0.5);
        Assert.Single(catches);
        Assert.Equal(0, view.viewMesh.VertexCount);
    }

    [Fact]
    public void Rebuilding_the_fan_every_frame_allocates_nothing()
    {
        var (_, view) = Watcher();
        // The wall makes each rebuild run the edge search too, so the measure covers that path as
        // well as the plain fan.
        _level.MakeWall(new Vector3(Eye.X + 2.5f, 1, Eye.Z + 2), new Vector3(4, 2, 0.2f));
        _level.Frames(3);
        // Warm up past the tiered JIT's recompiles, then keep the quietest of three measures (an allocation per
        // rebuild shows in every one).
        for (int i = 0; i < 200; i++) view.DrawFieldOfView();
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            // The counter is per thread, so work on other threads cannot spoil the measure. One
            // run that reads zero is proof enough and ends the loop.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) view.DrawFieldOfView();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Turning rays into the world and back costs a little float precision, so vectors closer
        /// than 1e-4 count as equal.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors that are equal only within a tolerance must still share a hash code, and a
        /// constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
