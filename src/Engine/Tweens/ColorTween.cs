namespace Engine;

internal sealed class ColorTween(SceneObject? target, Func<Color> getter, Action<Color> setter, Color end, float duration)
    : ValueTween<Color>(target, getter, setter, end, duration)
{
    // Clamped: an overshooting curve must not push a component out of 0..1.
    private protected override Color Interpolate(Color from, Color to, float progress) => Color.Lerp(from, to, progress);
}
