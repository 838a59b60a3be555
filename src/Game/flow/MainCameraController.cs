using System.Numerics;
using Engine;

/// <summary>Keeps the camera at its starting offset from the player's thief once the intro has flown.</summary>
public class MainCameraController : Behaviour
{
    public Transform? PlayerTransform;
    private Vector3 _cameraOffset;
    public bool startFollow;
    public float SmoothFactor = 0.5f;

    protected override void OnBegin()
    {
        if (PlayerTransform is not null) _cameraOffset = Transform.Position - PlayerTransform.Position;
    }

    protected override void OnLateUpdate()
    {
        // The catch-up is a share per frame, not per second: paused, the camera must hold still as the thief does.
        if (PlayerTransform is null || !startFollow || Time.Paused) return;
        var target = PlayerTransform.Position + _cameraOffset;
        Transform.Position = Slerp(Transform.Position, target, SmoothFactor);
    }

    public Vector3 GetOffset() => _cameraOffset;

    /// <summary>
    /// Spherical interpolation of two points taken as vectors from the world origin: the direction turns by
    /// <paramref name="t"/> of the angle between them and the length moves by <paramref name="t"/> of the difference.
    /// </summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t >= 1f) return to;
        float la = from.Length(), lb = to.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(from, to, t);
        var a = from / la;
        var b = to / lb;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        if (angle < 1e-5f) return Vector3.Normalize(Vector3.Lerp(a, b, t)) * length;
        var axisPart = b - a * dot;
        if (axisPart.LengthSquared() < 1e-12f)
        {
            // Opposite directions: any perpendicular will do as the plane of the turn.
            axisPart = Vector3.Cross(a, MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        var ortho = Vector3.Normalize(axisPart);
        float turned = angle * t;
        return (a * MathF.Cos(turned) + ortho * MathF.Sin(turned)) * length;
    }
}
