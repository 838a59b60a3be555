using System.Numerics;
using Engine;

/// <summary>Spins its object in its own space, eulerAngles × speed degrees per second.</summary>
public class Rotate : Behaviour
{
    public float speed;
    public Vector3 eulerAngles;

    protected override void OnUpdate()
    {
        var step = eulerAngles * (speed * Time.DeltaTime);
        if (step != Vector3.Zero) Transform.Rotate(step);
    }
}
