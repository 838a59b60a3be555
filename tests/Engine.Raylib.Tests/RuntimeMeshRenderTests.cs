using System.Numerics;

namespace Engine.Raylib.Tests;

/// <summary>A mesh built by code is drawn where the engine puts it, translucent over the opaque scene.</summary>
public class RuntimeMeshRenderTests
{
    private static readonly Color Background = Color.FromBytes(20, 20, 30);
    private static readonly Color Floor = Color.FromBytes(40, 40, 200);
    private static readonly Color Fan = new(1f, 0.9f, 0.2f, 0.5f);
    private static readonly Color Post = Color.FromBytes(0, 200, 0);

    /// <summary>A flat fan on the floor from the object's origin, opening around its local +z.</summary>
    private static void BuildFan(RuntimeMesh mesh, float radius, float halfAngle, int steps)
    {
        var vertices = new List<Vector3> { Vector3.Zero };
        var triangles = new List<int>();
        for (int i = 0; i <= steps; i++)
        {
            float a = (-halfAngle + 2f * halfAngle * i / steps) * EulerMath.Deg2Rad;
            vertices.Add(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius);
        }
        for (int k = 0; k < steps; k++) triangles.AddRange([0, k + 1, k + 2]);
        mesh.Clear();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles.ToArray());
        mesh.RecalculateNormals();
    }

    [DisplayFact]
    public void A_translucent_fan_blends_over_the_floor_points_its_way_and_is_redrawn_when_rebuilt()
    {
        using var scene = new TestScene();
        var camera = scene.AddCamera(new Vector3(0, 12, -4), Vector3.Zero, Background);
        scene.AddFlatLight();
        scene.AddShape(MeshShape.Box, new Vector3(0, -0.05f, 0), new Vector3(14, 0.1f, 14), Floor, isStatic: true);
        // An opaque post standing in the fan: drawn first, it must not be tinted by the fan behind or under it.
        scene.AddShape(MeshShape.Box, new Vector3(1.2f, 1f, 0), new Vector3(0.4f, 2f, 0.4f), Post);
        var holder = scene.Runtime.CreateObject("Cone");
        holder.Transform.Position = new Vector3(0, 0.02f, 0);
        holder.Transform.EulerAngles = new Vector3(0, 90, 0); // opens toward the world's +x
        var mesh = new RuntimeMesh("View Mesh");
        holder.AddBehaviour<MeshFilter>().mesh = mesh;
        var renderer = holder.AddBehaviour<MeshRenderer>();
        renderer.color = Fan;
        renderer.castShadows = false;
        BuildFan(mesh, 4f, 30f, 24);

        var frame = scene.Render();

        Color Pixel(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return frame.PixelAtScreenPoint(p.X, p.Y);
        }
        var inside = Pixel(new Vector3(2f, 0, 0.4f));
        var expected = Color.Lerp(Floor, Fan with { A = 1f }, 0.5f);
        Pixels.Near(expected, inside, 12, "inside the fan the floor shows through half");
        Pixels.Near(Floor, Pixel(new Vector3(-2f, 0, 0.4f)), 3, "mirrored in x, the floor is bare");
        Pixels.Near(Floor, Pixel(new Vector3(0.4f, 0, 2f)), 3, "outside the opening angle");
        Pixels.Near(Post, Pixel(new Vector3(1.2f, 2f, 0f)), 3, "the opaque post in front of the fan");

        // Rebuilt narrower and shorter: the old outline is gone in the next frame.
        BuildFan(mesh, 1.5f, 10f, 4);
        frame = scene.Render();
        Pixels.Near(Floor, Pixel(new Vector3(2f, 0, 0.4f)), 3, "beyond the rebuilt fan");
        Pixels.Near(expected, Pixel(new Vector3(0.7f, 0, 0f)), 12, "inside the rebuilt fan");

        // Faded toward the rim: the fan covers less of the floor the farther out it reaches.
        renderer.rimFade = 1f;
        BuildFan(mesh, 4f, 30f, 24);
        frame = scene.Render();
        foreach (float x in new[] { 0.4f, 0.9f, 2.1f })
        {
            var faded = Color.Lerp(Floor, Fan with { A = 1f }, 0.5f * (1f - x / 4f));
            Pixels.Near(faded, Pixel(new Vector3(x, 0, 0f)), 12, $"{x} units out of a fan fading to nothing at 4");
        }
        renderer.rimFade = 0f;

        // An empty mesh draws nothing.
        mesh.Clear();
        frame = scene.Render();
        Pixels.Near(Floor, Pixel(new Vector3(0.7f, 0, 0f)), 3, "after the mesh was cleared");
    }
}
