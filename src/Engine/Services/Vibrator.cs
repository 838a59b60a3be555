namespace Engine;

/// <summary>
/// The device vibrator on the desktop: there is no motor, so a vibration shakes the drawn view for its
/// length (an offset the renderer adds when drawing, never to the camera the game reads), and every
/// request is kept so tests can read what was asked.
/// </summary>
public sealed class Vibrator
{
    /// <summary>How far the view moves at most while shaking, in screen pixels.</summary>
    public const float ShakePixels = 5f;

    private readonly List<VibrationRequest> _requests = new();
    private double _shakeUntil = double.NegativeInfinity;

    public static Vibrator Current { get; set; } = new();

    public IReadOnlyList<VibrationRequest> Requests => _requests;

    public void Vibrate(long milliseconds)
    {
        _requests.Add(new VibrationRequest(milliseconds, null, -1, false));
        _shakeUntil = Math.Max(_shakeUntil, UnscaledNow() + milliseconds / 1000.0);
    }

    public void Vibrate(long[] pattern, int repeat)
    {
        _requests.Add(new VibrationRequest(0, (long[])pattern.Clone(), repeat, false));
        long on = 0;
        for (int i = 1; i < pattern.Length; i += 2) on += pattern[i];
        _shakeUntil = Math.Max(_shakeUntil, UnscaledNow() + on / 1000.0);
    }

    public void Cancel()
    {
        _requests.Add(new VibrationRequest(0, null, -1, true));
        _shakeUntil = double.NegativeInfinity;
    }

    public void ClearRequests() => _requests.Clear();

    /// <summary>The shake to add to the drawn view now, in screen pixels; zero when still.</summary>
    public System.Numerics.Vector2 ShakeOffset(double unscaledNow)
    {
        if (unscaledNow >= _shakeUntil) return default;
        double t = unscaledNow * 90.0;
        return new System.Numerics.Vector2((float)Math.Sin(t) * ShakePixels, (float)Math.Cos(t * 1.3) * ShakePixels * 0.6f);
    }

    private static double UnscaledNow() => Runtime.Active?.Time.UnscaledTime ?? 0;
}

/// <summary>What the vibrator was asked: a duration, a pattern with its repeat index, or a cancel.</summary>
public sealed record VibrationRequest(long Milliseconds, long[]? Pattern, int Repeat, bool Cancel);
