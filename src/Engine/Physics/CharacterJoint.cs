using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// A limb joint for ragdolls: a ball socket at the anchor whose swing away from <see cref="Joint.axis"/> stays
/// within <see cref="swingLimit"/> degrees and whose twist about it stays between the twist limits. With
/// projection on, a limb that drifts more than <see cref="projectionDistance"/> from its socket is put back.
/// </summary>
public sealed class CharacterJoint : Joint
{
    public float swingLimit = 40f;
    public float lowTwistLimit = -20f;
    public float highTwistLimit = 70f;
    public bool enableProjection;
    public float projectionDistance = 0.1f;

    private BallSocket? _socket;
    private ConeLimit? _cone;
    private TwistAngle? _twist;

    public CharacterJoint() => axis = Vector3.UnitX;

    /// <summary>World distance between the socket's two ends; 0 before the joint exists.</summary>
    public float Separation => _socket is null ? 0f : ((Vector3)(_socket.Anchor1 - _socket.Anchor2)).Length();

    private protected override void Create(Jitter2.World world, JBody other, JBody own)
    {
        JVector pivot = WorldAnchor;
        JVector twistAxis = WorldAxis;
        _socket = world.CreateConstraint<BallSocket>(other, own);
        _socket.Initialize(pivot);
        _cone = world.CreateConstraint<ConeLimit>(other, own);
        _cone.Initialize(twistAxis, AngularLimit.FromDegree(0f, MathF.Max(0f, swingLimit)));
        _twist = world.CreateConstraint<TwistAngle>(other, own);
        _twist.Initialize(twistAxis, twistAxis, AngularLimit.FromDegree(lowTwistLimit, highTwistLimit));
    }

    private protected override void RemoveConstraints()
    {
        var world = _socket?.Body1.World;
        if (world is not null)
        {
            world.Remove(_socket!);
            world.Remove(_cone!);
            world.Remove(_twist!);
        }
        _socket = null;
        _cone = null;
        _twist = null;
    }

    internal override void AfterStep()
    {
        if (!enableProjection || _socket is null || Body2 is not { } own || own.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return;
        // Both anchors are reported in world space, each riding on its own body.
        var gap = _socket.Anchor1 - _socket.Anchor2;
        if (gap.Length() > MathF.Max(projectionDistance, 0f)) own.Position += gap;
    }
}
