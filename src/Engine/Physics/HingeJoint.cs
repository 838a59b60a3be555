using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Engine;

/// <summary>
/// A hinge, as for a door leaf on its frame: the bodies keep the anchor together and turn only about the
/// axis. With <see cref="useLimits"/> the turn stays between <see cref="minAngle"/> and <see cref="maxAngle"/>
/// degrees from the pose at which the hinge was made.
/// </summary>
public sealed class HingeJoint : Joint
{
    public bool useLimits;
    public float minAngle = -90f;
    public float maxAngle = 90f;

    private JHinge? _hinge;

    /// <summary>Degrees turned from the starting pose; 0 before the hinge exists.</summary>
    public float Angle => _hinge is null ? 0f : (float)_hinge.HingeAngle.Angle.Degree;

    private protected override void Create(Jitter2.World world, JBody other, JBody own)
    {
        var limit = useLimits ? AngularLimit.FromDegree(minAngle, maxAngle) : AngularLimit.Full;
        _hinge = new JHinge(world, other, own, WorldAnchor, WorldAxis, limit, JointDrive.None);
    }

    private protected override void RemoveConstraints()
    {
        _hinge?.Remove();
        _hinge = null;
    }
}
