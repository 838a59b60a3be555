using System.Numerics;
using Engine;

/// <summary>A door that stays shut against physics and wobbles at thieves until its key is taken.</summary>
public class DoorController : Behaviour
{
    public bool requiredKey;
    public SceneObject? IndicatorKeyLabel;
    private RigidBody[] _doorRigibodies = [];

    protected override void OnBegin()
    {
        var bodies = new List<RigidBody>();
        Owner.GetBehavioursInChildren(bodies);
        _doorRigibodies = bodies.ToArray();
        if (requiredKey) SetStateDoors(true);
    }

    public void SetStateDoors(bool isLocked)
    {
        foreach (var body in _doorRigibodies) body.isKinematic = isLocked;
    }

    public void Unlock()
    {
        IndicatorKeyLabel?.SetActive(false);
        requiredKey = false;
        SetStateDoors(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.CompareTag("Character") && requiredKey) PunchScale();
    }

    /// <summary>A wobble cut short by the next one would leave the door at a half-swung scale: it finishes first.</summary>
    public void PunchScale()
    {
        Runtime.Tweens.Kill(Owner, complete: true);
        Transform.TweenPunchScale(new Vector3(0.25f), 0.5f, 10, 5f);
    }
}
