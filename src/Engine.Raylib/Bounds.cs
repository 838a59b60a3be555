/*
 * Grows a box around points and other boxes by componentwise minimum and maximum, starting from
 * Empty.
 */
using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>An axis-aligned box that grows to hold points; empty until the first one.</summary>
internal struct Bounds
{
    public Vector3 Min;
    public Vector3 Max;
    public bool IsEmpty;

    /// <summary>
    /// Min lies above Max, so the first point added replaces both.
    /// </summary>
    public static Bounds Empty => new() { Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue), IsEmpty = true };

    public readonly Vector3 Center => (Min + Max) * 0.5f;

    public void Add(Vector3 p)
    {
        Min = Vector3.Min(Min, p);
        Max = Vector3.Max(Max, p);
        IsEmpty = false;
    }

    public void Add(in Bounds other)
    {
        // An empty box's inverted corners would stretch this one to the float limits.
        if (other.IsEmpty) return;
        Add(other.Min);
        Add(other.Max);
    }

    /// <summary>
    /// Bits 0, 1 and 2 of i choose Max on X, Y and Z: 5 gives Max.X, Min.Y, Max.Z.
    /// </summary>
    public readonly Vector3 Corner(int i) => new((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
}
