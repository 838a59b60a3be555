using System.Collections;
using Engine;

/// <summary>Destroys its object a number of seconds of game time after its first frame.</summary>
public class DestroyObject : Behaviour
{
    public float duration;

    protected override void OnBegin() => StartRoutine(Destroy(duration));

    public IEnumerator Destroy(float delay)
    {
        yield return Wait.Seconds(delay);
        Runtime.Destroy(Owner);
    }
}
