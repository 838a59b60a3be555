/*
 * Turns each line's points into a strip of quads facing the eye. Draw loads one line's points into
 * the shared _points list, then joins the edge pair of each point to the previous one. Edge reads
 * _points, so the list must be filled, and closed for a loop, before it is called.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Draws line renderers as flat ribbons of their width, turned to face the camera, unlit.</summary>
internal sealed class LinePainter
{
    private readonly List<Vector3> _points = new();

    public void Draw(List<LineRenderer> lines, Vector3 eyeRaylib)
    {
        foreach (var line in lines)
        {
            int count = line.positionCount;
            if (count < 2 || line.width <= 0f || line.color.A <= 0f) continue;
            _points.Clear();
            for (int i = 0; i < count; i++) _points.Add(RaylibSpace.ToRaylib(line.WorldPoint(i)));
            bool loop = line.loop && count > 2;
            if (loop) _points.Add(_points[0]);
            var color = RaylibSpace.ToRaylib(line.color);
            float half = line.width / 2f;
            Rlgl.Begin(DrawMode.Triangles);
            var (l0, r0) = Edge(0, loop, half, eyeRaylib);
            for (int i = 1; i < _points.Count; i++)
            {
                var (l1, r1) = Edge(i, loop, half, eyeRaylib);
                Immediate.Quad(l0, r0, r1, l1, color);
                (l0, r0) = (l1, r1);
            }
            Rlgl.End();
        }
    }

    /// <summary>The ribbon's two edges at a point: across the mean direction of its segments and the view.</summary>
    private (Vector3 Left, Vector3 Right) Edge(int i, bool loop, float half, Vector3 eye)
    {
        int last = _points.Count - 1;
        var p = _points[i];
        // A loop's list ends with its first point again (A, B, C, A), so both ends skip that twin,
        // take C and B as neighbours and get equal edges: the seam closes.
        var before = i > 0 ? _points[i - 1] : loop ? _points[last - 1] : p;
        var after = i < last ? _points[i + 1] : loop ? _points[1] : p;
        var along = after - before;
        var across = Vector3.Cross(along, eye - p);
        // Seen end on, the line has no sideways direction, so the up axis stands in.
        if (across.LengthSquared() < 1e-12f) across = Vector3.Cross(along, Vector3.UnitY);
        if (across.LengthSquared() < 1e-12f) return (p, p);
        across = Vector3.Normalize(across) * half;
        return (p - across, p + across);
    }
}
