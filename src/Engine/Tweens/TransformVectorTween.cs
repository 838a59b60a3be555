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

        /// <summary>The world height alone: x and z stay free for anything else that moves the object.</summary>
        PositionY,
    }

    private Transform? _transform;
    private Channel _channel;
    private Action<Transform>? _completed;

    public TransformVectorTween(Transform transform, Channel channel, Vector3 end, float duration)
        : base(transform.Owner, end, duration)
    {
        _transform = transform;
        _channel = channel;
    }

    /// <summary>
    /// Readies a retired tween for a new run on <paramref name="transform"/>; <paramref name="completed"/> is handed
    /// the transform when the run completes, so that one kept action serves every run.
    /// </summary>
    public void Reuse(Transform transform, Channel channel, Vector3 end, float duration, Action<Transform>? completed)
    {
        Reuse(transform.Owner, end, duration, null);
        _transform = transform;
        _channel = channel;
        _completed = completed;
    }

    private protected override void OnCompleted() => _completed?.Invoke(_transform!);

    private protected override void OnRetire()
    {
        _transform = null;
        _completed = null;
    }

    private protected override Vector3 Read() => _channel switch
    {
        Channel.Position => _transform!.Position,
        Channel.LocalPosition => _transform!.LocalPosition,
        Channel.PositionY => _transform!.Position,
        _ => _transform!.LocalScale,
    };

    private protected override void Write(Vector3 value)
    {
        switch (_channel)
        {
            case Channel.Position: _transform!.Position = value; break;
            case Channel.LocalPosition: _transform!.LocalPosition = value; break;
            case Channel.PositionY:
                var p = _transform!.Position;
                _transform.Position = new Vector3(p.X, value.Y, p.Z);
                break;
            default: _transform!.LocalScale = value; break;
        }
    }

    // As a vector tween: unclamped, so back curves carry the value past the end and back. Each lane is the float
    // form, so the height alone moves exactly as a float tween of it.
    private protected override Vector3 Interpolate(Vector3 from, Vector3 to, float progress) => from + (to - from) * progress;
}
