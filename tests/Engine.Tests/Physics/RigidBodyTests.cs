/*
 * Checks how a RigidBody moves its object: falling, tipping, frozen axes, drag, drawing between
 * steps and following a kinematic object. Each test builds its own scene, adds a RigidBody to a
 * collider's owner, advances time by frames and compares the resulting pose or velocity with a
 * value worked out from the setup. Frames and physics steps do not match one to one, so tests that
 * need exact motion read the step count, step length or interpolation from the runtime.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Gives the size of a turn, from 0 to 180 degrees, as twice the arc cosine of w. The absolute
    /// value is taken because q and -q are the same turn, and the clamp keeps a w rounded just
    /// above 1 from giving NaN. A turn of 0.6 radians gives about 34.4.
    /// </summary>
    private static float TurnDegrees(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Normalize(q).W), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void A_locked_body_made_dynamic_falls_and_tumbles()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var box = scene.Box("crate", new Vector3(0, 3, 0), new Vector3(1, 1, 1));
        var tilted = Quaternion.CreateFromYawPitchRoll(0, 0, 0.6f);   // lands on an edge
        box.Transform.Rotation = tilted;
        var body = box.Owner.AddBehaviour<RigidBody>();
        body.isKinematic = true;
        scene.Seconds(1f);
        Assert.Equal(3f, box.Transform.Position.Y, 0.001f);

        body.isKinematic = false;
        scene.Seconds(0.4f);
        // Free fall drops 0.71 after 0.38 s and 0.87 after 0.42 s, so the height must lie between
        // about 2.13 and 2.29. The margin of 0.02 s allows for steps not lining up with frames.
        Assert.InRange(box.Transform.Position.Y, 3f - 0.5f * 9.81f * 0.42f * 0.42f, 3f - 0.5f * 9.81f * 0.38f * 0.38f);
        scene.Seconds(3f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);               // resting on a face
        // Whichever face it lands on, the box's own up axis must then lie along a world axis, in
        // either direction.
        var up = Vector3.Transform(Vector3.UnitY, box.Transform.Rotation);
        Assert.True(MathF.Abs(up.X) > 0.99f || MathF.Abs(up.Y) > 0.99f || MathF.Abs(up.Z) > 0.99f, $"up = {up}");
        // Measures the turn relative to the starting tilt. Settling from 34.4 degrees onto the
        // nearest face takes at least about that much, so 20 proves that contact really turned the
        // box.
        Assert.True(TurnDegrees(Quaternion.Inverse(tilted) * box.Transform.Rotation) > 20f);
    }

    /// <summary>
    /// The last case frees movement along x alone, so the box can still reach the kerb while its
    /// turn stays frozen.
    /// </summary>
    [Theory]
    [InlineData(RigidBodyConstraints.None, false)]
    [InlineData(RigidBodyConstraints.FreezeRotation, true)]
    [InlineData(RigidBodyConstraints.FreezeAll & ~RigidBodyConstraints.FreezePositionX, true)]
    public void Frozen_rotation_holds_under_contact(RigidBodyConstraints constraints, bool holds)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        // The kerb is 0.3 high and the item's centre is at 0.6, so the blow lands well below the
        // centre and tips a body that is free to turn.
        scene.Box("kerb", new Vector3(3, 0.15f, 0), new Vector3(0.3f, 0.3f, 4));
        var box = scene.Box("item", new Vector3(0, 0.6f, 0), new Vector3(0.6f, 1.2f, 0.6f));
        var body = box.Owner.AddBehaviour<RigidBody>();
        body.mass = 100;
        body.constraints = constraints;
        scene.Frames(2);
        body.Velocity = new Vector3(6, 0, 0);                               // trips over the kerb
        scene.Seconds(2f);
        float turned = TurnDegrees(box.Transform.Rotation);
        if (holds) Assert.True(turned < 0.01f, $"turned {turned}");
        else Assert.True(turned > 10f, $"turned {turned}");
    }

    [Fact]
    public void Drag_divides_the_velocity_by_one_plus_drag_times_step_each_step()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("ball", new Vector3(0, 10, 0), 0.2f);
        var body = ball.Owner.AddBehaviour<RigidBody>();
        body.useGravity = false;
        body.drag = 5;
        body.Velocity = new Vector3(10, 0, 10);
        // Steps are counted from here because one second of frames does not promise a fixed number
        // of them, and the expected power depends on the exact count.
        int before = scene.World.StepCount;
        scene.Seconds(1f);
        int steps = scene.World.StepCount - before;
        // Each step multiplies the speed by 1 / (1 + 5 × step). With a step of 0.02, for example,
        // that is 1 / 1.1, or about 0.909 per step.
        float expected = 10f * MathF.Pow(1f / (1f + 5f * scene.Runtime.Time.FixedDeltaTime), steps);
        Assert.Equal(expected, body.Velocity.X, 0.01f);
        Assert.Equal(10f, ball.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void A_body_added_at_run_time_with_default_settings_falls_onto_the_floor()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var pile = scene.Box("pile", new Vector3(2, 2, 1), new Vector3(0.5f, 0.2f, 0.3f));
        scene.Frames(10);
        // A collider without a body must not drift at all, hence the comparison without tolerance.
        Assert.Equal(2f, pile.Transform.Position.Y);

        pile.Owner.AddBehaviour<RigidBody>();
        scene.Seconds(2f);
        Assert.Equal(0.1f, pile.Transform.Position.Y, 0.02f);
        Assert.Equal(2f, pile.Transform.Position.X, 0.01f);
        Assert.Same(pile.Owner.GetBehaviour<RigidBody>(), pile.AttachedRigidBody);
    }

    [Fact]
    public void Bodies_are_drawn_between_their_last_two_steps_while_logic_reads_the_last()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("ball", new Vector3(0, 10, 0), 0.2f);
        // The child has no body of its own, so it shows whether the smoothed pose of a parent
        // carries down to what hangs from it.
        var child = scene.Object("label", Vector3.Zero, ball.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var body = ball.Owner.AddBehaviour<RigidBody>();
        body.useGravity = false;
        body.Velocity = new Vector3(3, 0, 0);
        var seen = new List<(float Alpha, float Drawn, float Logic, float Child)>();
        for (int i = 0; i < 30; i++)
        {
            scene.Frames(1);
            seen.Add((scene.Runtime.StepInterpolation, scene.World.DrawMatrix(ball.Transform).Translation.X, ball.Transform.Position.X,
                scene.World.DrawMatrix(child.Transform).Translation.X));
        }
        float perStep = 3f * scene.Runtime.Time.FixedDeltaTime;
        // Guards the loop below: were the interpolation near 0 in all frames, the formula would
        // hardly be tried.
        Assert.Contains(seen, s => s.Alpha > 0.2f);
        // The first frames are skipped because the formula needs two completed steps of motion to
        // draw between.
        foreach (var (alpha, drawn, logic, childX) in seen.Skip(5))
        {
            // The drawn place trails the last step by the part of a step not yet reached: at an
            // alpha of 0.25 it is three quarters of a step behind, and at 1 it would coincide.
            Assert.Equal(logic - perStep * (1f - alpha), drawn, 0.001f);
            Assert.Equal(drawn, childX, 0.001f);
        }
    }
    /// <summary>
    /// Both moves are made five times, with the middle link turning as well, so the limb's world
    /// pose changes through two ancestors and never by a write to the limb itself.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]   // a small move: the kinematic body is swept there
    [InlineData(3f)]      // beyond the teleport distance: it is put there
    public void A_held_body_deep_in_a_turned_and_scaled_chain_follows_its_object(float stepX)
    {
        using var scene = new PhysicsScene();
        var root = scene.Object("root", new Vector3(1, 2, 3));
        root.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0f);
        root.Transform.LocalScale = new Vector3(2f);
        var mid = scene.Object("mid", Vector3.Zero, root.Transform);
        mid.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0f);
        mid.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, 0.9f);
        mid.Transform.LocalScale = new Vector3(0.5f, 1f, 1f);
        var limb = scene.Box("limb", Vector3.Zero, new Vector3(0.2f), parent: mid.Transform);
        limb.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.3f);
        limb.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0f);
        var held = limb.Owner.AddBehaviour<RigidBody>();
        held.isKinematic = true;
        scene.Frames(2);
        for (int i = 0; i < 5; i++)
        {
            root.Transform.Position += new Vector3(stepX, 0f, 0f);
            mid.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f);
            scene.Frames(1);
        }
        scene.Frames(3);   // a frame shorter than the physics step may run none
        // The pose is read from the physics body, since the object's own transform would be right
        // even if physics had not followed.
        var body = held.Slot!.Body;
        Assert.True(Vector3.Distance(limb.Transform.Position, body.Position) < 1e-4f, $"{(Vector3)body.Position} for {limb.Transform.Position}");
        // The absolute value accepts q and -q alike; 0.99999 allows a difference of roughly half a
        // degree.
        Assert.True(MathF.Abs(Quaternion.Dot(limb.Transform.Rotation, body.Orientation)) > 0.99999f);
    }
}
