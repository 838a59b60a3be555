/*
 * Supplies the linear blend for tweens of a single float.
 */
namespace Engine;

internal sealed class FloatTween(SceneObject? target, Func<float> getter, Action<float> setter, float end, float duration)
    : ValueTween<float>(target, getter, setter, end, duration)
{
    /// <summary>
    /// Unclamped, so back curves can overshoot: 0 to 10 at progress 1.1 gives 11.
    /// </summary>
    private protected override float Interpolate(float from, float to, float progress) => from + (to - from) * progress;
}
