using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// A 3D pass with our own view and projection (raylib's layout), for the engine camera's exact projection
/// and near/far planes and for the sun's box; BeginMode3D would impose its own clip distances.
/// </summary>
internal static class ViewPass
{
    public static void Begin(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
    }

    /// <summary>Restores the 2D state; EndMode3D pops exactly what <see cref="Begin"/> pushed.</summary>
    public static void End() => EndMode3D();
}
