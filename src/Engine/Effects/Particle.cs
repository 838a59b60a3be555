using System.Numerics;

namespace Engine;

/// <summary>One particle of an effect, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    public float Size;
    public float Spin;
    public Color Color;

    public readonly bool Alive => Age < Life;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Progress => Life <= 0f ? 1f : Math.Clamp(Age / Life, 0f, 1f);
}
