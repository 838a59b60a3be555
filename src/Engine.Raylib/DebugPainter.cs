/*
 * Draws the runtime's debug shapes as wires over what the 3D pass has already drawn. Draw refills
 * one reused list, switches the depth test off, sends each shape to a raylib call, WireBox or
 * FloorCell, then switches the test on again. Points stay in engine space until RaylibSpace
 * converts them for drawing.
 */
using System.Numerics;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>Draws the debug overlay's shapes as wires, through walls, inside a 3D pass.</summary>
internal sealed class DebugPainter
{
    private readonly List<DebugShape> _shapes = new();

    public void Draw(Runtime runtime)
    {
        _shapes.Clear();
        runtime.Debug.Collect(_shapes);
        // Raylib queues geometry and the depth state counts only at the flush, so what was queued
        // earlier goes out here, still under the old state.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.DisableDepthTest();
        foreach (var s in _shapes)
        {
            var color = RaylibSpace.ToRaylib(s.Color);
            switch (s.Kind)
            {
                case DebugShapeKind.Box:
                    WireBox(s.Matrix, color);
                    break;
                case DebugShapeKind.Sphere:
                    DrawSphereWires(RaylibSpace.ToRaylib(s.A), s.Radius, 6, 10, color);
                    break;
                case DebugShapeKind.Capsule:
                    DrawCapsuleWires(RaylibSpace.ToRaylib(s.A), RaylibSpace.ToRaylib(s.B), s.Radius, 10, 3, color);
                    break;
                case DebugShapeKind.Line:
                    DrawLine3D(RaylibSpace.ToRaylib(s.A), RaylibSpace.ToRaylib(s.B), color);
                    break;
                case DebugShapeKind.FloorCell:
                    // Radius carries the cell's full side length here, which FloorCell halves.
                    FloorCell(s.A, s.Radius, color);
                    break;
            }
        }
        // The wires must be flushed while the test is off, or walls would hide them.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableDepthTest();
    }

    private static void WireBox(Matrix4x4 engineWorld, RlColor color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose the x, y and z side of a unit cube: i = 5 gives (0.5,
            // -0.5, 0.5).
            var local = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            c[i] = RaylibSpace.ToRaylib(Vector3.Transform(local, engineWorld));
        }
        // Corners differ in one bit along each edge.
        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                // Drawing only from the end whose bit is clear gives each of the 12 edges once:
                // corner 1 draws to 3 and 5.
                if ((i & bit) == 0) DrawLine3D(c[i], c[i | bit], color);
            }
        }
    }

    private static void FloorCell(Vector3 center, float side, RlColor color)
    {
        float h = side / 2f;
        var a = RaylibSpace.ToRaylib(center + new Vector3(-h, 0.02f, -h));
        var b = RaylibSpace.ToRaylib(center + new Vector3(h, 0.02f, -h));
        var c = RaylibSpace.ToRaylib(center + new Vector3(h, 0.02f, h));
        var d = RaylibSpace.ToRaylib(center + new Vector3(-h, 0.02f, h));
        DrawLine3D(a, b, color);
        DrawLine3D(b, c, color);
        DrawLine3D(c, d, color);
        DrawLine3D(d, a, color);
    }
}
