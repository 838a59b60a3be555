using System.Numerics;

namespace Engine;

/// <summary>Where a ray met a collider: the world point, the surface normal facing the ray, and the distance from its origin.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly Transform Transform => Collider.Transform;

    public readonly RigidBody? RigidBody => Collider.AttachedRigidBody;
}
