namespace Engine;

/// <summary>What a routine yields to pause. Yielding null waits one frame.</summary>
public static class Wait
{
    /// <summary>Resumes after <paramref name="seconds"/> of game time, and never in the frame it was asked in.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resumes after <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
