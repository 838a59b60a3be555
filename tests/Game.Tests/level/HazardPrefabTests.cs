/*
 * Loads the real Laser and Keeper prefabs into a TestLevel and checks that their parts are wired
 * together and work once time runs. Each test instantiates a prefab, fills in what the prefab
 * cannot know, such as the keeper's firstTarget, and looks at the structure first. It then runs
 * frames to see the behaviour: a catch, a path, a clip or a fall.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.level;

/// <summary>The shipped keeper and laser, spawned from their prefabs into a small level.</summary>
public sealed class HazardPrefabTests : IDisposable
{
    private readonly TestLevel _level = new();

    public void Dispose() => _level.Dispose();

    [Fact]
    public void The_laser_lies_between_its_emitters_catches_a_thief_and_bots_path_round_it()
    {
        var laser = _level.Runtime.Instantiate("Prefabs/Hazards/Laser", new Vector3(10, 0, 0), Quaternion.Identity);
        var beam = laser.GetBehaviour<LaserBeam>()!;
        Assert.Equal(new Vector3(8, 0, 0), beam.emitterA.Position);
        Assert.Equal(new Vector3(12, 0, 0), beam.emitterB.Position);
        Assert.True(beam.volume.isTrigger);
        // The emitters stand at x = 8 and x = 12, so a volume 4 long reaches exactly from one to
        // the other.
        Assert.Equal(4f, beam.volume.size.X);
        Assert.NotNull(beam.volume.GetBehaviour<LaserChildController>());
        var catches = _level.Thief.Catches();
        _level.StartPlay();

        // The walkable grid treats the beam as a wall: a path across it goes round an end.
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, _level.Runtime.Navigation.FindPath(new Vector3(10, 0, -3), new Vector3(10, 0, 3), path));
        // Straight across would be 6 long. Going round an end 2 units to the side takes at least
        // 2·√(2² + 3²), about 7.2, so 7 separates the two.
        Assert.True(path.Length > 7f, $"path of {path.Length} crosses the beam");

        var before = beam.glow.color.A;
        _level.RunFor(0.35);
        // The glow's alpha must change with time alone, as nobody has touched the beam yet.
        Assert.NotEqual(before, beam.glow.color.A);
        Assert.Empty(catches);

        _level.Thief.Transform.Position = new Vector3(10, 0, 0);
        _level.Frames(2);
        Assert.Equal([CatchSource.Laser], catches);
    }

    [Fact]
    public void The_keeper_is_tagged_for_waypoints_carries_a_catch_volume_and_walks_with_his_clip()
    {
        var post = _level.Point("Post", new Vector3(10, 0.1f, 4));
        var keeperObject = _level.Runtime.Instantiate("Prefabs/Hazards/Keeper", new Vector3(10, 0.1f, 0), Quaternion.Identity);
        var keeper = keeperObject.GetBehaviour<KeeperController>()!;
        // Set before any frame runs, so his first step already has a goal.
        keeper.firstTarget = post;
        Assert.Equal("Keeper", keeperObject.Tag);
        Assert.True(keeperObject.GetBehaviour<Collider>()!.isTrigger, "a solid keeper would be baked into the walkable grid");
        var catchVolume = keeperObject.GetBehaviourInChildren<KeeperChildController>()!;
        Assert.True(catchVolume.GetBehaviour<Collider>()!.isTrigger);
        Assert.NotNull(keeperObject.Find("ViewMesh")!.GetBehaviour<MeshFilter>());

        _level.RunFor(0.5);
        var clip = keeper.KeeperAnimator!.Graph!;
        Assert.Equal("Walk", clip.CurrentClip);
        _level.RunFor(2.5);
        // The post is 4 units off and 3 s have passed in all. The comparison is exact: he must
        // land on the post, not stop near it.
        Assert.Equal(post.Position, keeper.Transform.Position);
        Assert.Equal("Idle", clip.CurrentClip);
    }

    [Fact]
    public void The_keepers_limbs_follow_his_clips_until_his_ragdoll_lets_them_fall_in_one_piece()
    {
        var keeperObject = _level.Runtime.Instantiate("Prefabs/Hazards/Keeper", new Vector3(10, 0.1f, 0), Quaternion.Identity);
        keeperObject.GetBehaviour<KeeperController>()!.firstTarget = _level.Point("Post", new Vector3(10, 0.1f, 4));
        var ragdoll = keeperObject.GetBehaviour<Ragdoll>()!;
        Assert.Equal(7, ragdoll.Rigidbodies.Length);
        // Seven bodies held in one piece need six joints, one fewer than the bodies.
        Assert.Equal(6, ragdoll.CharacterJoints.Length);
        Assert.Same(keeperObject.GetBehaviour<Animator>(), ragdoll.RagdollAnimator);
        // Kinematic bodies follow the animated pose instead of falling, which must hold until
        // ActivateRagdoll.
        Assert.All(ragdoll.Rigidbodies, b => Assert.True(b.isKinematic));

        _level.RunFor(0.5);
        var hips = keeperObject.Find("Body/Hips")!.Transform;
        Assert.InRange(hips.Position.Y, 0.5f, 0.75f);

        ragdoll.ActivateRagdoll();
        // An animator left on would go on posing the limbs against the physics.
        Assert.False(ragdoll.RagdollAnimator!.Enabled);
        _level.RunFor(1.5);
        // The hips were at 0.5 or higher while he walked, so this range is reached only if they
        // really dropped, without passing through the floor at 0.
        Assert.InRange(hips.Position.Y, 0f, 0.45f);
        Assert.All(ragdoll.CharacterJoints, j => Assert.True(j.Separation < 0.05f, $"{j.Owner.Name} came off by {j.Separation}"));
    }
}
