/*
 * Checks the geometry PrimitiveShapes builds, without opening a window. The detail levels come
 * from ShapeDetail and are combined with every MeshShape value, so a new shape or level is tested
 * without editing this code. Each test builds one mesh and walks its positions and normals, three
 * vertices to a triangle.
 */
using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

public class PrimitiveShapesTests
{
    // Every shape at each of the camera's details.
    public static TheoryData<MeshShape, int, int> Shapes
    {
        get
        {
            var data = new TheoryData<MeshShape, int, int>();
            foreach (var shape in Enum.GetValues<MeshShape>())
            {
                foreach (var (slices, rings) in AllDetails()) data.Add(shape, slices, rings);
            }
            return data;
        }
    }

    public static TheoryData<int, int> Details
    {
        get
        {
            var data = new TheoryData<int, int>();
            foreach (var (slices, rings) in AllDetails()) data.Add(slices, rings);
            return data;
        }
    }

    private static IEnumerable<(int Slices, int Rings)> AllDetails() =>
        Enumerable.Range(0, ShapeDetail.Count).Select(d => (ShapeDetail.Slices(d), ShapeDetail.Rings(d)));

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_fills_the_unit_box_centred_on_the_origin(MeshShape shape, int slices, int rings)
    {
        var g = PrimitiveShapes.Build(shape, slices, rings);
        // Starting from the opposite extremes makes the first vertex replace both bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in g.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // The plane is flat, so its height bounds are both 0 while the other shapes reach half a
        // unit up and down.
        float expectedY = shape == MeshShape.Plane ? 0f : 0.5f;
        Assert.True(Vector3.Distance(min, new Vector3(-0.5f, -expectedY, -0.5f)) < 0.02f, $"{shape} min {min}");
        Assert.True(Vector3.Distance(max, new Vector3(0.5f, expectedY, 0.5f)) < 0.02f, $"{shape} max {max}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_wind_counter_clockwise_seen_from_outside(MeshShape shape, int slices, int rings)
    {
        var g = PrimitiveShapes.Build(shape, slices, rings);
        Assert.Equal(0, g.VertexCount % 3);
        for (int i = 0; i < g.VertexCount; i += 3)
        {
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise, so a positive dot product with the summed normals means winding
            // and normals agree.
            var face = Vector3.Cross(g.Positions[i + 1] - g.Positions[i], g.Positions[i + 2] - g.Positions[i]);
            var normal = g.Normals[i] + g.Normals[i + 1] + g.Normals[i + 2];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{shape} triangle {i / 3} faces inward");
            // Outward: from the centre through the face (the plane has no inside; its normal is up).
            var centroid = (g.Positions[i] + g.Positions[i + 1] + g.Positions[i + 2]) / 3f;
            // Agreement alone would also hold for a shape turned inside out, so the normal must
            // point away from the origin as well.
            if (shape != MeshShape.Plane) Assert.True(Vector3.Dot(normal, centroid) > 0f, $"{shape} triangle {i / 3} normal points in");
        }
        foreach (var n in g.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    [Theory]
    [MemberData(nameof(Details))]
    public void Capsule_ends_are_round_at_twice_its_width(int slices, int rings)
    {
        var g = PrimitiveShapes.Build(MeshShape.Capsule, slices, rings);
        // Scaled to (1, 2, 1) the ends are half spheres of radius 0.5 about (0, ±0.5, 0).
        foreach (var p in g.Positions)
        {
            var s = p * new Vector3(1, 2, 1);
            // Points between the two end centres belong to the straight side and are skipped. The
            // top point, y 0.5, scales to 1, and its distance to the centre at 0.5 is the radius,
            // 0.5.
            if (MathF.Abs(s.Y) <= 0.5f) continue;
            var centre = new Vector3(0, MathF.Sign(s.Y) * 0.5f, 0);
            Assert.InRange(Vector3.Distance(s, centre), 0.499f, 0.501f);
        }
    }
}
