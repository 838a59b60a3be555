using System.Numerics;

namespace Engine;

/// <summary>
/// The device vibrator on the desktop: there is no motor, so a vibration shakes the drawn view for its
/// length (an offset the renderer adds when drawing, never to the camera the game reads). A vibration
/// starts at the next draw, which asks for the offset with the time of that moment.
/// </summary>
public sealed class Vibrator : IVibrator
{
    /// <summary>How far the view moves at most while shaking, in screen pixels.</summary>
    public const float ShakePixels = 5f;

    private double _shakeUntil = double.NegativeInfinity;
    private long _pendingMilliseconds;

    public void Vibrate(long milliseconds) => _pendingMilliseconds = Math.Max(_pendingMilliseconds, milliseconds);

    public void Vibrate(long[] pattern, int repeat)
    {
        long on = 0;
        for (int i = 1; i < pattern.Length; i += 2) on += pattern[i];
        Vibrate(on);
    }

    public void Cancel()
    {
        _pendingMilliseconds = 0;
        _shakeUntil = double.NegativeInfinity;
    }

    public Vector2 ShakeOffset(double unscaledNow)
    {
        if (_pendingMilliseconds > 0)
        {
            _shakeUntil = Math.Max(_shakeUntil, unscaledNow + _pendingMilliseconds / 1000.0);
            _pendingMilliseconds = 0;
        }
        if (unscaledNow >= _shakeUntil) return default;
        double t = unscaledNow * 90.0;
        return new Vector2((float)Math.Sin(t) * ShakePixels, (float)Math.Cos(t * 1.3) * ShakePixels * 0.6f);
    }
}
