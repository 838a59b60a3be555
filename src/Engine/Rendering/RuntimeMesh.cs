using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A triangle mesh built by code: vertices and triangle indices in the space of the object that shows it,
/// normals recomputed on request. The buffers only grow, so a mesh rebuilt every frame to a similar size
/// allocates nothing once warm. <see cref="Version"/> changes with every edit, so a drawing backend knows
/// when to refresh its copy.
/// </summary>
public sealed class RuntimeMesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private int[] _triangles = [];
    private int _vertexCount;
    private int _indexCount;

    public RuntimeMesh(string name = "") => this.name = name;

    public string name;

    public int VertexCount => _vertexCount;

    /// <summary>Three per triangle.</summary>
    public int IndexCount => _indexCount;

    public ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan(0, _vertexCount);

    /// <summary>One per vertex; zero until <see cref="RecalculateNormals"/> runs after the vertices were set.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, _vertexCount);

    public ReadOnlySpan<int> Triangles => _triangles.AsSpan(0, _indexCount);

    /// <summary>Grows by one on every change.</summary>
    public int Version { get; private set; }

    /// <summary>Drops every vertex and triangle; the buffers are kept for the next build.</summary>
    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        Version++;
    }

    /// <summary>Replaces the vertices; the normals are zeroed until recomputed. Triangles that no longer fit are dropped.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        Grow(ref _vertices, vertices.Length);
        Grow(ref _normals, vertices.Length);
        vertices.CopyTo(_vertices);
        _normals.AsSpan(0, vertices.Length).Clear();
        _vertexCount = vertices.Length;
        if (_indexCount > 0 && !IndicesFit(Triangles)) _indexCount = 0;
        Version++;
    }

    public void SetVertices(List<Vector3> vertices) => SetVertices(CollectionsMarshal.AsSpan(vertices));

    /// <summary>
    /// Replaces the triangles, three vertex indices each. Throws <see cref="ArgumentException"/> when the count
    /// is not a multiple of three or an index names no vertex.
    /// </summary>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException($"{triangles.Length} indices do not make whole triangles", nameof(triangles));
        if (!IndicesFit(triangles)) throw new ArgumentException($"an index lies outside the {_vertexCount} vertices", nameof(triangles));
        Grow(ref _triangles, triangles.Length);
        triangles.CopyTo(_triangles);
        _indexCount = triangles.Length;
        Version++;
    }

    /// <summary>Each vertex's normal: the normalised sum of the face normals of the triangles that use it.</summary>
    public void RecalculateNormals()
    {
        var normals = _normals.AsSpan(0, _vertexCount);
        normals.Clear();
        var t = Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = _vertices[t[i]];
            var face = Vector3.Cross(_vertices[t[i + 1]] - a, _vertices[t[i + 2]] - a);
            normals[t[i]] += face;
            normals[t[i + 1]] += face;
            normals[t[i + 2]] += face;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.Zero;
        }
        Version++;
    }

    private bool IndicesFit(ReadOnlySpan<int> triangles)
    {
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)_vertexCount) return false;
        }
        return true;
    }

    private static void Grow<T>(ref T[] buffer, int needed)
    {
        if (buffer.Length >= needed) return;
        Array.Resize(ref buffer, Math.Max(needed, Math.Max(16, buffer.Length * 2)));
    }
}
