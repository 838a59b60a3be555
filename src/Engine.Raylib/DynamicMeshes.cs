using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// The GPU copies of meshes built by code. Each copy has room for a number of triangles and is refreshed in
/// place when its mesh's version changes; it is made again, twice as large, only when the mesh outgrows it.
/// The copy is a plain triangle list in raylib's mirrored space (z flipped, so each triangle's winding is
/// turned round too). Copies of meshes not drawn in a frame are unloaded at the next <see cref="BeginFrame"/>.
/// </summary>
internal sealed unsafe class DynamicMeshes : IDisposable
{
    private readonly Dictionary<RuntimeMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<RuntimeMesh> _stale = new();
    private int _frame;

    public int Count => _entries.Count;

    public void BeginFrame()
    {
        _frame++;
        _stale.Clear();
        foreach (var (mesh, entry) in _entries)
        {
            if (entry.SeenFrame < _frame - 1) _stale.Add(mesh);
        }
        foreach (var mesh in _stale)
        {
            UnloadMesh(_entries[mesh].Gpu);
            _entries.Remove(mesh);
        }
    }

    /// <summary>
    /// The GPU copy of <paramref name="mesh"/>, up to date, its vertex alpha falling by <paramref name="rimFade"/>
    /// from the origin to the farthest vertex; false when it has no triangle to draw.
    /// </summary>
    public bool TryGet(RuntimeMesh mesh, float rimFade, out Mesh gpu)
    {
        int triangles = mesh.IndexCount / 3;
        _entries.TryGetValue(mesh, out var entry);
        if (entry is not null) entry.SeenFrame = _frame;
        if (triangles == 0)
        {
            gpu = default;
            return false;
        }
        if (entry is null || entry.Capacity < triangles)
        {
            if (entry is not null) UnloadMesh(entry.Gpu);
            int capacity = Math.Max(64, entry is null ? triangles : Math.Max(triangles, entry.Capacity * 2));
            var fresh = new Mesh(capacity * 3, capacity);
            fresh.AllocVertices();
            fresh.AllocNormals();
            fresh.AllocColors();
            UploadMesh(ref fresh, true);
            entry = new Entry { Gpu = fresh, Capacity = capacity, Version = -1, SeenFrame = _frame };
            _entries[mesh] = entry;
        }
        if (entry.Version != mesh.Version || entry.RimFade != rimFade)
        {
            Fill(mesh, ref entry.Gpu, triangles, rimFade);
            entry.Version = mesh.Version;
            entry.RimFade = rimFade;
        }
        gpu = entry.Gpu;
        return true;
    }

    private static void Fill(RuntimeMesh mesh, ref Mesh gpu, int triangles, float rimFade)
    {
        var positions = new Span<Vector3>(gpu.Vertices, triangles * 3);
        var normals = new Span<Vector3>(gpu.Normals, triangles * 3);
        var colors = new Span<Raylib_cs.Color>(gpu.Colors, triangles * 3);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        float reach = 0f;
        foreach (var p in v) reach = MathF.Max(reach, p.Length());
        float fade = Math.Clamp(rimFade, 0f, 1f) / MathF.Max(reach, 1e-6f);
        for (int i = 0; i < triangles; i++)
        {
            // Flipping z mirrors the triangle, so its second and third corners swap to keep it facing the same way.
            int a = t[i * 3], b = t[i * 3 + 2], c = t[i * 3 + 1];
            positions[i * 3] = Mirror(v[a]);
            positions[i * 3 + 1] = Mirror(v[b]);
            positions[i * 3 + 2] = Mirror(v[c]);
            normals[i * 3] = Mirror(n[a]);
            normals[i * 3 + 1] = Mirror(n[b]);
            normals[i * 3 + 2] = Mirror(n[c]);
            colors[i * 3] = Faded(v[a], fade);
            colors[i * 3 + 1] = Faded(v[b], fade);
            colors[i * 3 + 2] = Faded(v[c], fade);
        }
        int bytes = triangles * 3 * sizeof(Vector3);
        UpdateMeshBuffer(gpu, 0, gpu.Vertices, bytes, 0);
        UpdateMeshBuffer(gpu, 2, gpu.Normals, bytes, 0);
        UpdateMeshBuffer(gpu, 3, gpu.Colors, triangles * 3 * sizeof(Raylib_cs.Color), 0);
        gpu.VertexCount = triangles * 3;
        gpu.TriangleCount = triangles;
    }

    private static Vector3 Mirror(Vector3 p) => new(p.X, p.Y, -p.Z);

    private static Raylib_cs.Color Faded(Vector3 p, float fadePerUnit) =>
        new(255, 255, 255, (int)MathF.Round(255f * Math.Clamp(1f - p.Length() * fadePerUnit, 0f, 1f)));

    public void Dispose()
    {
        foreach (var entry in _entries.Values) UnloadMesh(entry.Gpu);
        _entries.Clear();
    }

    private sealed class Entry
    {
        public Mesh Gpu;
        public int Capacity;
        public int Version;
        public int SeenFrame;
        public float RimFade;
    }
}
