using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>
/// Builds the primitives of <see cref="MeshShape"/>, each filling the unit box centred on the origin so that
/// a renderer's model matrix maps it straight onto its size. Every shape is symmetric in Z, so it is the same
/// shape in the engine's mirrored world. Low slice counts: the look is low-poly and llvmpipe is vertex bound.
/// </summary>
internal static class PrimitiveShapes
{
    /// <summary>Slices around and rings from pole to pole of the finest round shapes (see <see cref="ShapeDetail"/>).</summary>
    public const int Slices = 20, Rings = 10;

    /// <param name="slices">Slices around the round shapes.</param>
    /// <param name="rings">Rings from pole to pole of the sphere and the capsule (even).</param>
    public static ShapeGeometry Build(MeshShape shape, int slices = Slices, int rings = Rings) => shape switch
    {
        MeshShape.Box => Box(),
        MeshShape.Sphere => Sphere(slices, rings),
        MeshShape.Cylinder => Cylinder(slices),
        MeshShape.Cone => Cone(slices),
        MeshShape.Capsule => Capsule(slices, rings),
        MeshShape.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    private static ShapeGeometry Box()
    {
        var b = new Builder();
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * 0.5f;
                var v = Axis((axis + 2) % 3) * 0.5f;
                var c = n * 0.5f;
                Vector3 p0 = c - u - v, p1 = c + u - v, p2 = c + u + v, p3 = c - u + v;
                b.Quad(p0, p1, p2, p3, n, BoxUv(p0, n), BoxUv(p1, n), BoxUv(p2, n), BoxUv(p3, n));
            }
        }
        return b.Done();
    }

    private static ShapeGeometry Plane()
    {
        var b = new Builder();
        Vector3 p0 = new(-0.5f, 0, -0.5f), p1 = new(0.5f, 0, -0.5f), p2 = new(0.5f, 0, 0.5f), p3 = new(-0.5f, 0, 0.5f);
        b.Quad(p0, p1, p2, p3, Vector3.UnitY, FromAbove(p0), FromAbove(p1), FromAbove(p2), FromAbove(p3));
        return b.Done();
    }

    private static ShapeGeometry Sphere(int slices, int rings)
    {
        var b = new Builder();
        // Rings from the south pole (v = 0) to the north pole (v = rings); normal = position on the unit sphere.
        Vector3 At(int ring, int slice)
        {
            float lat = -MathF.PI / 2f + MathF.PI * ring / rings;
            float lon = 2f * MathF.PI * slice / slices;
            return new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                Vector3 a = At(r, s), c = At(r + 1, s + 1), p = At(r + 1, s), q = At(r, s + 1);
                Vector2 ta = Uv(s, r, rings, slices), tc = Uv(s + 1, r + 1, rings, slices), tp = Uv(s, r + 1, rings, slices), tq = Uv(s + 1, r, rings, slices);
                b.Smooth(a * 0.5f, a, ta, p * 0.5f, p, tp, c * 0.5f, c, tc);
                b.Smooth(a * 0.5f, a, ta, c * 0.5f, c, tc, q * 0.5f, q, tq);
            }
        }
        return b.Done();
    }

    private static ShapeGeometry Cylinder(int slices)
    {
        var b = new Builder();
        for (int s = 0; s < slices; s++)
        {
            Vector3 d0 = Rim(s, slices), d1 = Rim(s + 1, slices);
            Vector3 lo0 = d0 * 0.5f - Vector3.UnitY * 0.5f, lo1 = d1 * 0.5f - Vector3.UnitY * 0.5f;
            Vector3 hi0 = lo0 + Vector3.UnitY, hi1 = lo1 + Vector3.UnitY;
            Vector2 t00 = Uv(s, 0, 1, slices), t01 = Uv(s, 1, 1, slices), t10 = Uv(s + 1, 0, 1, slices), t11 = Uv(s + 1, 1, 1, slices);
            b.Smooth(lo0, d0, t00, hi0, d0, t01, hi1, d1, t11);
            b.Smooth(lo0, d0, t00, hi1, d1, t11, lo1, d1, t10);
            b.Flat(Vector3.UnitY * 0.5f, hi0, hi1, Vector3.UnitY);
            b.Flat(-Vector3.UnitY * 0.5f, lo1, lo0, -Vector3.UnitY);
        }
        return b.Done();
    }

    private static ShapeGeometry Cone(int slices)
    {
        var b = new Builder();
        var apex = Vector3.UnitY * 0.5f;
        for (int s = 0; s < slices; s++)
        {
            Vector3 d0 = Rim(s, slices), d1 = Rim(s + 1, slices), dm = Rim(s + 0.5f, slices);
            Vector3 lo0 = d0 * 0.5f - Vector3.UnitY * 0.5f, lo1 = d1 * 0.5f - Vector3.UnitY * 0.5f;
            // Height 1 over radius 0.5: the slant normal leans up by half.
            static Vector3 Slant(Vector3 d) => Vector3.Normalize(d + Vector3.UnitY * 0.5f);
            b.Smooth(lo0, Slant(d0), Uv(s, 0, 1, slices), apex, Slant(dm), Uv(s + 0.5f, 1, 1, slices), lo1, Slant(d1), Uv(s + 1, 0, 1, slices));
            b.Flat(-Vector3.UnitY * 0.5f, lo1, lo0, -Vector3.UnitY);
        }
        return b.Done();
    }

    /// <summary>
    /// A capsule twice as tall as it is wide, squeezed into the unit box: with a size of (d, 2d, d) its ends are
    /// true half spheres of diameter d, as the usual capsule of the editors.
    /// </summary>
    private static ShapeGeometry Capsule(int slices, int rings)
    {
        var b = new Builder();
        int half = rings / 2;
        const float radiusY = 0.25f, straight = 0.25f;
        // Ring k from 0 (bottom pole) to 2*half + 1 (top pole); the two middle rings bound the straight part.
        (Vector3 P, Vector3 N) At(int ring, int slice)
        {
            bool top = ring > half;
            int k = top ? ring - 1 : ring;
            float lat = -MathF.PI / 2f + MathF.PI * k / (2 * half);
            float lon = 2f * MathF.PI * slice / slices;
            var unit = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            var p = new Vector3(unit.X * 0.5f, unit.Y * radiusY + (top ? straight : -straight), unit.Z * 0.5f);
            // The normal of a squashed sphere: divide by the squares of its radii.
            var n = Vector3.Normalize(new Vector3(unit.X / 0.5f, unit.Y / radiusY, unit.Z / 0.5f));
            return (p, n);
        }
        for (int r = 0; r <= 2 * half; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                var a = At(r, s);
                var c = At(r + 1, s + 1);
                var p = At(r + 1, s);
                var q = At(r, s + 1);
                int n = 2 * half + 1;
                Vector2 ta = Uv(s, r, n, slices), tc = Uv(s + 1, r + 1, n, slices), tp = Uv(s, r + 1, n, slices), tq = Uv(s + 1, r, n, slices);
                b.Smooth(a.P, a.N, ta, p.P, p.N, tp, c.P, c.N, tc);
                b.Smooth(a.P, a.N, ta, c.P, c.N, tc, q.P, q.N, tq);
            }
        }
        return b.Done();
    }

    private static Vector3 Rim(float slice, int slices)
    {
        float a = 2f * MathF.PI * slice / slices;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    /// <summary>
    /// A box face's picture upright and unmirrored as seen from outside in the engine's world (whose z is this
    /// mesh's -z); the top and bottom as seen from above with the picture's top toward the engine's +z.
    /// </summary>
    private static Vector2 BoxUv(Vector3 p, Vector3 n)
    {
        if (MathF.Abs(n.Y) > 0.5f) return FromAbove(p);
        float u = MathF.Abs(n.X) > 0.5f ? (n.X > 0 ? 0.5f - p.Z : 0.5f + p.Z) : (n.Z > 0 ? 0.5f + p.X : 0.5f - p.X);
        return new Vector2(u, 0.5f - p.Y);
    }

    /// <summary>Seen from above, the picture's top toward the engine's +z (this mesh's -z).</summary>
    private static Vector2 FromAbove(Vector3 p) => new(p.X + 0.5f, p.Z + 0.5f);

    /// <summary>Around the shape once, bottom to top (pictures have v = 0 at their top row).</summary>
    private static Vector2 Uv(float slice, float ring, float rings, int slices) => new(slice / slices, 1f - ring / rings);

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private sealed class Builder
    {
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _t = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td)
        {
            Smooth(a, n, ta, b, n, tb, c, n, tc);
            Smooth(a, n, ta, c, n, tc, d, n, td);
        }

        /// <summary>A flat cap: the picture is laid on it from above, as on the plane.</summary>
        public void Flat(Vector3 a, Vector3 b, Vector3 c, Vector3 n) => Smooth(a, n, Cap(a), b, n, Cap(b), c, n, Cap(c));

        /// <summary>Adds a triangle, turning it counter-clockwise about its outward normal whatever the order given.</summary>
        public void Smooth(Vector3 a, Vector3 na, Vector2 ta, Vector3 b, Vector3 nb, Vector2 tb, Vector3 c, Vector3 nc, Vector2 tc)
        {
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) return; // collapsed at a pole
            if (Vector3.Dot(face, na + nb + nc) < 0f)
            {
                (b, c) = (c, b);
                (nb, nc) = (nc, nb);
                (tb, tc) = (tc, tb);
            }
            _p.Add(a); _p.Add(b); _p.Add(c);
            _n.Add(na); _n.Add(nb); _n.Add(nc);
            _t.Add(ta); _t.Add(tb); _t.Add(tc);
        }

        public ShapeGeometry Done() => new(_p.ToArray(), _n.ToArray(), _t.ToArray());

        private static Vector2 Cap(Vector3 p) => FromAbove(p);
    }
}
