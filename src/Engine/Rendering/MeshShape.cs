namespace Engine;

/// <summary>Generated primitive shapes, each filling a unit box centred on its origin before scaling.</summary>
public enum MeshShape
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Plane,
}
