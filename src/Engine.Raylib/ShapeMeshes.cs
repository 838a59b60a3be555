using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Owns one GPU mesh per <see cref="MeshShape"/>, used for instanced draws only: an instanced draw wires the
/// instance matrices into the mesh's vertex array and leaves them there.
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    public static readonly int ShapeCount = Enum.GetValues<MeshShape>().Length;

    private readonly ShapeGeometry[] _geometry = new ShapeGeometry[ShapeCount];
    private readonly Mesh[] _meshes = new Mesh[ShapeCount];
    private bool _disposed;

    public ShapeMeshes()
    {
        for (int i = 0; i < ShapeCount; i++)
        {
            _geometry[i] = PrimitiveShapes.Build((MeshShape)i);
            _meshes[i] = Upload(_geometry[i]);
        }
    }

    public ShapeGeometry Geometry(MeshShape shape) => _geometry[(int)shape];

    public Mesh Mesh(MeshShape shape) => _meshes[(int)shape];

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _meshes) UnloadMesh(m);
    }

    private static Mesh Upload(ShapeGeometry g)
    {
        var mesh = new Mesh(g.VertexCount, g.VertexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        g.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        g.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
