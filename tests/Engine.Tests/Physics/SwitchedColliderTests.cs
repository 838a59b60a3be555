/*
 * Checks that a collider switched off disappears from ray casts and that, switched on again, it
 * stands with its current place, size and trigger setting. A ray along x tells the cases apart by
 * distance, with a second wall behind to catch it when the first is absent. The number of bodies
 * in the physics world is compared before and after, so neither a reused nor a replaced body may
 * leave an extra one behind.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class SwitchedColliderTests
{
    private static int JitterBodies(PhysicsScene scene) => scene.World.JitterWorld.RigidBodies.Count;

    /// <summary>
    /// A move keeps the body and brings the face to 2.9. A new size of 1.2 puts the face at 5 - 0.6
    /// = 4.4 on a new body, and a trigger is passed over by the ray, which goes on to the back wall
    /// at 7.9.
    /// </summary>
    [Theory]
    [InlineData("nothing", true, 4.9f)]
    [InlineData("moved", true, 2.9f)]
    [InlineData("object off", true, 4.9f)]
    [InlineData("resized", false, 4.4f)]
    [InlineData("made a trigger", false, 7.9f)]
    public void A_collider_switched_on_again_stands_as_its_values_are_now(string whileOff, bool sameBody, float distance)
    {
        using var scene = new PhysicsScene();
        var wall = scene.Box("wall", new Vector3(5, 1, 0), new Vector3(0.2f, 2, 2));   // face at x = 4.9
        scene.Box("back", new Vector3(8, 1, 0), new Vector3(0.2f, 2, 2));              // face at x = 7.9
        scene.Frames(2);
        var body = wall.Slot!.OwnBody;
        int bodies = JitterBodies(scene);

        for (int cycle = 0; cycle < 3; cycle++)
        {
            if (whileOff == "object off") wall.Owner.SetActive(false);
            else wall.Enabled = false;
            scene.Frames(2);
            Assert.True(scene.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 10, PhysicsLayers.AllMask, out var through));
            Assert.Equal("back", through.Collider.Owner.Name);

            // The change is made in the first cycle alone; the later cycles must find it still in
            // force.
            if (cycle == 0)
            {
                if (whileOff == "moved") wall.Transform.Position = new Vector3(3, 1, 0);
                if (whileOff == "resized") wall.size = new Vector3(1.2f, 2, 2);
                if (whileOff == "made a trigger") wall.isTrigger = true;
            }
            if (whileOff == "object off") wall.Owner.SetActive(true);
            else wall.Enabled = true;
            scene.Frames(2);
            Assert.True(scene.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 10, PhysicsLayers.AllMask, out var hit));
            Assert.Equal(distance, hit.Distance, 0.001f);
            // Shown and hidden over and over, a collider neither makes a body each time nor leaves bodies behind.
            Assert.Equal(bodies, JitterBodies(scene));
            // Later cycles change nothing, so the question of a new body arises just once.
            if (cycle == 0) Assert.Equal(sameBody, ReferenceEquals(body, wall.Slot!.OwnBody));
            body = wall.Slot!.OwnBody;
        }
    }

    [Fact]
    public void A_collider_destroyed_while_switched_off_leaves_no_body_behind()
    {
        using var scene = new PhysicsScene();
        var wall = scene.Box("wall", new Vector3(5, 1, 0), new Vector3(0.2f, 2, 2));
        scene.Frames(2);
        int bodies = JitterBodies(scene);
        wall.Enabled = false;
        scene.Frames(2);
        // Switching off keeps the body in the world, so the drop by one below is due to the
        // destruction.
        Assert.Equal(bodies, JitterBodies(scene));
        scene.Runtime.Destroy(wall.Owner);
        scene.Frames(2);
        Assert.Equal(bodies - 1, JitterBodies(scene));
    }
}
