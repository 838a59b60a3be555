namespace Engine;

/// <summary>The shape of a tween's progress over its duration (Robert Penner's curves).</summary>
public enum Ease
{
    Linear = 0,
    InQuad = 1,
    OutQuad = 2,
    InOutQuad = 3,
    InCubic = 4,
    OutCubic = 5,
    InOutCubic = 6,
    InSine = 7,
    OutSine = 8,
    InOutSine = 9,
    InBack = 10,

    /// <summary>Overshoots the end slightly, then settles on it.</summary>
    OutBack = 11,
    InOutBack = 12,
}
