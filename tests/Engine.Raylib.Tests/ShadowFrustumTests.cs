using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

public class ShadowFrustumTests
{
    [Theory]
    [InlineData(-0.5f, 1f, 0.3f)]
    [InlineData(0f, 1f, 0f)] // the sun straight overhead
    [InlineData(0.9f, 0.2f, -0.4f)] // low evening sun
    public void The_sun_box_holds_the_whole_scene(float lx, float ly, float lz)
    {
        var scene = Bounds.Empty;
        scene.Add(new Vector3(-12, -0.5f, -7));
        scene.Add(new Vector3(9, 3, 14));
        var toLight = Vector3.Normalize(new Vector3(lx, ly, lz));

        var f = ShadowFrustum.Fit(scene, toLight);

        // ViewProjection is in raylib's layout: transpose back to apply it to row vectors.
        var rows = Matrix4x4.Transpose(f.ViewProjection);
        for (int i = 0; i < 8; i++)
        {
            var clip = Vector4.Transform(new Vector4(scene.Corner(i), 1f), rows);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            Assert.InRange(ndc.X, -1f, 1f);
            Assert.InRange(ndc.Y, -1f, 1f);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
        // Nearer the sun means smaller depth: the shader compares "farther than the map" as shadowed.
        var high = Vector4.Transform(new Vector4(scene.Center + toLight * 2f, 1f), rows);
        var low = Vector4.Transform(new Vector4(scene.Center - toLight * 2f, 1f), rows);
        Assert.True(high.Z / high.W < low.Z / low.W);
    }
}
