using System.Numerics;

namespace Engine;

/// <summary>
/// Moves a transform's position, position relative to its parent or scale. It reads and writes the transform
/// itself, so a tween of a transform costs one object, not a closure and two delegates besides; and the runner
/// can make that one object again for later moves (<see cref="TransformTweens.MoveTo"/>).
/// </summary>
internal sealed class TransformVectorTween : ValueTween<Vector3>
{
    public enum Channel
    {
        Position,
        LocalPosition,
        LocalScale,
    }

    private Transform? _transform;
    private Channel _channel;

    public TransformVectorTween(Transform transform, Channel channel, Vector3 end, float duration)
        : base(transform.Owner, end, duration)
    {
        _transform = transform;
        _channel = channel;
    }

    /// <summary>Readies a retired tween for a new run on <paramref name="transform"/>.</summary>
    public void Reuse(Transform transform, Channel channel, Vector3 end, float duration, Action? onComplete)
    {
        Reuse(transform.Owner, end, duration, onComplete);
        _transform = transform;
        _channel = channel;
    }

    private protected override void OnRetire() => _transform = null;

    private protected override Vector3 Read() => _channel switch
    {
        Channel.Position => _transform!.Position,
        Channel.LocalPosition => _transform!.LocalPosition,
        _ => _transform!.LocalScale,
    };

    private protected override void Write(Vector3 value)
    {
        switch (_channel)
        {
            case Channel.Position: _transform!.Position = value; break;
            case Channel.LocalPosition: _transform!.LocalPosition = value; break;
            default: _transform!.LocalScale = value; break;
        }
    }

    // As a vector tween: unclamped, so back curves carry the value past the end and back.
    private protected override Vector3 Interpolate(Vector3 from, Vector3 to, float progress) => from + (to - from) * progress;
}
