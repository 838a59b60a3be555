using System.Numerics;

namespace Engine;

/// <summary>A vibrator for tests: it keeps every request in order and never shakes anything.</summary>
public sealed class RecordingVibrator : IVibrator
{
    private readonly List<VibrationRequest> _requests = new();

    public IReadOnlyList<VibrationRequest> Requests => _requests;

    public void Vibrate(long milliseconds) => _requests.Add(new VibrationRequest(milliseconds, null, -1, false));

    public void Vibrate(long[] pattern, int repeat) => _requests.Add(new VibrationRequest(0, (long[])pattern.Clone(), repeat, false));

    public void Cancel() => _requests.Add(new VibrationRequest(0, null, -1, true));

    public void ClearRequests() => _requests.Clear();

    public Vector2 ShakeOffset(double unscaledNow) => default;
}

/// <summary>What the vibrator was asked: a duration, a pattern with its repeat index, or a cancel.</summary>
public sealed record VibrationRequest(long Milliseconds, long[]? Pattern, int Repeat, bool Cancel);
