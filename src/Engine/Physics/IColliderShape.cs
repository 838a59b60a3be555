namespace Engine;

/// <summary>A Jitter shape made for one collider; lets contacts, queries and filters find the collider.</summary>
internal interface IColliderShape
{
    ColliderSlot Slot { get; }
}
