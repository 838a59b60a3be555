namespace Engine;

/// <summary>
/// The chainable settings of a tween, each returning the tween itself, as in
/// <c>transform.TweenPosition(p, 0.5f).SetEase(Ease.OutBack).OnComplete(Land)</c>. Set them in the frame
/// the tween is made; the delay cannot change once the tween has advanced.
/// </summary>
public static class TweenSettings
{
    /// <summary>Runs <paramref name="action"/> once when the tween completes, after its end state is set; never when it is killed.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(action);
        tween.AddCompletion(action);
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> (game time) before starting; the start value is read when the wait ends.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/>, the tween runs on real time, unaffected by the game time scale (for interface animation).</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.IgnoresTimeScale = unscaled;
        return tween;
    }

    /// <summary>Sets the tween's curve; <paramref name="overshoot"/> shapes the back curves only.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot = Easing.DefaultOvershoot) where T : EasedTween
    {
        tween.Ease = ease;
        tween.Overshoot = overshoot;
        return tween;
    }
}
