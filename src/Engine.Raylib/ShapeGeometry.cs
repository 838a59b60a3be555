using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>
/// A primitive as a plain triangle list (three vertices per triangle, counter-clockwise seen from outside)
/// filling the unit box centred on the origin. Kept on the CPU for baking static geometry.
/// </summary>
internal sealed class ShapeGeometry(Vector3[] positions, Vector3[] normals, Vector2[] texCoords)
{
    public Vector3[] Positions { get; } = positions;
    public Vector3[] Normals { get; } = normals;

    /// <summary>Where a picture laid over the shape lands: each box face and the plane take the whole picture once.</summary>
    public Vector2[] TexCoords { get; } = texCoords;
    public int VertexCount => Positions.Length;
}
