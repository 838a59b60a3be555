/*
 * Checks the switch between an animated thief and a limp one, using a bot made from the thief
 * prefab. Lose turns the ragdoll on and DeactivateRagdoll turns it off; each flips the limb
 * bodies' isKinematic and the Animator's Enabled together, so that clips and physics do not drive
 * the same bones at once.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.thieves;

/// <summary>The shipped thief's ragdoll: animated limbs until it goes limp, then limbs that fall and stay jointed.</summary>
public class RagdollTests : IDisposable
{
    private readonly TestLevel _level = new();
    private readonly PlayerController _bot;
    private readonly Ragdoll _ragdoll;

    public RagdollTests()
    {
        var obj = _level.Runtime.Instantiate("Prefabs/Thief", new Vector3(3, 0, 0), Quaternion.Identity);
        _bot = obj.GetBehaviour<PlayerController>()!;
        _bot.isBot = true;
        _bot.colorType = ColorType.BLUE;
        _ragdoll = obj.GetBehaviour<Ragdoll>()!;
    }

    public void Dispose() => _level.Dispose();

    private Transform Bone(string path) => _bot.Owner.Find(path)!.Transform;

    [Fact]
    public void A_new_ragdoll_is_animated_its_limb_bodies_kinematic_and_following_the_clips()
    {
        // Seven bodies need six joints to hang together as one tree.
        Assert.Equal(7, _ragdoll.Rigidbodies.Length);
        Assert.Equal(6, _ragdoll.CharacterJoints.Length);
        Assert.Same(_bot.GetBehaviour<Animator>(), _ragdoll.RagdollAnimator);
        Assert.All(_ragdoll.Rigidbodies, b => Assert.True(b.isKinematic));
        Assert.True(_ragdoll.RagdollAnimator!.Enabled);

        _level.StartPlay();
        _bot.SetVelocityAnimator(1f);
        var leg = Bone("Body/Hips/LegL");
        // A set keeps only distinct rotations, so a leg frozen in one pose would count as 1
        // however many frames ran.
        var poses = new HashSet<Quaternion>();
        for (int i = 0; i < 20; i++)
        {
            _level.Frames(1);
            poses.Add(leg.LocalRotation);
        }
        Assert.True(poses.Count > 10, "the run clip swings the leg");
        Assert.InRange(Bone("Body/Hips").Position.Y, 0.5f, 0.7f);
    }

    [Fact]
    public void Caught_the_thief_goes_limp_falls_to_the_floor_in_one_piece()
    {
        _level.StartPlay();
        _bot.Lose();
        // No frame has run since Lose, so the switch must happen within the call itself.
        Assert.True(_ragdoll.IsActive);
        Assert.All(_ragdoll.Rigidbodies, b => Assert.False(b.isKinematic));
        Assert.False(_ragdoll.RagdollAnimator!.Enabled);
        _level.RunFor(1.2);
        Assert.InRange(Bone("Body/Hips").Position.Y, 0f, 0.35f);
        Assert.InRange(Bone("Body/Hips/Torso/Face").Position.Y, 0f, 0.5f);
        // The hips and face could reach the floor separately; the small gap at each joint shows
        // that the body stayed whole while it fell.
        Assert.All(_ragdoll.CharacterJoints, j => Assert.True(j.Separation < 0.05f, $"{j.Owner.Name} came off by {j.Separation}"));
        Assert.All(_ragdoll.CharacterJoints, j => Assert.Equal(0.01f, j.projectionDistance));

        _ragdoll.DeactivateRagdoll();
        Assert.All(_ragdoll.Rigidbodies, b => Assert.True(b.isKinematic));
        Assert.True(_ragdoll.RagdollAnimator.Enabled);
    }
}
