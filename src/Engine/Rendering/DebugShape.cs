using System.Numerics;

namespace Engine;

public enum DebugShapeKind
{
    Box,
    Sphere,
    Capsule,
    Line,
    FloorCell,
}

/// <summary>
/// A wire shape for the debug overlay. Box: <see cref="Matrix"/> maps the unit box centred on the origin
/// to the world. Sphere: centre <see cref="A"/>, radius <see cref="Radius"/>. Capsule: segment A to B,
/// radius. Line: A to B. FloorCell: a flat square at A with side <see cref="Radius"/>.
/// </summary>
public readonly record struct DebugShape(DebugShapeKind Kind, Matrix4x4 Matrix, Vector3 A, Vector3 B, float Radius, Color Color);
