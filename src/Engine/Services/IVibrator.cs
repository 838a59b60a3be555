using System.Numerics;

namespace Engine;

/// <summary>The device's vibration motor, as the game asks for it.</summary>
public interface IVibrator
{
    void Vibrate(long milliseconds);

    /// <summary>Off and on times in milliseconds, starting with an off time; <paramref name="repeat"/> is the index to loop from, or -1.</summary>
    void Vibrate(long[] pattern, int repeat);

    void Cancel();

    /// <summary>The shake to add to the drawn view now, in screen pixels; zero when still.</summary>
    Vector2 ShakeOffset(double unscaledNow);
}
