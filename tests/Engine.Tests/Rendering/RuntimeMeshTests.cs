/*
 * Drives a RuntimeMesh by hand and checks what it holds afterwards: normals, refused triangles,
 * the effect of new vertices on old triangles, and memory use. The tests set vertices before
 * triangles, because indices are checked against the vertices the mesh has at that moment. Each
 * test makes its own mesh, so no state passes between them.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class RuntimeMeshTests
{
    [Fact]
    public void Normals_are_the_normalised_sums_of_the_faces_around_each_vertex()
    {
        var mesh = new RuntimeMesh();
        // Two triangles folded along the x axis: one flat, facing up, one standing, facing +z.
        mesh.SetVertices(new Vector3[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0) });
        // Winding decides the side: for 0, 2, 1 the cross product (0,0,1) x (1,0,0) gives +y, and
        // for 0, 1, 3 (1,0,0) x (0,1,0) gives +z.
        mesh.SetTriangles([0, 2, 1, 0, 1, 3]);
        // Read after both setters, so the rise checked below can come only from
        // RecalculateNormals.
        int before = mesh.Version;
        mesh.RecalculateNormals();

        Assert.True(mesh.Version > before);
        var n = mesh.Normals;
        // Vertices 2 and 3 touch one face each, so their normals are that face's own and can be
        // compared exactly.
        Assert.Equal(Vector3.UnitY, n[2]);
        Assert.Equal(Vector3.UnitZ, n[3]);
        // Vertices 0 and 1 touch both faces: (0,1,0) + (0,0,1) normalised is about (0, 0.707,
        // 0.707), hence the tolerance for rounding.
        var shared = Vector3.Normalize(new Vector3(0, 1, 1));
        Assert.True(Vector3.Distance(shared, n[0]) < 1e-5f && Vector3.Distance(shared, n[1]) < 1e-5f, $"shared edge normals {n[0]} {n[1]}");
    }

    public static TheoryData<int[]> BadTriangles => new()
    {
        new[] { 0, 1 },         // not whole triangles
        new[] { 0, 1, 3 },      // no vertex 3
        new[] { 0, -1, 2 },
    };

    [Theory]
    [MemberData(nameof(BadTriangles))]
    public void Triangles_that_are_not_whole_or_name_missing_vertices_are_refused(int[] triangles)
    {
        var mesh = new RuntimeMesh();
        mesh.SetVertices(new Vector3[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ });
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(triangles));
        // A refused array leaves nothing behind, not even the valid indices that precede the bad
        // one.
        Assert.Equal(0, mesh.IndexCount);
    }

    [Fact]
    public void Clearing_keeps_nothing_and_fewer_vertices_drop_the_triangles_they_no_longer_hold()
    {
        var mesh = new RuntimeMesh();
        mesh.SetVertices(new Vector3[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ });
        mesh.SetTriangles([0, 2, 1]);
        // The triangle 0, 2, 1 needs vertex 2, which is gone once only two vertices are set.
        mesh.SetVertices(new Vector3[] { Vector3.Zero, Vector3.UnitX });
        Assert.Equal(0, mesh.IndexCount);
        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        Assert.True(mesh.Vertices.IsEmpty && mesh.Triangles.IsEmpty);
    }

    [Fact]
    public void Rebuilding_a_mesh_of_the_same_size_allocates_nothing()
    {
        var mesh = new RuntimeMesh();
        var vertices = new List<Vector3>();
        var triangles = new int[3 * 60];
        for (int i = 0; i < 62; i++) vertices.Add(new Vector3(MathF.Sin(i), 0, MathF.Cos(i)));
        // A fan around vertex 0: k = 0 gives 0, 1, 2 and k = 59 gives 0, 60, 61, the last of the
        // 62 vertices.
        for (int k = 0; k < 60; k++) (triangles[3 * k], triangles[3 * k + 1], triangles[3 * k + 2]) = (0, k + 1, k + 2);
        void Build()
        {
            mesh.Clear();
            mesh.SetVertices(vertices);
            mesh.SetTriangles(triangles);
            mesh.RecalculateNormals();
        }
        // The first calls may still be compiled again by the tiered JIT, which allocates on the calling thread:
        // warm up, then keep the quietest of three measures (an allocation per build shows in every one).
        for (int i = 0; i < 200; i++) Build();
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Build();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
