using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Base of the joints between the rigid body on this object and <see cref="connectedBody"/> (or the world
/// when it is empty). The joint is made at the first physics step at which both bodies are simulated, from
/// their poses then, and remade when either body leaves and comes back.
/// </summary>
public abstract class Joint : Behaviour
{
    /// <summary>The other body; empty ties this one to the world.</summary>
    public RigidBody? connectedBody;

    /// <summary>The joint's pivot in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>The joint's main axis in this object's local space.</summary>
    public Vector3 axis = Vector3.UnitY;

    internal JBody? Body1 { get; private set; }
    internal JBody? Body2 { get; private set; }

    internal bool IsBuilt => Body1 is not null;

    public Vector3 WorldAnchor => Transform.TransformPoint(anchor);

    public Vector3 WorldAxis
    {
        get
        {
            var a = Transform.TransformDirection(axis);
            return a.LengthSquared() > 1e-12f ? Vector3.Normalize(a) : Vector3.UnitY;
        }
    }

    internal void Build(Jitter2.World world, JBody own, JBody other)
    {
        Body1 = other;
        Body2 = own;
        Create(world, other, own);
    }

    internal void Release()
    {
        if (Body1 is null) return;
        RemoveConstraints();
        Body1 = null;
        Body2 = null;
    }

    /// <summary>Forgets the constraints without removing them: Jitter dropped them with a removed body.</summary>
    internal void Forget()
    {
        Body1 = null;
        Body2 = null;
    }

    /// <summary>Makes the Jitter constraints; <paramref name="own"/> is this object's body.</summary>
    private protected abstract void Create(Jitter2.World world, JBody other, JBody own);

    private protected abstract void RemoveConstraints();

    /// <summary>Runs after each step while built (position correction of character joints).</summary>
    internal virtual void AfterStep() { }

    protected override void OnCreate() => Runtime.Physics.AddJoint(this);

    protected override void OnDestroy() => Runtime.Physics.RemoveJoint(this);
}
