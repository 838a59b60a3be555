using System.Numerics;
using Engine;

/// <summary>A transform a procedural clip moves, posed each frame as an offset from the pose it had at rest.</summary>
public sealed class RigBone
{
    private readonly Vector3 _restPosition;
    private readonly Quaternion _restRotation;
    private readonly Vector3 _restScale;

    public RigBone(Transform transform)
    {
        Transform = transform;
        _restPosition = transform.LocalPosition;
        _restRotation = transform.LocalRotation;
        _restScale = transform.LocalScale;
    }

    public Transform Transform { get; }

    /// <summary>The rest pose moved by <paramref name="offset"/>, turned by <paramref name="euler"/> degrees in its own frame, scaled by <paramref name="scale"/>.</summary>
    public void Pose(Vector3 offset, Vector3 euler, float scale = 1f)
    {
        Transform.SetLocalPose(_restPosition + offset, euler == Vector3.Zero ? _restRotation : _restRotation * EulerMath.FromEuler(euler), _restScale * scale);
    }

    public void Rest() => Pose(Vector3.Zero, Vector3.Zero);

    /// <summary>A bone for the child at <paramref name="path"/> under <paramref name="root"/>, or null when the rig lacks it.</summary>
    public static RigBone? Find(SceneObject root, string path) => root.Find(path) is { } found ? new RigBone(found.Transform) : null;
}
