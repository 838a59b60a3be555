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

    /// <summary>
    /// The same triangles over shared corners: each distinct corner once, and three indices per triangle.
    /// The GL then shades a corner once for all the triangles that meet there.
    /// </summary>
    public (Vector3[] Positions, Vector3[] Normals, Vector2[] TexCoords, ushort[] Indices) Indexed()
    {
        var index = new Dictionary<(Vector3, Vector3, Vector2), ushort>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new ushort[Positions.Length];
        for (int i = 0; i < Positions.Length; i++)
        {
            var key = (Positions[i], Normals[i], TexCoords[i]);
            if (!index.TryGetValue(key, out ushort at))
            {
                at = checked((ushort)positions.Count);
                index[key] = at;
                positions.Add(Positions[i]);
                normals.Add(Normals[i]);
                uvs.Add(TexCoords[i]);
            }
            indices[i] = at;
        }
        return (positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices);
    }
}
