namespace Engine;

/// <summary>The values, <see cref="Min"/> to <see cref="Max"/> inclusive, that an integer entry may hold.</summary>
public readonly record struct IntRange(int Min, int Max)
{
    public bool Contains(int value) => value >= Min && value <= Max;

    public int Clamp(int value) => Math.Clamp(value, Min, Max);
}
