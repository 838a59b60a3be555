using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective camera looking along its transform's forward. The world is left-handed (x right, y up,
/// z ahead), so the view and projection are the left-handed ones. The main camera is tagged "MainCamera".
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 34f;
    public float nearClip = 0.3f;
    public float farClip = 200f;
    public Color backgroundColor = new(0.47f, 0.43f, 0.63f);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + t.Forward, t.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(Vector2 screen) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Math.Clamp(fieldOfView, 1f, 179f) * EulerMath.Deg2Rad, screen.X / screen.Y, nearClip, farClip);

    /// <summary>
    /// The screen point of a world position: x and y in pixels from the bottom left, z the distance in front
    /// of the camera (negative behind it, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Runtime.ScreenSize;
        var view = Vector4.Transform(new Vector4(world, 1f), ViewMatrix);
        var clip = Vector4.Transform(view, ProjectionMatrix(screen));
        float depth = view.Z;
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, depth);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx + 1f) * 0.5f * screen.X, (ny + 1f) * 0.5f * screen.Y, depth);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 point)
    {
        var screen = Runtime.ScreenSize;
        float nx = point.X / screen.X * 2f - 1f, ny = point.Y / screen.Y * 2f - 1f;
        float tanHalf = MathF.Tan(fieldOfView * EulerMath.Deg2Rad / 2f);
        float aspect = screen.X / screen.Y;
        var t = Transform;
        var dir = Vector3.Normalize(t.Forward + t.Right * (nx * tanHalf * aspect) + t.Up * (ny * tanHalf));
        return (t.Position, dir);
    }
}
