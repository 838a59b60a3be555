using Engine;

/// <summary>A patrol waypoint: a keeper that reaches it is sent on to <see cref="otherTarget"/>.</summary>
public class ChangeDirection : Behaviour
{
    [Required] public Transform otherTarget = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("Keeper")) return;
        // The first keeper under the waypoint's parent is sent, whichever keeper walked in.
        var keeper = Transform.Parent?.Owner.GetBehaviourInChildren<KeeperController>();
        keeper?.Move(otherTarget.Position);
    }
}
