/*
 * Checks ray casts, sphere overlaps, capsule sweeps and neighbour searches against hand-placed
 * colliders whose distances can be worked out by hand. Range builds the layout that the ray and
 * overlap tests share, and Mask turns layer names into the bit mask the queries take. Each test
 * builds its own scene, runs two frames after creating or changing colliders, then queries the
 * world and compares names, distances or order.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Everything but the ball lies along the line y = 1, z = 0, so a ray along x meets zone, wall5
    /// and wall8 in that order. The ball sits 3 to the side, out of that ray's path. Callers own
    /// the returned scene and dispose it.
    /// </summary>
    private static PhysicsScene Range()
    {
        var scene = new PhysicsScene();
        scene.Box("wall5", new Vector3(5, 1, 0), new Vector3(0.2f, 2, 2), layer: "Obstacle");   // face at x = 4.9
        scene.Box("wall8", new Vector3(8, 1, 0), new Vector3(0.2f, 2, 2));                      // face at x = 7.9
        scene.Box("zone", new Vector3(2, 1, 0), new Vector3(1, 1, 1), trigger: true);           // x 1.5 to 2.5
        scene.Ball("ball", new Vector3(0, 1, 3), 0.5f, layer: "Character");
        scene.Frames(2);
        return scene;
    }

    private static int Mask(params string[] layers) => PhysicsLayers.GetMask(layers);

    /// <summary>
    /// An empty layer name stands for all layers. A length of 4.8 stops 0.1 short of wall5, and the
    /// Character mask finds nothing because the ball is off the line.
    /// </summary>
    [Theory]
    [InlineData(0f, "", 10f, false, "wall5", 4.9f)]
    [InlineData(0f, "Default", 10f, false, "wall8", 7.9f)]
    [InlineData(0f, "", 10f, true, "zone", 1.5f)]
    [InlineData(0f, "", 4.8f, false, null, 0f)]
    [InlineData(5f, "", 10f, false, "wall8", 2.9f)]          // starts inside wall5
    [InlineData(0f, "Character", 10f, false, null, 0f)]
    public void A_ray_reports_the_nearest_collider_on_its_mask(float fromX, string layer, float maxDistance, bool triggers, string? expected, float distance)
    {
        using var scene = Range();
        int mask = layer == "" ? PhysicsLayers.AllMask : Mask(layer);
        // The direction has length 2 on purpose: distances must still come out in world units, 4.9
        // to wall5 and not 2.45.
        bool hit = scene.World.Raycast(new Vector3(fromX, 1, 0), new Vector3(2, 0, 0), maxDistance, mask, out var info, triggers);
        Assert.Equal(expected is not null, hit);
        // On a miss there is no collider in info to read, so the test ends here.
        if (expected is null) return;
        Assert.Equal(expected, info.Collider.Owner.Name);
        Assert.Equal(distance, info.Distance, 0.001f);
        Assert.Equal(fromX + distance, info.Point.X, 0.001f);
        Assert.Equal(-1f, info.Normal.X, 0.001f);
    }

    [Fact]
    public void A_ray_misses_a_collider_switched_off_or_moved_away()
    {
        using var scene = Range();
        var wall5 = scene.World.Colliders.First(c => c.Owner.Name == "wall5");
        wall5.Enabled = false;
        scene.Frames(2);
        Assert.True(scene.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 10, PhysicsLayers.AllMask, out var hit));
        Assert.Equal("wall8", hit.Collider.Owner.Name);

        wall5.Enabled = true;
        var wall8 = scene.World.Colliders.First(c => c.Owner.Name == "wall8");
        // This puts wall8's face at x = 2.9, in front of the re-enabled wall5 at 4.9, so a query
        // still using the old place would answer wall5.
        wall8.Transform.Position = new Vector3(3, 1, 0);
        scene.Frames(2);
        Assert.True(scene.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 10, PhysicsLayers.AllMask, out hit));
        Assert.Equal(("wall8", 2.9f), (hit.Collider.Owner.Name, MathF.Round(hit.Distance, 3)));
    }

    /// <summary>
    /// From x = 4.5 a radius of 0.45 reaches 4.95, past wall5's face at 4.9, while 0.35 stops at
    /// 4.85. A radius of 3.5 spans x from 1 to 8, taking in both walls and the zone.
    /// </summary>
    [Theory]
    [InlineData(4.5f, 0.45f, "", false, "wall5")]
    [InlineData(4.5f, 0.35f, "", false, "")]
    [InlineData(4.5f, 3.5f, "", false, "wall5,wall8")]
    [InlineData(4.5f, 3.5f, "", true, "wall5,wall8,zone")]
    [InlineData(4.5f, 3.5f, "Default", true, "wall8,zone")]
    [InlineData(0f, 2.6f, "Character", false, "ball")]            // the ball's surface is 2.5 away from the centre
    [InlineData(0f, 2.6f, "Obstacle", false, "")]
    [InlineData(0f, 2.4f, "Character", false, "")]
    public void A_sphere_overlap_returns_the_colliders_whose_volume_it_meets(float x, float radius, string layers, bool triggers, string expected)
    {
        using var scene = Range();
        int mask = layers == "" ? PhysicsLayers.AllMask : Mask(layers.Split(','));
        var found = new List<Collider>();
        int count = scene.World.OverlapSphere(new Vector3(x, 1, 0), radius, mask, found, triggers);
        // Joining the names makes the comparison strict about order as well as content, so results
        // must come in the order Range made them.
        Assert.Equal(expected, string.Join(",", found.Select(c => c.Owner.Name)));
        Assert.Equal(found.Count, count);
    }

    /// <summary>
    /// Two walls in the same place, after a varying number of others: the tree's layout differs with each count,
    /// while the answer of a sweep or a ray and the order of a neighbour search must not.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(21)]
    public void Colliders_met_at_once_are_taken_in_the_order_they_were_made(int others)
    {
        using var scene = new PhysicsScene();
        // The others stand at x = -3 or less, behind the start of the sweep and the ray, so they
        // alter the tree without being hit.
        for (int i = 0; i < others; i++) scene.Box($"other{i}", new Vector3(-3 - (i % 5) * 1.5f, 1, -6 + i * 0.7f), new Vector3(1, 2, 0.5f));
        var first = scene.Box("first", new Vector3(3, 1, 0), new Vector3(0.2f, 2, 2));
        var second = scene.Box("second", new Vector3(3, 1, 0), new Vector3(0.2f, 2, 2));
        scene.Frames(2);

        Assert.True(scene.World.SweepCapsule(0.4f, 0.5f, new Vector3(0, 1, 0), new Vector3(5, 0, 0), PhysicsLayers.AllMask, null,
            out var hit, out _, out float fraction));
        Assert.Same(first, hit!.Collider);
        Assert.InRange(fraction, 0.4f, 0.5f);   // the face at x = 2.9, less the radius, of a 5 m sweep
        Assert.True(scene.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 10f, PhysicsLayers.AllMask, out var ray));
        Assert.Same(first, ray.Collider);

        var near = new List<ColliderSlot>();
        scene.World.SolidsNear(new Vector3(-20, 0, -20), new Vector3(20, 3, 20), PhysicsLayers.AllMask, null, near);
        // The search box encloses all the colliders, so this count shows that none is missed or
        // listed twice.
        Assert.Equal(others + 2, near.Count);
        // The slots must already be sorted by ascending id; comparing the list with its sorted
        // copy leaves no room for an order that depends on the tree.
        Assert.Equal(near.Select(s => s.Id).Order(), near.Select(s => s.Id));
        Assert.Equal([first, second], near.Select(s => s.Collider).Where(c => c == first || c == second));
    }
}
