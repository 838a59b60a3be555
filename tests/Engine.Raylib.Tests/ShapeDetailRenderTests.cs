using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

/// <summary>
/// Round shapes small on screen are drawn from coarser meshes than the baked level's: they must cover the
/// same pixels but for their outline, and light must fall on them as on the fine ones, mirrored or not.
/// </summary>
public class ShapeDetailRenderTests
{
    private static readonly Color Background = Color.FromBytes(20, 20, 30);
    private static readonly Color Marker = Color.FromBytes(255, 60, 200);

    // Diameters 0.05, 0.115, 0.19 and 0.5 ten metres from the camera: about 4, 9, 15 and 40 pixels of radius,
    // coarsest to finest mesh.
    private static readonly float[] Sizes = [0.05f, 0.115f, 0.19f, 0.5f];

    private static readonly MeshShape[] Round = [MeshShape.Sphere, MeshShape.Capsule, MeshShape.Cylinder, MeshShape.Cone];

    [DisplayFact]
    public void Round_shapes_drawn_coarse_cover_the_pixels_of_the_baked_fine_ones_but_for_their_outline()
    {
        var moving = DrawGrid(isStatic: false, out var camera);
        var baked = DrawGrid(isStatic: true, out _);

        for (int row = 0; row < Round.Length; row++)
        {
            for (int col = 0; col < Sizes.Length; col++)
            {
                var centre = camera.WorldToScreenPoint(GridPoint(row, col));
                // The rounds face the camera; a capsule is twice as tall as it is wide.
                float radius = Sizes[col] * 0.5f * 1570f / 10f;
                float reach = radius * (Round[row] == MeshShape.Capsule ? 2f : 1f) + 3f;
                int covered = 0, differing = 0;
                for (int y = (int)(centre.Y - reach); y <= centre.Y + reach; y++)
                {
                    for (int x = (int)(centre.X - reach); x <= centre.X + reach; x++)
                    {
                        bool a = Pixels.Distance(Marker, moving.PixelAtScreenPoint(x, y)) <= 3;
                        bool b = Pixels.Distance(Marker, baked.PixelAtScreenPoint(x, y)) <= 3;
                        if (b) covered++;
                        if (a != b) differing++;
                    }
                }
                string what = $"{Round[row]} {Sizes[col]} across";
                Assert.True(covered > MathF.PI * radius * radius * 0.8f, $"{what}: the baked one covers only {covered} pixels");
                float outline = 2f * MathF.PI * radius * (Round[row] == MeshShape.Capsule ? 1.6f : 1f);
                // The finest mesh is the baked level's: only the odd pixel on the edge may round the other way.
                float allowed = col == Sizes.Length - 1 ? 6f : outline * ShapeDetail.TolerancePixels + 6f;
                Assert.True(differing <= allowed, $"{what}: {differing} pixels differ from the baked shape's (allowed {allowed:F0})");
            }
        }
    }

    [DisplayTheory]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Capsule)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Box)]
    public void A_mirrored_moving_shape_is_lit_as_its_image(MeshShape shape)
    {
        var plain = DrawLit(shape, mirrored: false, out var camera);
        var mirrored = DrawLit(shape, mirrored: true, out _);

        float Brightness(FrameCapture frame, float x, float y)
        {
            var p = camera.WorldToScreenPoint(new Vector3(x, y, 0));
            return Pixels.Brightness(frame.PixelAtScreenPoint(p.X, p.Y));
        }
        // The shapes are symmetric left to right: the mirror image is the same shape, its normals as outward.
        foreach (var (x, y) in new[] { (0f, 0f), (0.2f, 0.8f), (0.2f, -0.8f), (-0.6f, 0.1f), (0.6f, -0.1f) })
        {
            float a = Brightness(plain, x, y), b = Brightness(mirrored, x, y);
            Assert.True(MathF.Abs(a - b) <= 6f / 255f, $"at ({x}, {y}): {a:F3} plain, {b:F3} mirrored");
        }
        // The sun lights the tops: a round shape's top is lit squarely and its underside not at all.
        if (shape is MeshShape.Sphere or MeshShape.Capsule)
            Assert.True(Brightness(plain, 0.2f, 0.8f) > Brightness(plain, 0.2f, -0.8f) + 0.15f, "the top is lit, the underside is not");
    }

    private static FrameCapture DrawLit(MeshShape shape, bool mirrored, out Camera camera)
    {
        using var scene = new TestScene();
        camera = scene.AddCamera(new Vector3(0, 0, -10), Vector3.Zero, Background);
        // Travels down and toward +z: it lights the tops and the faces turned to the camera.
        scene.AddSun(new Vector3(60, 0, 0)).shadows = false;
        var r = scene.AddShape(shape, Vector3.Zero, new Vector3(2, 2, 2), Color.White);
        if (mirrored) r.Owner.Transform.LocalScale = new Vector3(-1, 1, 1);
        return scene.Render();
    }

    private static Vector3 GridPoint(int row, int col) => new((col - 1.5f) * 0.9f, (1.5f - row) * 0.9f, 0f);

    private static FrameCapture DrawGrid(bool isStatic, out Camera camera)
    {
        using var scene = new TestScene();
        camera = scene.AddCamera(new Vector3(0, 0, -10), Vector3.Zero, Background);
        scene.AddFlatLight();
        for (int row = 0; row < Round.Length; row++)
        {
            for (int col = 0; col < Sizes.Length; col++)
            {
                var shape = Round[row];
                float d = Sizes[col];
                var size = shape == MeshShape.Capsule ? new Vector3(d, 2 * d, d) : new Vector3(d);
                var r = scene.AddShape(shape, GridPoint(row, col), size, Marker, isStatic);
                // Cylinders and cones turn their round caps to the camera.
                if (shape is MeshShape.Cylinder or MeshShape.Cone) r.rotation = new Vector3(90, 0, 0);
            }
        }
        return scene.Render();
    }
}
