using System.Numerics;

namespace Engine;

/// <summary>
/// The footprint of a solid thing on the XZ floor plane: an oriented box or a circle.
/// Vector X is world X, vector Y is world Z; lengths are in world units.
/// </summary>
public readonly struct NavObstacle
{
    private NavObstacle(NavObstacleShape shape, Vector2 centre, Vector2 halfExtents, float yaw, float radius)
    {
        Shape = shape;
        Centre = centre;
        HalfExtents = halfExtents;
        Yaw = yaw;
        Radius = radius;
        // The box's local X and Z axes on the floor, turned the way Quaternion.CreateFromAxisAngle(UnitY, yaw) turns them.
        (float sin, float cos) = MathF.SinCos(yaw);
        AxisX = new Vector2(cos, -sin);
        AxisZ = new Vector2(sin, cos);
    }

    public NavObstacleShape Shape { get; }

    public Vector2 Centre { get; }

    /// <summary>Half the box's size along its own X and Z axes; zero for a circle.</summary>
    public Vector2 HalfExtents { get; }

    /// <summary>Rotation of the box about world +Y in radians, in the sense of <see cref="Quaternion.CreateFromAxisAngle"/>.</summary>
    public float Yaw { get; }

    /// <summary>Radius of a circle; zero for a box.</summary>
    public float Radius { get; }

    private Vector2 AxisX { get; }

    private Vector2 AxisZ { get; }

    /// <summary>A box footprint. Throws <see cref="ArgumentOutOfRangeException"/> on a negative half extent.</summary>
    public static NavObstacle Box(Vector2 centre, Vector2 halfExtents, float yaw = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(halfExtents.X);
        ArgumentOutOfRangeException.ThrowIfNegative(halfExtents.Y);
        return new NavObstacle(NavObstacleShape.Box, centre, halfExtents, yaw, 0f);
    }

    /// <summary>A round footprint. Throws <see cref="ArgumentOutOfRangeException"/> on a negative radius.</summary>
    public static NavObstacle Circle(Vector2 centre, float radius)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        return new NavObstacle(NavObstacleShape.Circle, centre, Vector2.Zero, 0f, radius);
    }

    /// <summary>Distance from <paramref name="point"/> to the footprint; zero inside it.</summary>
    public float DistanceTo(Vector2 point) => MathF.Sqrt(DistanceSquaredTo(point));

    /// <summary>Whether <paramref name="point"/> lies within <paramref name="inflation"/> of the footprint.</summary>
    public bool IsWithin(Vector2 point, float inflation)
    {
        if (Shape == NavObstacleShape.Circle)
        {
            float reach = Radius + inflation;
            return Vector2.DistanceSquared(point, Centre) <= reach * reach;
        }
        return DistanceSquaredTo(point) <= inflation * inflation;
    }

    /// <summary>Axis-aligned bounds of the footprint grown by <paramref name="inflation"/>.</summary>
    public (Vector2 Min, Vector2 Max) Bounds(float inflation)
    {
        Vector2 reach;
        if (Shape == NavObstacleShape.Circle)
        {
            reach = new Vector2(Radius + inflation);
        }
        else
        {
            reach = new Vector2(
                MathF.Abs(AxisX.X) * HalfExtents.X + MathF.Abs(AxisZ.X) * HalfExtents.Y,
                MathF.Abs(AxisX.Y) * HalfExtents.X + MathF.Abs(AxisZ.Y) * HalfExtents.Y) + new Vector2(inflation);
        }
        return (Centre - reach, Centre + reach);
    }

    private float DistanceSquaredTo(Vector2 point)
    {
        Vector2 offset = point - Centre;
        if (Shape == NavObstacleShape.Circle)
        {
            float outside = MathF.Max(offset.Length() - Radius, 0f);
            return outside * outside;
        }
        float dx = MathF.Max(MathF.Abs(Vector2.Dot(offset, AxisX)) - HalfExtents.X, 0f);
        float dz = MathF.Max(MathF.Abs(Vector2.Dot(offset, AxisZ)) - HalfExtents.Y, 0f);
        return dx * dx + dz * dz;
    }
}
