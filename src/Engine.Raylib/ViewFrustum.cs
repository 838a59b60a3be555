using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>
/// The six planes of a camera's view volume, for skipping what lies wholly outside it: a software GL shades
/// every corner it is sent, seen or not. A box is kept unless one plane has all of it on the outside, so a
/// kept box may still lie outside near a corner; a skipped one never shows.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <param name="viewProjection">View times projection for row vectors (a point times it gives clip space).</param>
    public ViewFrustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Inside: -w <= x, y, z <= w.
        _left = w + x;
        _right = w - x;
        _bottom = w + y;
        _top = w - y;
        _near = w + z;
        _far = w - z;
        IsSet = true;
    }

    /// <summary>False for the default value, which keeps everything.</summary>
    public bool IsSet { get; }

    /// <summary>Whether any of the box may be in view.</summary>
    public bool Touches(in Bounds box)
    {
        if (!IsSet || box.IsEmpty) return true;
        var center = box.Center;
        var half = (box.Max - box.Min) * 0.5f;
        return Inside(_left, center, half) && Inside(_right, center, half) && Inside(_bottom, center, half)
            && Inside(_top, center, half) && Inside(_near, center, half) && Inside(_far, center, half);
    }

    /// <summary>Whether the box's corner farthest along the plane's normal is on its inner side.</summary>
    private static bool Inside(Vector4 plane, Vector3 center, Vector3 half)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        return Vector3.Dot(n, center) + Vector3.Dot(Vector3.Abs(n), half) + plane.W >= 0f;
    }
}
