/*
 * Checks the conversions between engine and raylib for projected points, model matrices, screen
 * points and rectangles. The engine's screen starts at the bottom left and raylib's at the top
 * left, and z is mirrored between their worlds. A Runtime supplies camera and screen size where a
 * projection is tested; the expected values come from the engine's own maths or are written out as
 * numbers.
 */
using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

/// <summary>The seam's arithmetic, without a window: raylib's matrices put a point where the engine's camera says.</summary>
public class ConversionSeamTests
{
    public static TheoryData<Vector3, Vector3, float, Vector3> Poses => new()
    {
        // camera position, looked-at point, field of view, world point
        { new(0, 15, -11), Vector3.Zero, 40f, new(3, 0, 2) },
        { new(0, 15, -11), Vector3.Zero, 40f, new(-4, 1, -3) },
        { new(5, 3, 8), new(0, 1, 0), 60f, new(1, 2, -1) },
        { new(-6, 10, 2), new(1, 0, 1), 25f, new(-2, 0.5f, 3) },
        { new(0, 2, -5), new(0, 2, 5), 34f, new(0.7f, 2.4f, 0) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Raylib_projection_lands_on_the_engine_camera_pixel(Vector3 eye, Vector3 target, float fov, Vector3 world)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var obj = runtime.CreateObject("cam");
        obj.Transform.Position = eye;
        obj.Transform.LookAt(target);
        var camera = obj.AddBehaviour<Camera>();
        camera.fieldOfView = fov;

        // The pixel is reached by two routes, the engine's projection and the one raylib draws
        // with. The engine's result has y going up, so it is flipped below before the two are
        // compared.
        var engine = camera.WorldToScreenPoint(world);
        var drawn = RaylibSpace.ProjectAsDrawn(camera, world, runtime.ScreenSize);

        Assert.True(engine.Z > 0, "the case's point must be in front of the camera");
        Assert.NotNull(drawn);
        var expected = RaylibSpace.ScreenToRaylib(new Vector2(engine.X, engine.Y), runtime.ScreenSize.Y);
        Assert.True(Vector2.Distance(expected, drawn.Value) < 0.01f, $"engine {expected}, raylib {drawn.Value}");
    }

    [Fact]
    public void A_point_behind_the_camera_is_not_drawn()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var obj = runtime.CreateObject("cam");
        obj.Transform.Position = new Vector3(0, 0, -5);
        var camera = obj.AddBehaviour<Camera>();

        // The camera is not turned and looks along positive z, so from z = -5 the point at z = -8
        // lies 3 units behind it.
        Assert.Null(RaylibSpace.ProjectAsDrawn(camera, new Vector3(0, 0, -8), runtime.ScreenSize));
    }

    [Fact]
    public void Mirrored_model_matrix_maps_points_like_the_engine_then_mirrors_z()
    {
        // System.Numerics multiplies row vectors from the left, so this scales, then turns, then
        // moves. Uneven scales and three different angles keep a swapped axis or a wrong sign from
        // cancelling out.
        var world = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(10, 35, -20))
            * Matrix4x4.CreateTranslation(1, -2, 5);
        var local = new Vector3(0.3f, -0.5f, 0.25f);

        // The meshes are symmetric in z: a raylib-local point is the engine-local point mirrored.
        var viaRaylib = Vector3.Transform(RaylibSpace.ToRaylib(local), RaylibSpace.MirroredModel(world));
        var viaEngine = RaylibSpace.ToRaylib(Vector3.Transform(local, world));

        Assert.True(Vector3.Distance(viaEngine, viaRaylib) < 1e-5f);
        // The scales give a determinant of 2 * 3 * 4 = 24. Mirroring on one side only would make
        // it -24 and turn front faces into back faces.
        Assert.True(RaylibSpace.MirroredModel(world).GetDeterminant() > 0, "mirroring twice keeps the winding");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 960f)]
    [InlineData(540f, 960f, 540f, 0f)]
    [InlineData(100f, 250f, 100f, 710f)]
    public void Screen_points_flip_between_bottom_left_and_top_left(float ex, float ey, float rx, float ry)
    {
        // Only y changes, to height minus y: 250 becomes 960 - 250 = 710. The same step leads
        // back, which the second check uses.
        Assert.Equal(new Vector2(rx, ry), RaylibSpace.ScreenToRaylib(new Vector2(ex, ey), 960));
        Assert.Equal(new Vector2(ex, ey), RaylibSpace.ScreenToEngine(new Vector2(rx, ry), 960));
    }

    [Fact]
    public void Screen_rects_keep_their_size_and_move_their_corner()
    {
        var r = RaylibSpace.RectToRaylib(new ScreenRect(20, 30, 100, 50), 960);

        // The corner moves from bottom left to top left, so the height comes off as well: 960 - 30
        // - 50 = 880.
        Assert.Equal((20f, 880f, 100f, 50f), (r.X, r.Y, r.Width, r.Height));
    }
}
