using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Flat, unlit triangles through raylib's batch, in raylib's world: world sprites, lines and particles.
/// Callers open a <see cref="Rlgl.Begin(DrawMode)"/> block of triangles; the batch flushes itself when full.
/// </summary>
internal static class Immediate
{
    public static void Triangle(Vector3 a, Vector3 b, Vector3 c, RlColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
    }

    /// <summary>A triangle with a colour per corner, blended across it: soft-edged shapes.</summary>
    public static void Triangle(Vector3 a, RlColor ca, Vector3 b, RlColor cb, Vector3 c, RlColor cc)
    {
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
    }

    public static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>Sets up for unlit, two-sided, see-through drawing on top of the opaque scene.</summary>
    public static void BeginOverlay()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
    }

    public static void EndOverlay()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
