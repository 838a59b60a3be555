/*
 * Checks how transforms turn angles, local poses and parent links into world positions and
 * rotations. Tests create objects in a runtime, change a transform and compare the result with a
 * known value, with a twin built another way, or with a product worked out by hand. Frame is not
 * called, so world values must be right as soon as they are read after a change. Near allows for
 * rounding; where a plain equality is used, both sides must go through the same arithmetic.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class TransformTests
{
    private readonly Runtime _runtime = new(new RuntimeOptions { Content = new ContentStore(Path.GetTempPath()), Seed = 1 });

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// An unturned transform looks along +Z, so a yaw of 180 gives -Z, and a positive pitch of 90
    /// tips the view down to -Y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)] // yaw turns forward toward right
    [InlineData(90, 0, 0, 0, -1, 0)] // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_the_expected_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = _runtime.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 180)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var t = _runtime.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var back = EulerMath.FromEuler(t.EulerAngles);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(back, EulerMath.FromEuler(x, y, z))) > 0.9999f);
        // The angles themselves must come back too: 350 read as -10 would be the same turn but
        // fail here. The pitches used stay away from 90 degrees, where yaw and roll can no longer
        // be told apart.
        Near(new Vector3(x, y, z), t.EulerAngles);
    }

    // A rig bone is posed with one call: it must land where the three setters put it, and tell what hangs below it.
    [Fact]
    public void Setting_the_whole_local_pose_matches_the_three_setters_and_moves_the_children()
    {
        var position = new Vector3(0.3f, 1.1f, -0.2f);
        // Its length is about 1.16, so both ways of setting it must treat a quaternion that is not
        // of unit length alike.
        var unnormalised = new Quaternion(0.2f, 0.9f, 0.1f, 0.7f);
        var scale = new Vector3(1f, 1.5f, 0.8f);
        var bySetters = _runtime.CreateObject("a").Transform;
        // A transform in between puts the tip two levels down, so a change must reach beyond the
        // direct children.
        var tipA = _runtime.CreateObject("tipA", _runtime.CreateObject("midA", bySetters).Transform).Transform;
        var atOnce = _runtime.CreateObject("b").Transform;
        var tipB = _runtime.CreateObject("tipB", _runtime.CreateObject("midB", atOnce).Transform).Transform;
        tipA.LocalPosition = tipB.LocalPosition = new Vector3(0f, 0.5f, 0.25f);
        // Read after the tip's own position is set, so a later difference can only come from the
        // pose set two levels above.
        int tipVersion = tipB.Version;

        bySetters.LocalPosition = position;
        bySetters.LocalRotation = unnormalised;
        bySetters.LocalScale = scale;
        atOnce.SetLocalPose(position, unnormalised, scale);

        Assert.Equal(bySetters.LocalRotation, atOnce.LocalRotation);
        Assert.Equal(bySetters.LocalScale, atOnce.LocalScale);
        Assert.Equal(tipA.Position, tipB.Position);
        Assert.Equal(tipA.Rotation, tipB.Rotation);
        Assert.NotEqual(tipVersion, tipB.Version);
    }

    [Fact]
    public void Children_follow_their_parent_and_reparenting_keeps_the_world_pose()
    {
        var parent = _runtime.CreateObject("p").Transform;
        var child = _runtime.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(1, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        // The yaw of 90 turns the child's offset (0, 0, 2) into (2, 0, 0), and the parent's
        // position adds 1 to X.
        Near(new Vector3(3, 0, 0), child.Position);

        // Without a keepWorldPose argument the world pose is kept, so the local values must be
        // rewritten to (3, 0, 0) and a yaw of 90.
        child.SetParent(null);
        Near(new Vector3(3, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Assert.Contains(child.Owner, _runtime.Roots);

        var grandchild = _runtime.CreateObject("g", parent).Transform;
        // Hanging the parent below its own child would close a loop in the hierarchy, so it is
        // refused with an exception.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(grandchild));
    }

    // A world turn is kept between changes: every change above a deep child, and a move to another parent, must show in it.
    [Fact]
    public void A_deep_childs_world_turn_follows_every_change_above_it()
    {
        var top = _runtime.CreateObject("top").Transform;
        var mid = _runtime.CreateObject("mid", top).Transform;
        var tip = _runtime.CreateObject("tip", mid).Transform;
        var other = _runtime.CreateObject("other").Transform;
        other.EulerAngles = new Vector3(0, 0, 30);
        mid.LocalEulerAngles = new Vector3(20, 0, 0);
        tip.LocalEulerAngles = new Vector3(0, 0, 10);
        // Goes through mid.Parent, so it still holds after the move to the other parent. Both
        // possible parents are roots, which makes their local rotation their world one. The order
        // of products and the normalising after each matter, because the result is compared
        // exactly.
        Quaternion ByHand() => Quaternion.Normalize(Quaternion.Normalize(mid.Parent!.LocalRotation * mid.LocalRotation) * tip.LocalRotation);

        var changes = new Action[]
        {
            () => top.EulerAngles = new Vector3(0, 90, 0),
            () => mid.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f),
            () => mid.SetLocalPose(Vector3.One, Quaternion.CreateFromYawPitchRoll(-0.4f, 0f, 0.5f), Vector3.One),
            () => tip.LocalEulerAngles = new Vector3(45, 0, 0),
            () => mid.SetParent(other, keepWorldPose: false),
        };
        // The changes build on one another. Reading the rotation before each one makes sure that a
        // kept value exists, which the change must then make stale.
        foreach (var change in changes)
        {
            var before = tip.Rotation;
            change();
            Assert.NotEqual(before, tip.Rotation);
            Assert.Equal(ByHand(), tip.Rotation);
        }
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_keeps_up()
    {
        var t = _runtime.CreateObject("t").Transform;
        t.Position = new Vector3(0, 10, -10);
        t.LookAt(Vector3.Zero, Vector3.UnitY);
        // The target lies 10 below and 10 ahead, so forward is halfway between down and +Z. Right
        // must stay +X, which rules out any roll.
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), t.Forward);
        Assert.True(t.Up.Y > 0);
        Near(Vector3.UnitX, t.Right);
    }
}
