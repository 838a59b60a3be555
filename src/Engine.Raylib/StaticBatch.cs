using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Owns the level's static renderers baked into vertex-coloured meshes in raylib's world: one draw per
/// chunk instead of one per piece. Pieces are grouped by the patch of ground they stand on, so the camera's
/// pass can leave out the chunks it cannot see; pieces wider than a few patches (the ground) are baked
/// apart and drawn last, and within a patch the higher pieces come first, so that what stands over a floor
/// spares the GL the floor's hidden pixels. Rebuilt only when the set of static renderers changes.
/// </summary>
internal sealed unsafe class StaticBatch : IDisposable
{
    /// <summary>Triangle corners per baked mesh: fewer than 16-bit indices can address, and moderate uploads.</summary>
    private const int ChunkVertices = 60_000;

    /// <summary>Side of the square patches of ground the pieces are grouped by, in metres.</summary>
    private const float CellSize = 6f;

    /// <summary>The cell of the pieces wider than <see cref="WideSize"/>: it sorts after every patch.</summary>
    private static readonly (int X, int Z) WideCell = (int.MaxValue, int.MaxValue);

    private const float WideSize = 3 * CellSize;

    private readonly List<Chunk> _casters = new();
    private readonly List<Chunk> _receivers = new();
    private readonly SortedDictionary<(int X, int Z), List<MeshRenderer>> _cells = new();
    private Bounds _chunkBounds = Bounds.Empty;
    private bool _wide;
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Raylib_cs.Color> _colors = new();
    private readonly Dictionary<(Vector3, Vector3, uint), ushort> _corners = new();
    private readonly List<int> _unique = new();
    private readonly List<ushort> _indices = new();
    private readonly List<(float Top, int Order, MeshRenderer Renderer)> _ordered = new();

    /// <summary>The box around every baked vertex, in raylib's world.</summary>
    public Bounds Bounds { get; private set; } = Bounds.Empty;

    /// <summary>Identifies the set of renderers last baked (see <see cref="SignatureOf"/>).</summary>
    public long Signature { get; private set; } = -1;

    public int MeshCount => _casters.Count + _receivers.Count;

    /// <summary>Triangles the last <see cref="Draw(Material, bool, in ViewFrustum)"/> sent.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>A cheap fingerprint of a set of renderers: their count and identities, in any order.</summary>
    public static long SignatureOf(int count, long identitySum) => (identitySum * 31) ^ count;

    public void Rebuild(List<MeshRenderer> renderers, ShapeMeshes shapes, long signature)
    {
        Release();
        Signature = signature;
        var bounds = Bounds.Empty;
        BakeInto(_casters, renderers, shapes, casters: true, ref bounds);
        BakeInto(_receivers, renderers, shapes, casters: false, ref bounds);
        Bounds = bounds;
    }

    /// <summary>
    /// Draws the baked meshes that may be in <paramref name="view"/> (all of them for an unset one), the sun's
    /// pass the shadow casters only; returns how many draws that took.
    /// </summary>
    public int Draw(Material material, bool castersOnly, in ViewFrustum view)
    {
        int draws = 0;
        LastTriangles = 0;
        for (int wide = 0; wide < 2; wide++)
        {
            draws += Draw(_casters, material, view, wide == 1, draws == 0);
            if (!castersOnly) draws += Draw(_receivers, material, view, wide == 1, draws == 0);
        }
        if (draws > 0) MeshRun.End(material);
        return draws;
    }

    public void Dispose()
    {
        Release();
        Signature = -1;
    }

    /// <param name="first">Whether no chunk was drawn yet: the first one drawn binds the material for all.</param>
    private int Draw(List<Chunk> chunks, Material material, in ViewFrustum view, bool wide, bool first)
    {
        int draws = 0;
        foreach (var c in chunks)
        {
            if (c.Wide != wide || !view.Touches(c.Bounds)) continue;
            if (first && draws == 0) MeshRun.Begin(material, instanced: false);
            MeshRun.Draw(c.Mesh);
            LastTriangles += c.Mesh.TriangleCount;
            draws++;
        }
        return draws;
    }

