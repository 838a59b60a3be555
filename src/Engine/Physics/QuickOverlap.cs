using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Answers "do these two shapes overlap?" in closed form for boxes, balls and capsules, but only where the
/// answer is clear by <see cref="Margin"/>: shapes that touch or nearly touch are left to the general test
/// (<see cref="Jitter2.Collision.NarrowPhase.Overlap"/>), so both ways give the same answer for every pair. The
/// general test iterates; most pairs a trigger pass meets are plainly apart or plainly inside one another.
/// Computed in doubles so that rounding stays far below the margin.
/// </summary>
internal static class QuickOverlap
{
    /// <summary>Gap or depth, in world units, beyond which the closed form is trusted.</summary>
    public const double Margin = 1e-3;

    public enum Verdict
    {
        Unsure,
        Apart,
        Overlapping,
    }

    /// <summary>Where a shape's body stands: its position and turn.</summary>
    public readonly record struct Pose(JVector Position, JQuaternion Orientation)
    {
        public static Pose Of(JBody body) => new(body.Position, body.Orientation);
    }

    public static Verdict Classify(RigidBodyShape a, RigidBodyShape b) => Classify(a, Pose.Of(a.RigidBody), b, Pose.Of(b.RigidBody));

    /// <summary>The same, with the poses of the shapes' bodies given (a caller that keeps them saves reading the bodies).</summary>
    public static Verdict Classify(RigidBodyShape a, in Pose pa, RigidBodyShape b, in Pose pb)
    {
        if (a is BoxShape boxA)
        {
            if (b is BoxShape boxB) return BoxBox(boxA, pa, boxB, pb);
            return Rounded(b, pb, out var p0, out var p1, out double r) ? BoxRounded(boxA, pa, p0, p1, r) : Verdict.Unsure;
        }
        if (b is BoxShape box)
        {
            return Rounded(a, pa, out var p0, out var p1, out double r) ? BoxRounded(box, pb, p0, p1, r) : Verdict.Unsure;
        }
        if (Rounded(a, pa, out var a0, out var a1, out double ra) && Rounded(b, pb, out var b0, out var b1, out double rb))
        {
            return ByDistance(SegmentSegmentDistanceSquared(a0, a1, b0, b1), ra + rb);
        }
        return Verdict.Unsure;
    }

    // A ball or a capsule as a segment swept by a radius, in world space.
    private static bool Rounded(RigidBodyShape shape, in Pose pose, out D3 p0, out D3 p1, out double radius)
    {
        var centre = D3.From(pose.Position);
        switch (shape)
        {
            case SphereShape sphere:
                p0 = p1 = centre;
                radius = sphere.Radius;
                return true;
            case CapsuleShape capsule:
                var axis = Rotate(pose.Orientation, new D3(0, 0.5 * capsule.Length, 0));
                p0 = centre - axis;
                p1 = centre + axis;
                radius = capsule.Radius;
                return true;
            default:
                p0 = p1 = default;
                radius = 0;
                return false;
        }
    }

    private static Verdict ByDistance(double distanceSquared, double radius)
    {
        double d = Math.Sqrt(distanceSquared);
        if (d < radius - Margin) return Verdict.Overlapping;
        if (d > radius + Margin) return Verdict.Apart;
        return Verdict.Unsure;
    }

    /// <summary>A box against a segment swept by a radius: exact when the segment runs along one of the box's axes (a ball, or an upright capsule by a box turned about the vertical).</summary>
    private static Verdict BoxRounded(BoxShape box, in Pose pose, D3 p0, D3 p1, double radius)
    {
        var q = pose.Orientation;
        var centre = D3.From(pose.Position);
        var h = D3.From(box.Size) * 0.5;
        var l0 = RotateInverse(q, p0 - centre);
        var l1 = RotateInverse(q, p1 - centre);
        var d = l1 - l0;
        // Which axis the segment runs along; off-axis drift below a tenth of the margin is within the margin.
        const double drift = Margin * 0.1;
        int along;
        if (Math.Abs(d.Y) <= drift && Math.Abs(d.Z) <= drift) along = 0;
        else if (Math.Abs(d.X) <= drift && Math.Abs(d.Z) <= drift) along = 1;
        else if (Math.Abs(d.X) <= drift && Math.Abs(d.Y) <= drift) along = 2;
        else return Verdict.Unsure;
        var m = (l0 + l1) * 0.5;
        double gapSquared = 0;
        for (int i = 0; i < 3; i++)
        {
            double gap;
            if (i == along)
            {
                double lo = Math.Min(l0[i], l1[i]), hi = Math.Max(l0[i], l1[i]);
                gap = Math.Max(Math.Max(lo - h[i], -h[i] - hi), 0);
            }
            else
            {
                gap = Math.Max(Math.Abs(m[i]) - h[i], 0);
            }
            gapSquared += gap * gap;
        }
        return ByDistance(gapSquared, radius);
    }

