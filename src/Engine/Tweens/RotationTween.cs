using System.Numerics;

namespace Engine;

/// <summary>Turns along the shorter arc between the start and end rotations.</summary>
internal sealed class RotationTween(SceneObject? target, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
    : ValueTween<Quaternion>(target, getter, setter, end, duration)
{
    private protected override Quaternion Interpolate(Quaternion from, Quaternion to, float progress) =>
        Quaternion.Slerp(from, to, progress);
}
