using System.Numerics;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// The shapes the sun's pass draws, at two details: a shadow map texel spans several centimetres, so a
/// caster only a few texels across (a hand, a head, a coin) casts the same shadow from far fewer triangles,
/// and the software GL sets up every triangle it is sent on the drawing thread. A coarser detail is used only
/// up to the size where its outline strays from the true round by about a third of a texel. Only the corners'
/// places matter to depth, so each corner is sent once however many faces meet there.
/// </summary>
internal sealed unsafe class CasterMeshes : IDisposable
{
    /// <summary>Details from the finest, with the longest axis in texels each is used below (the finest has no limit).</summary>
    private static readonly (int Slices, int Rings, float BelowTexels)[] Details =
    [
        // Slices in multiples of four and even rings keep the widest rings on the unit box. A 12-gon strays by 3%.
        (12, 6, float.PositiveInfinity),
        // An octagon strays from its circle by 8% of the radius: a third of a texel at eight texels across.
        (8, 4, 8f),
    ];

    public static int DetailCount => Details.Length;

    private readonly Raylib_cs.Mesh[] _meshes = new Raylib_cs.Mesh[ShapeMeshes.ShapeCount * Details.Length];
    private bool _disposed;

    public CasterMeshes()
    {
        for (int i = 0; i < ShapeMeshes.ShapeCount; i++)
        {
            for (int d = 0; d < Details.Length; d++)
                _meshes[i * Details.Length + d] = Upload(PrimitiveShapes.Build((MeshShape)i, Details[d].Slices, Details[d].Rings));
        }
    }

    /// <param name="detail">From 0, the finest, as <see cref="DetailOf"/> tells.</param>
    public Raylib_cs.Mesh Mesh(MeshShape shape, int detail) => _meshes[(int)shape * Details.Length + detail];

    /// <summary>The detail a caster drawn with <paramref name="model"/> (raylib's layout) takes in a map of <paramref name="texel"/>-wide texels.</summary>
    public static int DetailOf(in Matrix4x4 model, float texel)
    {
        // The unit shape's axes are the model's first three columns.
        float x = new Vector3(model.M11, model.M21, model.M31).LengthSquared();
        float y = new Vector3(model.M12, model.M22, model.M32).LengthSquared();
        float z = new Vector3(model.M13, model.M23, model.M33).LengthSquared();
        float longest = MathF.Sqrt(MathF.Max(x, MathF.Max(y, z))) / texel;
        int detail = 0;
        while (detail + 1 < Details.Length && longest < Details[detail + 1].BelowTexels) detail++;
        return detail;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _meshes) UnloadMesh(m);
    }

    private static Raylib_cs.Mesh Upload(ShapeGeometry g)
    {
        var (positions, indices) = Corners(g);
        var mesh = new Raylib_cs.Mesh(positions.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocIndices();
        positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The shape's triangles over its distinct corners, three indices each, without the empty ones.</summary>
    public static (Vector3[] Positions, ushort[] Indices) Corners(ShapeGeometry g)
    {
        // Keyed a little coarser than the floats: the corners of the poles' triangles come out of the sines a
        // hair apart, and merged they show those triangles to be empty.
        var index = new Dictionary<(int, int, int), ushort>();
        var positions = new List<Vector3>();
        var indices = new List<ushort>(g.VertexCount);
        Span<ushort> corner = stackalloc ushort[3];
        for (int i = 0; i + 2 < g.VertexCount; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var p = g.Positions[i + k];
                var key = ((int)MathF.Round(p.X * 1e5f), (int)MathF.Round(p.Y * 1e5f), (int)MathF.Round(p.Z * 1e5f));
                if (!index.TryGetValue(key, out ushort at))
                {
                    at = checked((ushort)positions.Count);
                    index[key] = at;
                    positions.Add(p);
                }
                corner[k] = at;
            }
            // An empty triangle casts nothing but still costs the GL its setup.
            if (corner[0] == corner[1] || corner[1] == corner[2] || corner[0] == corner[2]) continue;
            indices.Add(corner[0]);
            indices.Add(corner[1]);
            indices.Add(corner[2]);
        }
        return (positions.ToArray(), indices.ToArray());
    }
}
