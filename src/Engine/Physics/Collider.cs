namespace Engine;

/// <summary>A collision volume on its object's physics layer; a trigger reports entries instead of blocking.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
