using System.Numerics;

namespace Engine;

/// <summary>
/// A walkable rectangle of floor on the XZ plane. Vector X is world X, vector Y is world Z.
/// Only floor cells can be walkable; walls are obstacles, so rooms that share an edge join.
/// </summary>
/// <param name="Min">Lowest X and Z corner, in world units.</param>
/// <param name="Max">Highest X and Z corner, in world units.</param>
public readonly record struct NavFloor(Vector2 Min, Vector2 Max)
{
    internal bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;
}
