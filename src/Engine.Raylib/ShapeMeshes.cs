using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Owns the GPU meshes of each <see cref="MeshShape"/>: one per <see cref="ShapeDetail"/> for the camera's
/// instanced draws only (an instanced draw wires the instance matrices into the mesh's vertex array and leaves
/// them there), and one with texture coordinates for single draws of renderers with a picture. The sun's
/// pass has its own (<see cref="CasterMeshes"/>).
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    public static readonly int ShapeCount = Enum.GetValues<MeshShape>().Length;

    private readonly ShapeGeometry[] _geometry = new ShapeGeometry[ShapeCount];
    private readonly Mesh[] _meshes = new Mesh[ShapeCount * ShapeDetail.Count];
    private readonly Mesh[] _textured = new Mesh[ShapeCount];
    private bool _disposed;

    public ShapeMeshes()
    {
        for (int i = 0; i < ShapeCount; i++)
        {
            _geometry[i] = PrimitiveShapes.Build((MeshShape)i);
            for (int d = 0; d < ShapeDetail.Count; d++)
            {
                var geometry = d == 0 ? _geometry[i] : PrimitiveShapes.Build((MeshShape)i, ShapeDetail.Slices(d), ShapeDetail.Rings(d));
                _meshes[i * ShapeDetail.Count + d] = Upload(geometry, texCoords: false);
            }
            _textured[i] = Upload(_geometry[i], texCoords: true);
        }
    }

    public ShapeGeometry Geometry(MeshShape shape) => _geometry[(int)shape];

    /// <summary>The mesh for the camera's instanced draws at <paramref name="detail"/> (see <see cref="ShapeDetail"/>).</summary>
    public Mesh Mesh(MeshShape shape, int detail) => _meshes[(int)shape * ShapeDetail.Count + detail];

    /// <summary>The mesh for single draws, with texture coordinates.</summary>
    public Mesh Textured(MeshShape shape) => _textured[(int)shape];

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _meshes) UnloadMesh(m);
        foreach (var m in _textured) UnloadMesh(m);
    }

    private static Mesh Upload(ShapeGeometry g, bool texCoords)
    {
        var (positions, normals, uvs, indices) = g.Indexed();
        var mesh = new Mesh(positions.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        if (texCoords)
        {
            mesh.AllocTexCoords();
            uvs.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
