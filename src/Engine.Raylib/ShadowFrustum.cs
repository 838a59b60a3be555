using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>
/// The sun's orthographic camera, fitted to a box of the scene (raylib's world) as seen along the light,
/// so the whole box casts and receives with no texel wasted beyond its outline.
/// </summary>
/// <param name="LightView">The view alone for row vectors, to place boxes in the light's space.</param>
/// <param name="Fitted">The fitted box in the light's view space, without the room around it.</param>
internal readonly record struct ShadowFrustum(Matrix4x4 View, Matrix4x4 Projection, Matrix4x4 ViewProjection, float Depth, float Width,
    Matrix4x4 LightView, Bounds Fitted)
{
    /// <summary>Room left around the box so that edges do not clip.</summary>
    private const float Margin = 0.5f;

    public static ShadowFrustum Fit(in Bounds scene, Vector3 toLight)
    {
        var box = scene.IsEmpty ? new Bounds { Min = new Vector3(-10), Max = new Vector3(10) } : scene;
        var center = box.Center;
        float reach = Vector3.Distance(box.Min, box.Max) + 1f;
        var up = MathF.Abs(toLight.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(center + toLight * reach, center, up);
        var lightBox = Bounds.Empty;
        for (int i = 0; i < 8; i++) lightBox.Add(Vector3.Transform(box.Corner(i), view));
        // The view looks down -Z: near and far are distances along -Z.
        float near = -lightBox.Max.Z - Margin, far = -lightBox.Min.Z + Margin;
        var projection = RaylibSpace.OrthographicRows(lightBox.Min.X - Margin, lightBox.Max.X + Margin,
            lightBox.Min.Y - Margin, lightBox.Max.Y + Margin, near, far);
        float width = MathF.Max(lightBox.Max.X - lightBox.Min.X, lightBox.Max.Y - lightBox.Min.Y) + 2 * Margin;
        return new ShadowFrustum(Matrix4x4.Transpose(view), Matrix4x4.Transpose(projection),
            Matrix4x4.Transpose(view * projection), far - near, width, view, lightBox);
    }

    /// <summary>
    /// Whether all of <paramref name="box"/> lies within the box this frustum was fitted to, seen along the
    /// light: it then keeps at least the room a fit of its own would give it.
    /// </summary>
    public bool Holds(in Bounds box)
    {
        if (box.IsEmpty) return true;
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(box.Corner(i), LightView);
            if (p.X < Fitted.Min.X || p.X > Fitted.Max.X || p.Y < Fitted.Min.Y || p.Y > Fitted.Max.Y || p.Z < Fitted.Min.Z || p.Z > Fitted.Max.Z)
                return false;
        }
        return true;
    }
}
