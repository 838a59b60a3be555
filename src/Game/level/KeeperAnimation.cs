using System.Numerics;
using Engine;

/// <summary>
/// The keeper's clips on his rig (Body, Body/Hips with LegL and LegR, Body/Hips/Torso with Head, ArmL and
/// ArmR): a measured patrol walk while he moves, a calm stand with a slow look about while he waits. Nothing
/// sets a parameter: the walk follows how far the keeper's object moved since the last frame.
/// </summary>
public sealed class KeeperAnimation : AnimationGraph
{
    private const float StepsPerSecond = 1.9f;

    private bool _rigged;
    private RigBone? _body, _legL, _legR, _torso, _head, _armL, _armR;
    private Vector3 _lastPosition;
    private bool _hasLast;
    private float _blend;
    private float _stride;
    private float _idle;

    public KeeperAnimation(Animator animator)
        : base(animator)
    {
    }

    public override string CurrentClip => _blend > 0.05f ? "Walk" : "Idle";

    /// <summary>The walk's share of the pose, 0 standing to 1 walking.</summary>
    public float WalkBlend => _blend;

    public override void Update(float dt)
    {
        EnsureRig();
        var position = Animator.Transform.Position;
        float moved = _hasLast ? Vector3.Distance(position, _lastPosition) : 0f;
        _lastPosition = position;
        _hasLast = true;
        if (dt <= 0f) return;
        float target = moved / dt > 0.2f ? 1f : 0f;
        _blend += Math.Clamp(target - _blend, -dt * 5f, dt * 5f);
        _stride += dt * MathF.Tau * StepsPerSecond * MathF.Max(_blend, 0.2f);
        _idle += dt;
        ClipTime += dt;

        float b = _blend;
        float swing = MathF.Sin(_stride);
        float look = MathF.Sin(_idle * 0.9f) * 25f * (1f - b);
        _body?.Pose(new Vector3(0f, MathF.Abs(swing) * 0.05f * b, 0f), new Vector3(4f * b, 0f, 0f));
        _legL?.Pose(Vector3.Zero, new Vector3(-swing * 32f * b, 0f, 0f));
        _legR?.Pose(Vector3.Zero, new Vector3(swing * 32f * b, 0f, 0f));
        _torso?.Pose(Vector3.Zero, new Vector3(0f, swing * 5f * b, 0f));
        _head?.Pose(Vector3.Zero, new Vector3(0f, look, 0f));
        // The torch arm stays raised ahead; the free arm swings.
        _armL?.Pose(Vector3.Zero, new Vector3(swing * 30f * b, 0f, -4f));
        _armR?.Pose(Vector3.Zero, new Vector3(-70f + swing * 4f * b, 0f, 4f));
    }

    private void EnsureRig()
    {
        if (_rigged) return;
        _rigged = true;
        var root = Animator.Owner;
        _body = RigBone.Find(root, "Body");
        _legL = RigBone.Find(root, "Body/Hips/LegL");
        _legR = RigBone.Find(root, "Body/Hips/LegR");
        _torso = RigBone.Find(root, "Body/Hips/Torso");
        _head = RigBone.Find(root, "Body/Hips/Torso/Head");
        _armL = RigBone.Find(root, "Body/Hips/Torso/ArmL");
        _armR = RigBone.Find(root, "Body/Hips/Torso/ArmR");
    }
}
