using Engine;

/// <summary>The keeper's catch volume: a thief that walks into it is caught by the keeper above it.</summary>
public class KeeperChildController : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("Character")) return;
        var keeper = GetBehaviourInParent<KeeperController>();
        var thief = other.Owner.GetBehaviour<PlayerController>();
        if (keeper is null || thief is null) return;
        keeper.OnCaughtByKeeper(thief, CatchSource.Keeper);
    }
}
