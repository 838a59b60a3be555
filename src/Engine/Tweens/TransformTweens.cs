using System.Numerics;

namespace Engine;

/// <summary>
/// Tweens of a transform, run by its object's runtime and killed when the object is destroyed. Each starts
/// from the transform's value at its first advance and ends exactly on the end value. Durations are in
/// seconds of game time; the ease is <see cref="Easing.DefaultEase"/> unless set.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration) =>
        RunnerOf(transform).Add(new TransformVectorTween(transform, TransformVectorTween.Channel.Position, end, duration));

    /// <summary>
    /// Moves the world position to <paramref name="end"/> as <see cref="TweenPosition"/> does, with the default curve,
    /// then hands the transform to <paramref name="onComplete"/>. The runner makes the tween's object again for later
    /// moves, so with a kept (or static) completion a move makes nothing; the handle can stop it.
    /// </summary>
    public static TweenHandle MoveTo(this Transform transform, Vector3 end, float duration, Action<Transform>? onComplete = null) =>
        RunnerOf(transform).Play(transform, TransformVectorTween.Channel.Position, end, duration, onComplete);

    /// <summary>Moves the world y alone as <see cref="TweenPositionY"/> does, with a reused tween as <see cref="MoveTo"/>.</summary>
    public static TweenHandle MoveYTo(this Transform transform, float end, float duration, Action<Transform>? onComplete = null) =>
        RunnerOf(transform).Play(transform, TransformVectorTween.Channel.PositionY, new Vector3(0f, end, 0f), duration, onComplete);

    /// <summary>Scales the local scale to <paramref name="end"/> on all three axes as <see cref="TweenScale(Transform, float, float)"/> does, with a reused tween as <see cref="MoveTo"/>.</summary>
    public static TweenHandle ScaleTo(this Transform transform, float end, float duration, Action<Transform>? onComplete = null) =>
        RunnerOf(transform).Play(transform, TransformVectorTween.Channel.LocalScale, new Vector3(end), duration, onComplete);

    /// <summary>Moves the world x alone; y and z stay free for anything else that moves the object.</summary>
    public static ValueTween<float> TweenPositionX(this Transform transform, float end, float duration) =>
        RunnerOf(transform).Add(new FloatTween(transform.Owner, () => transform.Position.X, x =>
        {
            var p = transform.Position;
            transform.Position = new Vector3(x, p.Y, p.Z);
        }, end, duration));

    /// <summary>Moves the world y (the height) alone.</summary>
    public static ValueTween<float> TweenPositionY(this Transform transform, float end, float duration) =>
        RunnerOf(transform).Add(new FloatTween(transform.Owner, () => transform.Position.Y, y =>
        {
            var p = transform.Position;
            transform.Position = new Vector3(p.X, y, p.Z);
        }, end, duration));

    /// <summary>Moves the world z alone.</summary>
    public static ValueTween<float> TweenPositionZ(this Transform transform, float end, float duration) =>
        RunnerOf(transform).Add(new FloatTween(transform.Owner, () => transform.Position.Z, z =>
        {
            var p = transform.Position;
            transform.Position = new Vector3(p.X, p.Y, z);
        }, end, duration));

    /// <summary>Moves the position relative to the parent to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        RunnerOf(transform).Add(new TransformVectorTween(transform, TransformVectorTween.Channel.LocalPosition, end, duration));

    /// <summary>Scales the local scale to <paramref name="end"/> on all three axes.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        TweenScale(transform, new Vector3(end), duration);

    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        RunnerOf(transform).Add(new TransformVectorTween(transform, TransformVectorTween.Channel.LocalScale, end, duration));

    /// <summary>
    /// Wobbles the local scale around its value at the start by <paramref name="punch"/> and returns exactly
    /// to it: <paramref name="vibrato"/> half-swings (at least one), shrinking to nothing over the duration;
    /// <paramref name="elasticity"/> (clamped to 0..1) is how far the swings go to the other side of the start.
    /// </summary>
    public static EasedTween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        RunnerOf(transform).Add(new PunchTween(transform.Owner, () => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, elasticity));

    /// <summary>Wobbles the local scale as <see cref="TweenPunchScale"/> does, with a tween the runner makes again as <see cref="MoveTo"/>.</summary>
    public static TweenHandle PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        RunnerOf(transform).PlayPunch(transform, punch, duration, vibrato, elasticity);

    /// <summary>Turns the world rotation to <paramref name="end"/> along the shorter arc.</summary>
    public static ValueTween<Quaternion> TweenRotation(this Transform transform, Quaternion end, float duration) =>
        RunnerOf(transform).Add(new RotationTween(transform.Owner, () => transform.Rotation, q => transform.Rotation = q, end, duration));

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endDegrees"/> along the shorter arc.</summary>
    public static ValueTween<Quaternion> TweenRotation(this Transform transform, Vector3 endDegrees, float duration) =>
        TweenRotation(transform, EulerMath.FromEuler(endDegrees), duration);

    /// <summary>Turns the rotation relative to the parent to <paramref name="end"/> along the shorter arc.</summary>
    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Quaternion end, float duration) =>
        RunnerOf(transform).Add(new RotationTween(transform.Owner, () => transform.LocalRotation, q => transform.LocalRotation = q, end, duration));

    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Vector3 endDegrees, float duration) =>
        TweenLocalRotation(transform, EulerMath.FromEuler(endDegrees), duration);

    private static TweenRunner RunnerOf(Transform transform) => transform.Owner.Runtime.Tweens;
}
