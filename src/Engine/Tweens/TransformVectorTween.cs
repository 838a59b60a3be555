using System.Numerics;

namespace Engine;

/// <summary>
/// Moves a transform's position, position relative to its parent or scale. It reads and writes the transform
/// itself, so a tween of a transform costs one object, not a closure and two delegates besides.
/// </summary>
internal sealed class TransformVectorTween(Transform transform, TransformVectorTween.Channel channel, Vector3 end, float duration)
    : ValueTween<Vector3>(transform.Owner, end, duration)
{
    public enum Channel
    {
        Position,
        LocalPosition,
        LocalScale,
    }

    private protected override Vector3 Read() => channel switch
    {
        Channel.Position => transform.Position,
        Channel.LocalPosition => transform.LocalPosition,
        _ => transform.LocalScale,
    };

    private protected override void Write(Vector3 value)
    {
        switch (channel)
        {
            case Channel.Position: transform.Position = value; break;
            case Channel.LocalPosition: transform.LocalPosition = value; break;
            default: transform.LocalScale = value; break;
        }
    }

    // As a vector tween: unclamped, so back curves carry the value past the end and back.
    private protected override Vector3 Interpolate(Vector3 from, Vector3 to, float progress) => from + (to - from) * progress;
}