    private void BakeInto(List<Chunk> into, List<MeshRenderer> renderers, ShapeMeshes shapes, bool casters, ref Bounds bounds)
    {
        foreach (var list in _cells.Values) list.Clear();
        foreach (var r in renderers)
        {
            if (r.castShadows != casters) continue;
            var m = r.ModelMatrix;
            var at = m.Translation;
            // The unit box's axes in the world: the piece's width along x and z.
            float width = MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31), depth = MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33);
            var key = width > WideSize || depth > WideSize ? WideCell : ((int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize));
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        foreach (var (key, cell) in _cells)
        {
            HighestFirst(cell);
            _wide = key == WideCell;
            foreach (var r in cell) Bake(into, r, shapes, ref bounds);
            Flush(into);
        }
    }

    /// <summary>
    /// Orders a patch's pieces by the height of their tops, highest first: seen from above, a table top then
    /// comes before the floor under it, whose hidden pixels fail the depth test before they are shaded.
    /// Pieces of one height keep the scene's order, so coplanar faces win their depth ties as before.
    /// </summary>
    private void HighestFirst(List<MeshRenderer> cell)
    {
        _ordered.Clear();
        for (int i = 0; i < cell.Count; i++)
        {
            var m = cell[i].ModelMatrix;
            // The unit box's axes in the world: half their heights above the centre is the top.
            _ordered.Add((m.M42 + 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32)), i, cell[i]));
        }
        _ordered.Sort((a, b) => a.Top != b.Top ? b.Top.CompareTo(a.Top) : a.Order.CompareTo(b.Order));
        for (int i = 0; i < cell.Count; i++) cell[i] = _ordered[i].Renderer;
    }

    private void Bake(List<Chunk> into, MeshRenderer r, ShapeMeshes shapes, ref Bounds bounds)
    {
        var geometry = shapes.Geometry(r.shape);
        if (_positions.Count + geometry.VertexCount > ChunkVertices) Flush(into);
        var model = RaylibSpace.MirroredModel(r.ModelMatrix);
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = model.GetDeterminant() < 0f;
        var color = RaylibSpace.ToRaylib(r.color);
        var p = geometry.Positions;
        var n = geometry.Normals;
        for (int i = 0; i < p.Length; i += 3)
        {
            // A mirroring matrix turns triangles inside out: swap two corners to keep them facing out.
            int b = mirrored ? i + 2 : i + 1, c = mirrored ? i + 1 : i + 2;
            Add(p[i], n[i], model, normalMatrix, color, ref bounds);
            Add(p[b], n[b], model, normalMatrix, color, ref bounds);
            Add(p[c], n[c], model, normalMatrix, color, ref bounds);
        }
    }

    private void Add(Vector3 position, Vector3 normal, in Matrix4x4 model, in Matrix4x4 normalMatrix, Raylib_cs.Color color, ref Bounds bounds)
    {
        var world = Vector3.Transform(position, model);
        bounds.Add(world);
        _chunkBounds.Add(world);
        _positions.Add(world);
        _normals.Add(Vector3.Normalize(Vector3.TransformNormal(normal, normalMatrix)));
        _colors.Add(color);
    }

    private void Flush(List<Chunk> into)
    {
        int count = _positions.Count;
        if (count == 0) return;
        // Corners shared by neighbouring triangles are stored and shaded once.
        _corners.Clear();
        _unique.Clear();
        _indices.Clear();
        for (int i = 0; i < count; i++)
        {
            var c = _colors[i];
            var key = (_positions[i], _normals[i], (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24));
            if (!_corners.TryGetValue(key, out ushort at))
            {
                at = (ushort)_unique.Count;
                _corners[key] = at;
                _unique.Add(i);
            }
            _indices.Add(at);
        }
        var mesh = new Mesh(_unique.Count, count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Raylib_cs.Color>();
        for (int i = 0; i < _unique.Count; i++)
        {
            positions[i] = _positions[_unique[i]];
            normals[i] = _normals[_unique[i]];
            colors[i] = _colors[_unique[i]];
        }
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices).CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, false);
        into.Add(new Chunk(mesh, _chunkBounds, _wide));
        _chunkBounds = Bounds.Empty;
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
    }

    private void Release()
    {
        foreach (var c in _casters) UnloadMesh(c.Mesh);
        foreach (var c in _receivers) UnloadMesh(c.Mesh);
        _casters.Clear();
        _receivers.Clear();
        Bounds = Bounds.Empty;
    }

    /// <summary>A baked mesh, the box around its corners, and whether it holds the pieces wider than a few patches.</summary>
    private readonly record struct Chunk(Mesh Mesh, Bounds Bounds, bool Wide);
}
