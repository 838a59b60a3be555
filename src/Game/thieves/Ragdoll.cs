using System.Numerics;
using Engine;

/// <summary>
/// Switches a character's limbs between its animation (kinematic limb bodies that follow the clips) and
/// physics (limbs that fall loose, held together by their joints).
/// </summary>
public class Ragdoll : Behaviour
{
    [NotSceneField] public RigidBody[] Rigidbodies = [];
    [NotSceneField] public CharacterJoint[] CharacterJoints = [];
    [NotSceneField] public Animator? RagdollAnimator;

    private readonly List<Collider> _limbShapes = new();

    public bool IsActive { get; private set; }

    protected override void OnCreate()
    {
        var bodies = new List<RigidBody>();
        Owner.GetBehavioursInChildren(bodies);
        Rigidbodies = bodies.ToArray();
        var joints = new List<CharacterJoint>();
        Owner.GetBehavioursInChildren(joints);
        CharacterJoints = joints.ToArray();
        RagdollAnimator = Owner.GetBehaviourInChildren<Animator>();
        foreach (var body in Rigidbodies)
        {
            foreach (var b in body.Owner.Behaviours)
            {
                if (b is Collider shape) _limbShapes.Add(shape);
            }
        }
        DeactivateRagdoll();
    }

    public void DeactivateRagdoll()
    {
        IsActive = false;
        foreach (var body in Rigidbodies) body.isKinematic = true;
        // Joints between limbs that the clips pose would only fight them; they are made when the limbs go loose.
        foreach (var joint in CharacterJoints) joint.Enabled = false;
        // While the clips pose the limbs the thief's capsule stands for his body: the limbs' own shapes
        // would only sweep through the world every step.
        foreach (var shape in _limbShapes) shape.Enabled = false;
        if (RagdollAnimator is not null) RagdollAnimator.Enabled = true;
    }

    public void ActivateRagdoll()
    {
        IsActive = true;
        foreach (var shape in _limbShapes) shape.Enabled = true;
        foreach (var body in Rigidbodies) body.isKinematic = false;
        foreach (var joint in CharacterJoints)
        {
            joint.enableProjection = true;
            joint.projectionDistance = 0.01f;
            joint.Enabled = true;
        }
        if (RagdollAnimator is not null) RagdollAnimator.Enabled = false;
    }

    /// <summary>
    /// Lets go of the limbs with the upper body tipped along <paramref name="push"/> (units per second): loose
    /// limbs let go exactly upright would only stand there on stiff legs.
    /// </summary>
    public void GoLimp(Vector3 push)
    {
        ActivateRagdoll();
        if (Rigidbodies.Length == 0) return;
        float feet = float.MaxValue, top = float.MinValue;
        foreach (var body in Rigidbodies)
        {
            feet = MathF.Min(feet, body.Transform.Position.Y);
            top = MathF.Max(top, body.Transform.Position.Y);
        }
        foreach (var body in Rigidbodies)
        {
            // The higher the limb, the harder it tips, so the body folds over its legs.
            float share = top > feet ? (body.Transform.Position.Y - feet) / (top - feet) : 1f;
            body.Velocity = push * share;
        }
    }
}
