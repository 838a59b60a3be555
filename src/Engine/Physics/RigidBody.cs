using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Hands its object, with the colliders on it and below it, to the simulation. The object's transform
/// follows the simulated pose after every physics step; setting the transform by code moves the body
/// there. Field changes apply at the next physics step. A kinematic body is moved only by code and pushes
/// what it meets; it follows its transform.
/// </summary>
public sealed class RigidBody : Behaviour
{
    /// <summary>Kilograms.</summary>
    public float mass = 1f;

    /// <summary>Linear drag per second: each step the velocity is divided by 1 + drag × step.</summary>
    public float drag;

    /// <summary>Angular drag per second, read like <see cref="drag"/>.</summary>
    public float angularDrag = 0.05f;

    public bool useGravity = true;

    public bool isKinematic;

    public RigidBodyConstraints constraints;

    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngularVelocity;

    internal BodySlot? Slot { get; set; }

    /// <summary>Units per second, in world axes. Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Slot is { } s && s.Body.MotionType != MotionType.Static ? s.Body.Velocity : _pendingVelocity;
        set
        {
            _pendingVelocity = value;
            if (Slot is { } s && s.Body.MotionType == MotionType.Dynamic)
            {
                s.Body.Velocity = value;
                s.Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Slot is { } s && s.Body.MotionType != MotionType.Static ? s.Body.AngularVelocity : _pendingAngularVelocity;
        set
        {
            _pendingAngularVelocity = value;
            if (Slot is { } s && s.Body.MotionType == MotionType.Dynamic)
            {
                s.Body.AngularVelocity = value;
                s.Body.SetActivationState(true);
            }
        }
    }

    /// <summary>True while the simulation lets the body rest (it wakes when touched, pushed or moved).</summary>
    public bool IsSleeping => Slot is { } s && !s.Body.IsActive;

    public void WakeUp() => Slot?.Body.SetActivationState(true);

    /// <summary>Pushes the body's centre. Does nothing on a kinematic body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Slot is not { } s || s.Body.MotionType != MotionType.Dynamic) return;
        JVector f = force;
        switch (mode)
        {
            case ForceMode.Force:
                s.Body.AddForce(f);
                break;
            case ForceMode.Impulse:
                s.Body.ApplyImpulse(f);
                break;
            case ForceMode.VelocityChange:
                s.Body.Velocity += f;
                s.Body.SetActivationState(true);
                break;
        }
    }

    /// <summary>Velocities set before the body reached the simulation, handed over when it does.</summary>
    internal (Vector3 Linear, Vector3 Angular) PendingVelocities => (_pendingVelocity, _pendingAngularVelocity);

    protected override void OnCreate() => Runtime.Physics.AddBody(this);

    protected override void OnDestroy() => Runtime.Physics.RemoveBody(this);
}
