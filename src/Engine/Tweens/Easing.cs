namespace Engine;

/// <summary>Evaluates the <see cref="Ease"/> curves.</summary>
public static class Easing
{
    /// <summary>The ease of every tween that sets none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>Overshoot of the back curves that makes out-back go about 10% past the end.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// The eased progress at <paramref name="t"/> (0 to 1, clamped): 0 at 0 and 1 at 1 for every curve;
    /// the back curves leave 0..1 on the way. <paramref name="overshoot"/> is used by the back curves only.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        t = Math.Clamp(t, 0f, 1f);
        float s = overshoot;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
                {
                    float u = t - 1f;
                    return u * u * u + 1f;
                }
            case Ease.InOutCubic:
                {
                    if (t < 0.5f) return 4f * t * t * t;
                    float u = 1f - t;
                    return 1f - 4f * u * u * u;
                }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case Ease.InBack: return t * t * ((s + 1f) * t - s);
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + u * u * ((s + 1f) * u + s);
                }
            case Ease.InOutBack:
                {
                    // The standard in-out back scales the overshoot so each half overshoots as much as a full back curve.
                    float k = s * 1.525f;
                    if (t < 0.5f)
                    {
                        float u = 2f * t;
                        return 0.5f * (u * u * ((k + 1f) * u - k));
                    }
                    float v = 2f * t - 2f;
                    return 0.5f * (v * v * ((k + 1f) * v + k) + 2f);
                }
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        }
    }
}
