namespace Engine;

/// <summary>
/// The colliders on one transform. The transform tells it of every change of its pose (its own or an
/// ancestor's), and the object of a change of its layer or a request to destroy it, so that a physics step
/// looks again only at the colliders whose objects changed.
/// </summary>
internal sealed class TransformWatch
{
    public readonly List<ColliderSlot> Slots = new();

    public void Touched()
    {
        for (int i = 0; i < Slots.Count; i++) Slots[i].TransformTouched = true;
    }
}