    /// <summary>
    /// Two boxes: apart when one of the fifteen separating axes shows a gap; overlapping when a point lies deep
    /// inside both (one's centre in the other, or every axis shows depth).
    /// </summary>
    private static Verdict BoxBox(BoxShape a, in Pose pa, BoxShape b, in Pose pb)
    {
        var ha = D3.From(a.Size) * 0.5;
        var hb = D3.From(b.Size) * 0.5;
        var qa = pa.Orientation;
        var qb = pb.Orientation;
        var t = RotateInverse(qa, D3.From(pb.Position) - D3.From(pa.Position));
        // B's axes in A's frame.
        Span<D3> bAxes = stackalloc D3[3];
        bAxes[0] = RotateInverse(qa, Rotate(qb, new D3(1, 0, 0)));
        bAxes[1] = RotateInverse(qa, Rotate(qb, new D3(0, 1, 0)));
        bAxes[2] = RotateInverse(qa, Rotate(qb, new D3(0, 0, 1)));
        double smallestDepth = double.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            var axis = D3.Unit(i);
            if (!Axis(axis, t, ha, hb, bAxes, ref smallestDepth)) return Verdict.Apart;
            if (!Axis(bAxes[i], t, ha, hb, bAxes, ref smallestDepth)) return Verdict.Apart;
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = D3.Cross(D3.Unit(i), bAxes[j]);
                double length = axis.Length;
                // Edges this close to parallel add nothing the face axes do not already show.
                if (length < 1e-5) continue;
                if (!Axis(axis * (1 / length), t, ha, hb, bAxes, ref smallestDepth)) return Verdict.Apart;
            }
        }
        if (smallestDepth > Margin) return Verdict.Overlapping;
        return Verdict.Unsure;
    }

    /// <summary>Projects both boxes on a unit axis; false when they are apart along it by more than the margin.</summary>
    private static bool Axis(D3 axis, D3 t, D3 ha, D3 hb, ReadOnlySpan<D3> bAxes, ref double smallestDepth)
    {
        double ra = ha.X * Math.Abs(axis.X) + ha.Y * Math.Abs(axis.Y) + ha.Z * Math.Abs(axis.Z);
        double rb = hb.X * Math.Abs(D3.Dot(axis, bAxes[0])) + hb.Y * Math.Abs(D3.Dot(axis, bAxes[1])) + hb.Z * Math.Abs(D3.Dot(axis, bAxes[2]));
        double depth = ra + rb - Math.Abs(D3.Dot(axis, t));
        if (depth < -Margin) return false;
        smallestDepth = Math.Min(smallestDepth, depth);
        return true;
    }

    /// <summary>Squared distance between segments p0-p1 and q0-q1 (either may be a point).</summary>
    private static double SegmentSegmentDistanceSquared(D3 p0, D3 p1, D3 q0, D3 q1)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        double a = D3.Dot(d1, d1), e = D3.Dot(d2, d2), f = D3.Dot(d2, r);
        double s, t;
        const double tiny = 1e-18;
        if (a <= tiny && e <= tiny) return D3.Dot(r, r);
        if (a <= tiny)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            double c = D3.Dot(d1, r);
            if (e <= tiny)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                double b = D3.Dot(d1, d2);
                double denom = a * e - b * b;
                s = denom > tiny ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0, 1);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0, 1);
                }
            }
        }
        var between = (p0 + d1 * s) - (q0 + d2 * t);
        return D3.Dot(between, between);
    }

    private static D3 Rotate(JQuaternion q, D3 v)
    {
        // Most shapes stand unturned; the formula below gives v exactly then too.
        if (q.X == 0f && q.Y == 0f && q.Z == 0f) return v;
        // v + 2w(u x v) + 2u x (u x v), with u the vector part.
        var u = new D3(q.X, q.Y, q.Z);
        var uv = D3.Cross(u, v);
        var uuv = D3.Cross(u, uv);
        return v + (uv * q.W + uuv) * 2;
    }

    private static D3 RotateInverse(JQuaternion q, D3 v) => Rotate(new JQuaternion(-q.X, -q.Y, -q.Z, q.W), v);

    private readonly record struct D3(double X, double Y, double Z)
    {
        public static D3 From(JVector v) => new(v.X, v.Y, v.Z);

        public static D3 Unit(int i) => i == 0 ? new D3(1, 0, 0) : i == 1 ? new D3(0, 1, 0) : new D3(0, 0, 1);

        public double this[int i] => i == 0 ? X : i == 1 ? Y : Z;

        public double Length => Math.Sqrt(X * X + Y * Y + Z * Z);

        public static D3 operator +(D3 a, D3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

        public static D3 operator -(D3 a, D3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

        public static D3 operator *(D3 a, double s) => new(a.X * s, a.Y * s, a.Z * s);

        public static double Dot(D3 a, D3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

        public static D3 Cross(D3 a, D3 b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
    }
}
