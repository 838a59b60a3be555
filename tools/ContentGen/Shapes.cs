/*
 * Builds each shape as a function of a point that is evaluated later, when a fill asks for the
 * distance at each pixel centre. Line and Arc reduce to Stroke, and Star to Polygon; both of those
 * measure with SegmentDistance. The combining methods wrap other shapes and can be nested, as long
 * as negative keeps meaning inside. Since y grows downward, increasing angles turn clockwise on
 * screen.
 */
namespace ContentGen;

/// <summary>
/// Signed distances in pixels to simple shapes (negative inside), which <see cref="Canvas"/> turns into
/// smooth edges, and the ways to combine them.
/// </summary>
public static class Shapes
{
    public static Func<double, double, double> Circle(double cx, double cy, double r) =>
        (x, y) => Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Func<double, double, double> Ellipse(double cx, double cy, double rx, double ry) =>
        (x, y) =>
        {
            // Not exact away from the edge, but exact enough within the pixel the edge is drawn in.
            double nx = (x - cx) / rx, ny = (y - cy) / ry;
            // On the rim k is 1. Scaling by the smaller radius understates distances along the
            // longer axis: with radii 40 and 8, a point 4 px past the long end gives (1.1 - 1) * 8
            // = 0.8, so a soft edge spreads wider there.
            double k = Math.Sqrt(nx * nx + ny * ny);
            return (k - 1) * Math.Min(rx, ry);
        };

    public static Func<double, double, double> RoundedBox(double cx, double cy, double halfWidth, double halfHeight, double radius) =>
        (x, y) =>
        {
            // Measures from the centres of the corner circles. With halfWidth 17 and radius 6, a
            // point level with the centre and 17 px to its side has qx = 6, and 6 - 6 = 0 puts it
            // on the edge. The radius must not exceed either half size.
            double qx = Math.Abs(x - cx) - halfWidth + radius, qy = Math.Abs(y - cy) - halfHeight + radius;
            double outside = Math.Sqrt(Math.Max(qx, 0) * Math.Max(qx, 0) + Math.Max(qy, 0) * Math.Max(qy, 0));
            return outside + Math.Min(Math.Max(qx, qy), 0) - radius;
        };

    /// <summary>A stroke with round ends along the points.</summary>
    public static Func<double, double, double> Stroke(IReadOnlyList<(double X, double Y)> points, double halfWidth) =>
        (x, y) =>
        {
            double best = double.MaxValue;
            for (int i = 0; i + 1 < points.Count; i++) best = Math.Min(best, SegmentDistance(x, y, points[i], points[i + 1]));
            return best - halfWidth;
        };

    public static Func<double, double, double> Line(double ax, double ay, double bx, double by, double halfWidth) =>
        Stroke([(ax, ay), (bx, by)], halfWidth);

    /// <summary>Part of a circle's rim, from one angle to the other in degrees (0 is right, 90 is down).</summary>
    public static Func<double, double, double> Arc(double cx, double cy, double r, double fromDegrees, double toDegrees, double halfWidth)
    {
        var points = new List<(double, double)>();
        const int steps = 48;
        for (int i = 0; i <= steps; i++)
        {
            double a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * Math.PI / 180;
            points.Add((cx + r * Math.Cos(a), cy + r * Math.Sin(a)));
        }
        return Stroke(points, halfWidth);
    }

    public static Func<double, double, double> Polygon(params (double X, double Y)[] points) =>
        (x, y) =>
        {
            double d = double.MaxValue;
            bool inside = false;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
            {
                d = Math.Min(d, SegmentDistance(x, y, points[j], points[i]));
                var (xi, yi) = points[i];
                var (xj, yj) = points[j];
                // Counts the edges crossed by a ray going right; an odd count means inside. The
                // first test also rules out level edges, so yj - yi is not zero in the division.
                if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside ? -d : d;
        };

    /// <summary>A four-pointed sparkle.</summary>
    public static Func<double, double, double> Star(double cx, double cy, double outer, double inner)
    {
        var points = new (double, double)[8];
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4 - Math.PI / 2, r = i % 2 == 0 ? outer : inner;
            points[i] = (cx + r * Math.Cos(a), cy + r * Math.Sin(a));
        }
        return Polygon(points);
    }

    public static Func<double, double, double> Union(params Func<double, double, double>[] shapes) =>
        (x, y) =>
        {
            double d = double.MaxValue;
            foreach (var s in shapes) d = Math.Min(d, s(x, y));
            return d;
        };

    /// <summary>
    /// A point has to be inside the shape and outside the hole, so the hole's sign is flipped and
    /// the larger distance wins.
    /// </summary>
    public static Func<double, double, double> Subtract(Func<double, double, double> shape, Func<double, double, double> hole) =>
        (x, y) => Math.Max(shape(x, y), -hole(x, y));

    public static Func<double, double, double> Grow(Func<double, double, double> shape, double by) => (x, y) => shape(x, y) - by;

    /// <summary>
    /// Moves the sampled point back instead of the shape forward, hence the minus signs.
    /// </summary>
    public static Func<double, double, double> Moved(Func<double, double, double> shape, double dx, double dy) => (x, y) => shape(x - dx, y - dy);

    private static double SegmentDistance(double x, double y, (double X, double Y) a, (double X, double Y) b)
    {
        double dx = b.X - a.X, dy = b.Y - a.Y;
        double lengthSquared = dx * dx + dy * dy;
        // Clamping t keeps the nearest point on the segment, which gives strokes their round ends;
        // a segment of zero length is treated as a single point.
        double t = lengthSquared == 0 ? 0 : Math.Clamp(((x - a.X) * dx + (y - a.Y) * dy) / lengthSquared, 0, 1);
        double px = a.X + t * dx - x, py = a.Y + t * dy - y;
        return Math.Sqrt(px * px + py * py);
    }
}
