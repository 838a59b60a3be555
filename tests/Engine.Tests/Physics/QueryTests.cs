using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class QueryTests
{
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
        bool hit = scene.World.Raycast(new Vector3(fromX, 1, 0), new Vector3(2, 0, 0), maxDistance, mask, out var info, triggers);
        Assert.Equal(expected is not null, hit);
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
        wall8.Transform.Position = new Vector3(3, 1, 0);
        scene.Frames(2);
        Assert.True(scene.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 10, PhysicsLayers.AllMask, out hit));
        Assert.Equal(("wall8", 2.9f), (hit.Collider.Owner.Name, MathF.Round(hit.Distance, 3)));
    }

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
        Assert.Equal(expected, string.Join(",", found.Select(c => c.Owner.Name)));
        Assert.Equal(found.Count, count);
    }
}
