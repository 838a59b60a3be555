using Engine;

/// <summary>A laser beam's volume: a thief that walks into it is caught.</summary>
public class LaserChildController : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("Character")) return;
        other.Owner.GetBehaviour<PlayerController>()?.Lose(CatchSource.Laser);
    }
}
