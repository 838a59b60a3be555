namespace Engine;

/// <summary>Tweens of a camera's lens, killed when its object is destroyed.</summary>
public static class CameraTweens
{
    /// <summary>Changes the vertical field of view to <paramref name="endDegrees"/> over <paramref name="duration"/> seconds of game time.</summary>
    public static ValueTween<float> TweenFieldOfView(this Camera camera, float endDegrees, float duration) =>
        camera.Runtime.Tweens.Add(new FloatTween(camera.Owner, () => camera.fieldOfView, f => camera.fieldOfView = f, endDegrees, duration));
}
