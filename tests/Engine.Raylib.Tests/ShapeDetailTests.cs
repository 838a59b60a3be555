using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

/// <summary>Which mesh the camera's pass draws a round shape with, by the size the shape has on screen.</summary>
public class ShapeDetailTests
{
    // An eye at the origin looking down -z with a 60° view 960 pixels high: 831.4 pixels per unit at depth 1.
    private static readonly ShapeDetail View = new(Vector3.Zero, -Vector3.UnitZ, 60f, 960f);

    private static readonly MeshShape[] Round = [MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Cone, MeshShape.Capsule];

    [Fact]
    public void Shapes_get_coarser_only_as_they_shrink_and_large_ones_keep_the_finest_mesh()
    {
        foreach (var shape in Round)
        {
            int last = ShapeDetail.Count - 1;
            for (float radius = 0.25f; radius < 200f; radius *= 1.05f)
            {
                int detail = ShapeDetail.ForRadius(shape, radius);
                Assert.True(detail <= last, $"{shape} at {radius:F2} px got coarser ({detail}) than at a smaller size ({last})");
                last = detail;
                // Any coarser mesh's outline keeps within the tolerance of the true round.
                if (detail > 0) Assert.True(radius * (1f - MathF.Cos(MathF.PI / ShapeDetail.Slices(detail))) <= ShapeDetail.TolerancePixels, $"{shape} at {radius:F2} px");
            }
            Assert.Equal(ShapeDetail.Count - 1, ShapeDetail.ForRadius(shape, 1f));
            // Today's look where a shape is large: as fine as the baked level's shapes.
            Assert.Equal(0, ShapeDetail.ForRadius(shape, 30f));
            Assert.Equal(PrimitiveShapes.Slices, ShapeDetail.Slices(0));
            Assert.Equal(PrimitiveShapes.Rings, ShapeDetail.Rings(0));
        }
        foreach (float radius in new[] { 0.5f, 3f, 50f })
        {
            Assert.Equal(0, ShapeDetail.ForRadius(MeshShape.Box, radius));
            Assert.Equal(0, ShapeDetail.ForRadius(MeshShape.Plane, radius));
        }
    }

    public static TheoryData<MeshShape, float, float, float, float, float, int> Placed => new()
    {
        // shape, size (x, y, z), centre's height above the view's middle line, depth; the detail
        // A ball 0.2 across: finest near, coarser away.
        { MeshShape.Sphere, 0.2f, 0.2f, 0.2f, 0f, 3f, 0 },
        { MeshShape.Sphere, 0.2f, 0.2f, 0.2f, 0f, 5f, 1 },
        { MeshShape.Sphere, 0.2f, 0.2f, 0.2f, 0f, 10f, 2 },
        { MeshShape.Sphere, 0.2f, 0.2f, 0.2f, 0f, 20f, 3 },
        // At 18 deep it is 4.7 px across its radius in the middle and 5.4 px at the top edge, where
        // perspective stretches it.
        { MeshShape.Sphere, 0.2f, 0.2f, 0.2f, 0f, 18f, 3 },
        { MeshShape.Sphere, 0.2f, 0.2f, 0.2f, 9.98f, 18f, 2 },
        // Around the eye or behind it: the finest.
        { MeshShape.Sphere, 0.2f, 0.2f, 0.2f, 0f, 0.1f, 0 },
        { MeshShape.Sphere, 0.2f, 0.2f, 0.2f, 0f, -3f, 0 },
        // A pole two metres tall and 0.1 across is round only across; an egg of its size is round along it.
        { MeshShape.Cylinder, 0.1f, 2f, 0.1f, 0f, 12f, 3 },
        { MeshShape.Sphere, 0.1f, 2f, 0.1f, 0f, 12f, 0 },
        // A limb (d, 2d, d) has rounds of radius d / 2; judged by its length, as a ball of 2d, it would be finer.
        { MeshShape.Capsule, 0.2f, 0.4f, 0.2f, 0f, 20f, 3 },
        { MeshShape.Sphere, 0.4f, 0.4f, 0.4f, 0f, 20f, 2 },
        // A flat disc (a coin from above) by its width.
        { MeshShape.Cylinder, 0.6f, 0.05f, 0.6f, 0f, 10f, 0 },
        { MeshShape.Cylinder, 0.6f, 0.05f, 0.6f, 0f, 40f, 2 },
        // Boxes have one mesh.
        { MeshShape.Box, 0.01f, 0.01f, 0.01f, 0f, 30f, 0 },
    };

    [Theory]
    [MemberData(nameof(Placed))]
    public void A_placed_shape_is_judged_by_its_rounds_at_its_nearest_depth(MeshShape shape, float sx, float sy, float sz, float height, float depth, int expected)
    {
        // Turned: a shape's size is its own, whichever way it lies.
        var rows = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(0f, height, -depth);

        Assert.Equal(expected, View.For(shape, rows));
    }

    [Fact]
    public void A_mirrored_shape_gets_the_detail_of_its_image()
    {
        var rows = Matrix4x4.CreateScale(0.2f) * Matrix4x4.CreateTranslation(0f, 0f, -10f);
        var mirrored = Matrix4x4.CreateScale(-1f, 1f, 1f) * rows;

        Assert.Equal(View.For(MeshShape.Sphere, rows), View.For(MeshShape.Sphere, mirrored));
    }

    [Fact]
    public void Without_a_camera_every_shape_is_drawn_finest()
    {
        Assert.Equal(0, default(ShapeDetail).For(MeshShape.Sphere, Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateTranslation(0f, 0f, -50f)));
    }
}
