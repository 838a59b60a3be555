/*
 * Checks that cutting Jitter's table of body pairs to size before each step does not change the
 * simulation. Simulate runs the same heap with and without PairTableFit, and the final positions
 * and rotations must be equal. That comparison depends on a fixed random seed, the deterministic
 * solver and single-threaded steps. The last test checks that an engine scene keeps its own table
 * small.
 */
using System.Numerics;
using Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Tests.Physics;

public class PairTableFitTests
{
    /// <summary>
    /// Boxes and balls dropped in a column onto a floor: few pairs while they fall apart, many once they heap up
    /// (the table then outgrows its cut size and Jitter grows it), fewer again after a third are taken out.
    /// </summary>
    private static (World World, List<JBody> Bodies) Heap(int count)
    {
        var world = new World { SubstepCount = PhysicsWorld.SubstepCount, SolveMode = SolveMode.Deterministic };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(new JVector(40, 1, 40)));
        floor.Position = new JVector(0, -0.5f, 0);
        floor.MotionType = MotionType.Static;
        var random = new Random(7);
        var bodies = new List<JBody>();
        for (int i = 0; i < count; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(i % 2 == 0 ? new BoxShape(0.8f) : new SphereShape(0.45f));
            // Boxes and balls alternate, and the spacing of 0.9 exceeds half a box plus half a
            // ball, 0.4 + 0.45, so neighbours start apart.
            body.Position = new JVector(random.NextSingle() * 3 - 1.5f, 1 + i * 0.9f, random.NextSingle() * 3 - 1.5f);
            bodies.Add(body);
        }
        return (world, bodies);
    }

    private static List<(Vector3, Quaternion)> Simulate(int count, bool fitted, out int largestFittedTable)
    {
        var (world, bodies) = Heap(count);
        using var _ = world;
        var fit = new PairTableFit(world.DynamicTree);
        // If resizing did nothing, both runs would be unfitted and the comparison would prove
        // nothing.
        Assert.True(fit.Works, "this Jitter's pair table cannot be resized");
        largestFittedTable = 0;
        for (int step = 0; step < 360; step++)
        {
            if (fitted)
            {
                // The fit comes before the step, and its size is checked at once, because Jitter
                // may grow the table again while stepping.
                fit.Fit();
                var (slots, pairs) = world.DynamicTree.HashSetInfo;
                Assert.True(slots <= PairTableFit.SlotsFor(pairs), $"{slots} slots for {pairs} pairs");
                largestFittedTable = Math.Max(largestFittedTable, slots);
            }
            world.Step(1f / 60f, multiThread: false);
            // The first third are the lowest bodies, so the heap collapses and the remaining 119
            // steps run with fewer pairs.
            if (step == 240)
            {
                foreach (var body in bodies.GetRange(0, count / 3)) world.Remove(body);
                bodies.RemoveRange(0, count / 3);
            }
        }
        // ToList copies the results out before the world is disposed on return.
        return bodies.Select(b => ((Vector3)b.Position, (Quaternion)b.Orientation)).ToList();
    }

    [Theory]
    [InlineData(6)]
    [InlineData(150)]
    public void A_fitted_pair_table_simulates_exactly_as_the_full_one(int count)
    {
        var full = Simulate(count, fitted: false, out _);
        var fitted = Simulate(count, fitted: true, out int largest);
        Assert.Equal(full, fitted);   // bit for bit
        // Six bodies make too few pairs to rely on, so only the large heap must show a table above
        // the minimum.
        if (count > 100) Assert.True(largest > PairTableFit.MinimumSlots, $"the heap never outgrew {largest} slots");
    }

    [Fact]
    public void A_level_steps_with_a_table_cut_to_its_pairs()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        for (int i = 0; i < 5; i++) scene.Box($"crate{i}", new Vector3(i * 0.5f, 1 + i, 0), Vector3.One).Owner.AddBehaviour<RigidBody>();
        scene.Seconds(1f);
        var (slots, pairs) = scene.World.JitterWorld.DynamicTree.HashSetInfo;
        Assert.True(pairs > 0);
        // Five crates and a floor make few pairs, so the table should sit at its lower limit.
        Assert.Equal(PairTableFit.MinimumSlots, slots);
    }
}
