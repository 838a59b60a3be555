namespace Engine;

/// <summary>
/// Marks the colliders of its object as closed ground for the walkable grid, triggers included: a volume that
/// thieves may walk into but agents should walk round. Read when the grid is baked.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    public bool carve = true;

    /// <summary>Extra clearance, in world units, that agents keep from these volumes beyond their own radius.</summary>
    public float margin;
}
