using System.Numerics;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// The one seam between the engine's conventions and raylib's. The engine's world is left-handed (+Z ahead)
/// and its screen has the origin at the bottom left; raylib's world is right-handed and its screen starts at
/// the top left. Mirroring Z maps one world onto the other: a model matrix W becomes M·W·M (M = mirror), whose
/// determinant equals W's, so the generated meshes keep their winding and back-face culling stays valid.
/// Matrices leave this file in raylib's layout, the transpose of System.Numerics' row-vector layout.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A world point or direction of the engine in raylib's world.</summary>
    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>An engine world matrix (row-vector layout) as a row-vector matrix acting on raylib's world.</summary>
    public static Matrix4x4 MirroredModel(Matrix4x4 engineWorld) => Mirror * engineWorld * Mirror;

    /// <summary>An engine world matrix in raylib's layout, ready for DrawMesh.</summary>
    public static Matrix4x4 ModelToRaylib(Matrix4x4 engineWorld) => Matrix4x4.Transpose(MirroredModel(engineWorld));

    /// <summary>The view of an eye at <paramref name="position"/> looking along <paramref name="forward"/> (engine world), row-vector layout.</summary>
    public static Matrix4x4 ViewRows(Vector3 position, Vector3 forward, Vector3 up)
    {
        var eye = ToRaylib(position);
        return Matrix4x4.CreateLookAt(eye, eye + ToRaylib(forward), ToRaylib(up));
    }

    /// <summary>OpenGL's perspective projection (depth -1..1), row-vector layout; x and y match the engine camera's.</summary>
    public static Matrix4x4 PerspectiveRows(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * EulerMath.Deg2Rad / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>OpenGL's orthographic projection (depth -1..1), row-vector layout.</summary>
    public static Matrix4x4 OrthographicRows(float left, float right, float bottom, float top, float near, float far) =>
        new(
            2f / (right - left), 0, 0, 0,
            0, 2f / (top - bottom), 0, 0,
            0, 0, -2f / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>The view of the engine camera in raylib's layout.</summary>
    public static Matrix4x4 CameraView(Camera camera)
    {
        var t = camera.Transform;
        return Matrix4x4.Transpose(ViewRows(t.Position, t.Forward, t.Up));
    }

    /// <summary>The projection of the engine camera onto a screen of <paramref name="screen"/> pixels, raylib's layout.</summary>
    public static Matrix4x4 CameraProjection(Camera camera, Vector2 screen) =>
        Matrix4x4.Transpose(PerspectiveRows(camera.fieldOfView, screen.X / screen.Y, camera.nearClip, camera.farClip));

    /// <summary>
    /// Where raylib draws an engine world point with the camera's matrices: top-left screen pixels, or null
    /// behind the eye. The same mapping the GPU applies, so tests can compare it with the engine's.
    /// </summary>
    public static Vector2? ProjectAsDrawn(Camera camera, Vector3 world, Vector2 screen)
    {
        var t = camera.Transform;
        var vp = ViewRows(t.Position, t.Forward, t.Up) * PerspectiveRows(camera.fieldOfView, screen.X / screen.Y, camera.nearClip, camera.farClip);
        var clip = Vector4.Transform(new Vector4(ToRaylib(world), 1f), vp);
        if (clip.W <= 1e-6f) return null;
        // NDC y points up; raylib's screen rows go down.
        return new Vector2((clip.X / clip.W + 1f) * 0.5f * screen.X, (1f - clip.Y / clip.W) * 0.5f * screen.Y);
    }

    /// <summary>An engine screen point (origin bottom left) in raylib's screen (origin top left); the map is its own inverse.</summary>
    public static Vector2 ScreenToRaylib(Vector2 engine, float screenHeight) => new(engine.X, screenHeight - engine.Y);

    /// <summary>A raylib screen point (origin top left) as an engine screen point (origin bottom left).</summary>
    public static Vector2 ScreenToEngine(Vector2 raylib, float screenHeight) => new(raylib.X, screenHeight - raylib.Y);

    /// <summary>An engine screen rect (origin bottom left) as a raylib rectangle (origin top left).</summary>
    public static Rectangle RectToRaylib(ScreenRect rect, float screenHeight) =>
        new(rect.X, screenHeight - (rect.Y + rect.Height), rect.Width, rect.Height);

    public static RlColor ToRaylib(Color c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    public static RlColor ToRaylib(Color c, float alphaScale) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A * alphaScale));

    private static byte To8(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
