/*
 * Compares a leaf's world matrix with one multiplied out from the local values of its whole chain,
 * after one change at some level. Each case builds root, middle and leaf, reads the matrix once,
 * applies the change named by the test data and reads it again.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>The world matrix is kept between changes: every change along the chain must still reach it.</summary>
public class TransformWorldMatrixTests
{
    private readonly Runtime _runtime = new(new RuntimeOptions { Content = new ContentStore(Path.GetTempPath()), Seed = 1 });

    /// <summary>
    /// The names are matched by text to the cases of the switch in the test, so a new name needs a
    /// case there.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moved", "middle turned", "leaf scaled", "middle posed whole", "leaf moved to another parent", "root put under another",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_world_matrix_follows_every_change_along_the_chain(string change)
    {
        var other = _runtime.CreateObject("other").Transform;
        other.LocalPosition = new Vector3(-4, 1, 2);
        other.LocalRotation = Quaternion.CreateFromYawPitchRoll(1.1f, 0f, 0.3f);
        var root = _runtime.CreateObject("root").Transform;
        root.LocalPosition = new Vector3(1, 2, 3);
        // Root and middle are only ever scaled evenly, and the uneven scale is kept for the leaf,
        // so no parent shears what hangs below it.
        root.LocalScale = new Vector3(2f);
        var middle = _runtime.CreateObject("middle", root).Transform;
        middle.LocalPosition = new Vector3(0.5f, 0.25f, 0f);
        middle.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0.4f, 0f);
        var leaf = _runtime.CreateObject("leaf", middle).Transform;
        leaf.LocalPosition = new Vector3(0, 0.6f, 0.3f);
        // This read fills the kept matrix. Without it the later read would be the first one, and a
        // stale value could not show.
        _ = leaf.LocalToWorld;

        switch (change)
        {
            case "root moved": root.LocalPosition += new Vector3(3, 0, -1); break;
            case "middle turned": middle.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.8f, 0f, 0f); break;
            case "leaf scaled": leaf.LocalScale = new Vector3(0.5f, 3f, 1f); break;
            case "middle posed whole": middle.SetLocalPose(new Vector3(2, 0, 0), Quaternion.CreateFromYawPitchRoll(0f, 0f, 1f), new Vector3(1.5f)); break;
            case "leaf moved to another parent": leaf.SetParent(other, keepWorldPose: false); break;
            case "root put under another": root.SetParent(other, keepWorldPose: false); break;
        }

        var expected = Matrix4x4.Identity;
        for (var t = leaf; t is not null; t = t.Parent)
            expected *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        var actual = leaf.LocalToWorld;
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 4; column++)
                Assert.Equal(expected[row, column], actual[row, column], 4);
    }
}
