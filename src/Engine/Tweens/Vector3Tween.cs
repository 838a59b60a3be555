using System.Numerics;

namespace Engine;

internal sealed class Vector3Tween(SceneObject? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    : ValueTween<Vector3>(target, getter, setter, end, duration)
{
    // Unclamped, so back curves carry the value past the end and back.
    private protected override Vector3 Interpolate(Vector3 from, Vector3 to, float progress) => from + (to - from) * progress;
}
