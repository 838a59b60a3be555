/*
 * Moves a character controller through small physics scenes and checks where it ends up against
 * walls, steps and a hinged door. Each test builds a floor and an obstacle, adds a mover and runs
 * two frames before the first move. Longer walks go through Walk, which supplies gravity and steps
 * the scene after each move, while the thin-wall test makes one direct Move. Expected positions
 * are worked out from the faces of the boxes.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>Walks the mover for <paramref name="seconds"/> the way the thief does: its own gravity, zeroed when grounded.</summary>
    private static List<bool> Walk(PhysicsScene scene, CharacterController mover, Vector3 velocity, float seconds)
    {
        var grounded = new List<bool>();
        float vy = 0f;
        // Rounding is needed because the float quotient can fall just below a whole number, and a
        // plain cast would then drop a frame.
        for (int frame = 0, frames = (int)MathF.Round(seconds / PhysicsScene.Frame); frame < frames; frame++)
        {
            // Gravity is added before the move even when grounded, so each Move presses down a
            // little and can find the floor again.
            vy -= 12f * PhysicsScene.Frame;
            mover.Move((velocity + new Vector3(0, vy, 0)) * PhysicsScene.Frame);
            if (mover.IsGrounded) vy = 0f;
            grounded.Add(mover.IsGrounded);
            scene.Frames(1);
        }
        return grounded;
    }

    [Fact]
    public void A_wall_hit_at_45_degrees_is_slid_along_while_staying_grounded()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        scene.Box("wall", new Vector3(3, 1, 0), new Vector3(0.2f, 2, 30));   // face at x = 2.9
        var mover = scene.Mover("thief", Vector3.Zero);
        scene.Frames(2);

        var speed = 4f;
        var grounded = Walk(scene, mover, Vector3.Normalize(new Vector3(1, 0, 1)) * speed, 3f);
        var p = mover.Transform.Position;

        // The first five frames are left out to let the mover settle on the floor.
        Assert.All(grounded.Skip(5), Assert.True);
        Assert.InRange(p.X, 2.9f - 0.4f - 0.02f, 2.9f - 0.4f);             // against the wall, one skin off
        Assert.InRange(p.Y, -0.03f, 0.01f);                                // standing on the floor
        // Past the wall the whole along-wall part of the walk remains: 4 cos 45 m/s for 3 s, less the approach.
        Assert.InRange(p.Z, 7.5f, 3f * speed * MathF.Sqrt(0.5f) + 0.01f);
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, mover.CollisionFlags);
        // The speed along the wall should stay near 4 × 0.7071 = 2.83 m/s, so the contact may not
        // brake the slide.
        Assert.InRange(mover.Velocity.Z, 2.7f, 2.9f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(5f)]
    [InlineData(200f)]
    public void No_displacement_goes_through_a_thin_wall(float distance)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        scene.Box("wall", new Vector3(1.5f, 1, 0), new Vector3(0.05f, 2, 10));   // face at x = 1.475
        var mover = scene.Mover("thief", new Vector3(0.5f, 0, 0));
        scene.Frames(2);
        mover.Move(new Vector3(distance, -0.01f, 0));
        // A move of 0.5 ends at 1.0, short of the wall; 5 and 200 must both stop at 1.075 less the
        // skin. The wall is only 0.05 thick, so testing just the end position would miss it.
        float expected = MathF.Min(0.5f + distance, 1.475f - 0.4f - mover.skinWidth);
        Assert.Equal(expected, mover.Transform.Position.X, 0.005f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    public void Steps_up_to_the_step_offset_are_climbed(float stepHeight, bool climbed)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        // Centred at half its height, the box stands on the floor with its top at stepHeight. It
        // reaches x = 8, so a walk of at most 4.5 m cannot run off the far side.
        scene.Box("step", new Vector3(5, stepHeight / 2, 0), new Vector3(6, stepHeight, 4));   // from x = 2
        var mover = scene.Mover("thief", Vector3.Zero);
        mover.stepOffset = 0.3f;
        scene.Frames(2);
        Walk(scene, mover, new Vector3(3, 0, 0), 1.5f);
        var p = mover.Transform.Position;
        if (climbed)
        {
            Assert.True(p.X > 3f, $"x = {p.X}");
            Assert.Equal(stepHeight, p.Y, 0.03f);
        }
        else
        {
            Assert.InRange(p.X, 1.55f, 1.6f);
            Assert.Equal(0f, p.Y, 0.03f);
        }
        Assert.True(mover.IsGrounded);
    }

    [Fact]
    public void A_locked_door_leaf_blocks_and_an_unlocked_one_swings_open_within_its_limits()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        // The leaf spans x from 0.05 to 1.05, and the anchor at -0.5 puts the hinge on its left
        // edge. Its bottom is 0.1 above the floor, so it swings without rubbing.
        var leaf = scene.Box("leaf", new Vector3(0.55f, 1.1f, 0), new Vector3(1, 2, 0.05f), layer: "Door");
        var body = leaf.Owner.AddBehaviour<RigidBody>();
        body.mass = 10;
        body.useGravity = false;
        body.isKinematic = true;
        var hinge = leaf.Owner.AddBehaviour<HingeJoint>();
        hinge.anchor = new Vector3(-0.5f, 0, 0);
        hinge.axis = Vector3.UnitY;
        hinge.useLimits = true;
        hinge.minAngle = -80;
        hinge.maxAngle = 80;
        var mover = scene.Mover("thief", new Vector3(0.6f, 0, -2));
        scene.Frames(2);

        Walk(scene, mover, new Vector3(0, 0, 1.5f), 1.5f);
        // A kinematic leaf cannot be pushed. Its near face is at z = -0.025, so the mover stops
        // about 0.4 before that, where an open way would have let it reach 0.25.
        Assert.InRange(mover.Transform.Position.Z, -0.5f, -0.4f);
        Assert.Equal(0f, hinge.Angle, 0.01f);

        body.isKinematic = false;
        Walk(scene, mover, new Vector3(0, 0, 1.5f), 3f);
        Assert.True(mover.Transform.Position.Z > 1f, $"z = {mover.Transform.Position.Z}");
        // The sign is dropped, so either swing direction passes; 81 allows one degree over the
        // limit of 80.
        Assert.InRange(MathF.Abs(hinge.Angle), 30f, 81f);
        Assert.Equal(1.1f, leaf.Transform.Position.Y, 0.02f);
    }
}
