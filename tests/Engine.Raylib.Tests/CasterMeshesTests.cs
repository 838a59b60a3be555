/*
 * Checks the meshes that cast shadows, first as data and then as drawn. The data test walks the
 * merged corners and their indices alongside the full geometry and needs no window. The drawing
 * test renders the same scene once while its casters count as moving and once after they have come
 * to rest, and expects the same picture from both.
 */
using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

public class CasterMeshesTests
{
    public static TheoryData<MeshShape, int, int> Shapes
    {
        get
        {
            var data = new TheoryData<MeshShape, int, int>();
            // Going through the enum brings a newly added shape under test by itself, at both a
            // finer and a coarser division.
            foreach (var shape in Enum.GetValues<MeshShape>())
            {
                data.Add(shape, 12, 6);
                data.Add(shape, 8, 4);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Merged_corners_keep_every_face_and_drop_only_empty_ones(MeshShape shape, int slices, int rings)
    {
        var geometry = PrimitiveShapes.Build(shape, slices, rings);

        var (positions, indices) = CasterMeshes.Corners(geometry);

        // Face by face in the same order and turn (the sun's pass culls by it), skipping only the empty ones.
        int next = 0;
        // The full geometry has three vertices of its own for each face, so vertex 36 opens face
        // 12.
        for (int i = 0; i < geometry.VertexCount; i += 3)
        {
            var (a, b, c) = (geometry.Positions[i], geometry.Positions[i + 1], geometry.Positions[i + 2]);
            // The length of the cross product is twice the face's area, so a face with two equal
            // corners gives 0. It is skipped without moving next, and the following face is
            // compared with the same three indices.
            if (Vector3.Cross(b - a, c - a).Length() < 1e-6f) continue;
            Assert.True(next < indices.Length, $"{shape}: face {i / 3} was dropped");
            Near(a, positions[indices[next]], shape, i);
            Near(b, positions[indices[next + 1]], shape, i);
            Near(c, positions[indices[next + 2]], shape, i);
            next += 3;
        }
        // Catches surplus faces: the kept ones must have used up the whole index list.
        Assert.Equal(indices.Length, next);
        // Sent once each: no two corners share a place.
        Assert.Equal(positions.Length, positions.Select(p => (MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4))).Distinct().Count());
    }

    [DisplayFact]
    public void Small_and_large_round_casters_cast_the_same_shadows_moving_and_at_rest()
    {
        FrameCapture Draw(int frames, out float texel)
        {
            using var scene = new TestScene();
            scene.AddCamera(new Vector3(0, 10, 8), Vector3.Zero, Color.FromBytes(20, 20, 30));
            scene.AddSun(new Vector3(50, 30, 0));
            // Wide as a house and its yard: the sun's texels are centimetres across.
            scene.AddShape(MeshShape.Box, new Vector3(0, -0.1f, 0), new Vector3(60, 0.2f, 60), Color.White, isStatic: true);
            scene.AddShape(MeshShape.Sphere, new Vector3(-1.5f, 1.2f, -1), new Vector3(0.4f), Color.FromBytes(120, 200, 255));
            scene.AddShape(MeshShape.Capsule, new Vector3(-0.5f, 1.5f, 0.5f), new Vector3(0.25f, 0.5f, 0.25f), Color.FromBytes(120, 200, 255));
            scene.AddShape(MeshShape.Sphere, new Vector3(1.5f, 1.5f, -0.5f), new Vector3(1.6f), Color.FromBytes(200, 120, 90));
            var frame = scene.Render(frames);
            texel = scene.Host.Scene.ShadowTexel;
            // After a single frame nothing has come to rest, so only the longer run is checked.
            // Without this, the test could compare two moving pictures and still pass.
            Assert.True(frames == 1 || scene.Host.Scene.StaticShadowAdditions > 0, "the casters came to rest");
            return frame;
        }

        var moving = Draw(1, out float texel);
        var resting = Draw(RestTracker.RestFrames + 2, out _);

        // The case holds both details.
        Assert.Equal(1, CasterMeshes.DetailOf(Matrix4x4.CreateScale(0.5f), texel));
        Assert.Equal(0, CasterMeshes.DetailOf(Matrix4x4.CreateScale(1.6f), texel));
        // A distance of up to 2 is let through as rounding, but not one pixel may go beyond it.
        int differing = 0;
        for (int y = 0; y < moving.Height; y++)
            for (int x = 0; x < moving.Width; x++)
                if (Pixels.Distance(moving.PixelAt(x, y), resting.PixelAt(x, y)) > 2) differing++;
        Assert.True(differing == 0, $"{differing} pixels differ between the casters moving and at rest");
    }

    private static void Near(Vector3 expected, Vector3 actual, MeshShape shape, int vertex) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{shape}: corner {vertex} moved from {expected} to {actual}");
}
