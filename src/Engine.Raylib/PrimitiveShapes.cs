using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>
/// Builds the primitives of <see cref="MeshShape"/>, each filling the unit box centred on the origin so that
/// a renderer's model matrix maps it straight onto its size. Every shape is symmetric in Z, so it is the same
/// shape in the engine's mirrored world. Low slice counts: the look is low-poly and llvmpipe is vertex bound.
/// </summary>
internal static class PrimitiveShapes
{
    private const int Slices = 20;
    private const int Rings = 10;

    public static ShapeGeometry Build(MeshShape shape) => shape switch
    {
        MeshShape.Box => Box(),
        MeshShape.Sphere => Sphere(),
        MeshShape.Cylinder => Cylinder(),
        MeshShape.Cone => Cone(),
        MeshShape.Capsule => Capsule(),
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
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }
        return b.Done();
    }

    private static ShapeGeometry Plane()
    {
        var b = new Builder();
        b.Quad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), Vector3.UnitY);
        return b.Done();
    }

    private static ShapeGeometry Sphere()
    {
        var b = new Builder();
        // Rings from the south pole (v = 0) to the north pole (v = Rings); normal = position on the unit sphere.
        Vector3 At(int ring, int slice)
        {
            float lat = -MathF.PI / 2f + MathF.PI * ring / Rings;
            float lon = 2f * MathF.PI * slice / Slices;
            return new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
        }
        for (int r = 0; r < Rings; r++)
        {
            for (int s = 0; s < Slices; s++)
            {
                Vector3 a = At(r, s), c = At(r + 1, s + 1), p = At(r + 1, s), q = At(r, s + 1);
                b.Smooth(a * 0.5f, a, p * 0.5f, p, c * 0.5f, c);
                b.Smooth(a * 0.5f, a, c * 0.5f, c, q * 0.5f, q);
            }
        }
        return b.Done();
    }

    private static ShapeGeometry Cylinder()
    {
        var b = new Builder();
        for (int s = 0; s < Slices; s++)
        {
            Vector3 d0 = Rim(s), d1 = Rim(s + 1);
            Vector3 lo0 = d0 * 0.5f - Vector3.UnitY * 0.5f, lo1 = d1 * 0.5f - Vector3.UnitY * 0.5f;
            Vector3 hi0 = lo0 + Vector3.UnitY, hi1 = lo1 + Vector3.UnitY;
            b.Smooth(lo0, d0, hi0, d0, hi1, d1);
            b.Smooth(lo0, d0, hi1, d1, lo1, d1);
            b.Flat(Vector3.UnitY * 0.5f, hi0, hi1, Vector3.UnitY);
            b.Flat(-Vector3.UnitY * 0.5f, lo1, lo0, -Vector3.UnitY);
        }
        return b.Done();
    }

    private static ShapeGeometry Cone()
    {
        var b = new Builder();
        var apex = Vector3.UnitY * 0.5f;
        for (int s = 0; s < Slices; s++)
        {
            Vector3 d0 = Rim(s), d1 = Rim(s + 1), dm = Rim(s + 0.5f);
            Vector3 lo0 = d0 * 0.5f - Vector3.UnitY * 0.5f, lo1 = d1 * 0.5f - Vector3.UnitY * 0.5f;
            // Height 1 over radius 0.5: the slant normal leans up by half.
            static Vector3 Slant(Vector3 d) => Vector3.Normalize(d + Vector3.UnitY * 0.5f);
            b.Smooth(lo0, Slant(d0), apex, Slant(dm), lo1, Slant(d1));
            b.Flat(-Vector3.UnitY * 0.5f, lo1, lo0, -Vector3.UnitY);
        }
        return b.Done();
    }

    /// <summary>
    /// A capsule twice as tall as it is wide, squeezed into the unit box: with a size of (d, 2d, d) its ends are
    /// true half spheres of diameter d, as the usual capsule of the editors.
    /// </summary>
    private static ShapeGeometry Capsule()
    {
        var b = new Builder();
        const int half = Rings / 2;
        const float radiusY = 0.25f, straight = 0.25f;
        // Ring k from 0 (bottom pole) to 2*half + 1 (top pole); the two middle rings bound the straight part.
        (Vector3 P, Vector3 N) At(int ring, int slice)
        {
            bool top = ring > half;
            int k = top ? ring - 1 : ring;
            float lat = -MathF.PI / 2f + MathF.PI * k / (2 * half);
            float lon = 2f * MathF.PI * slice / Slices;
            var unit = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            var p = new Vector3(unit.X * 0.5f, unit.Y * radiusY + (top ? straight : -straight), unit.Z * 0.5f);
            // The normal of a squashed sphere: divide by the squares of its radii.
            var n = Vector3.Normalize(new Vector3(unit.X / 0.5f, unit.Y / radiusY, unit.Z / 0.5f));
            return (p, n);
        }
        for (int r = 0; r <= 2 * half; r++)
        {
            for (int s = 0; s < Slices; s++)
            {
                var a = At(r, s);
                var c = At(r + 1, s + 1);
                var p = At(r + 1, s);
                var q = At(r, s + 1);
                b.Smooth(a.P, a.N, p.P, p.N, c.P, c.N);
                b.Smooth(a.P, a.N, c.P, c.N, q.P, q.N);
            }
        }
        return b.Done();
    }

    private static Vector3 Rim(float slice)
    {
        float a = 2f * MathF.PI * slice / Slices;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private sealed class Builder
    {
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            Flat(a, b, c, n);
            Flat(a, c, d, n);
        }

        public void Flat(Vector3 a, Vector3 b, Vector3 c, Vector3 n) => Smooth(a, n, b, n, c, n);

        /// <summary>Adds a triangle, turning it counter-clockwise about its outward normal whatever the order given.</summary>
        public void Smooth(Vector3 a, Vector3 na, Vector3 b, Vector3 nb, Vector3 c, Vector3 nc)
        {
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) return; // collapsed at a pole
            if (Vector3.Dot(face, na + nb + nc) < 0f)
            {
                (b, c) = (c, b);
                (nb, nc) = (nc, nb);
            }
            _p.Add(a); _p.Add(b); _p.Add(c);
            _n.Add(na); _n.Add(nb); _n.Add(nc);
        }

        public ShapeGeometry Done() => new(_p.ToArray(), _n.ToArray());
    }
}
