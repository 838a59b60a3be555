using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the world pose derived
/// from the parent chain. The world is left-handed: forward is +Z, right is +X, up is +Y, and a positive
/// yaw turns forward toward right. Angles are in degrees.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Quaternion _rotation;
    private int _rotationVersion;
    private bool _rotationKnown;
    private Matrix4x4 _localToWorld;
    private int _localToWorldVersion;
    private bool _localToWorldKnown;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change of this transform or of an ancestor; colliders and renderers watch it.</summary>
    public int Version { get; private set; }

    /// <summary>The first of the colliders on this transform (they chain on), told of each change so the physics need not poll every transform.</summary>
    internal ColliderSlot? Watch { get; set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>
    /// Sets position, rotation and scale together, as the three setters would one after the other, with one notice
    /// to what watches this transform and its descendants: an animated rig sets all three of every bone each frame.
    /// </summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        _localScale = scale;
        Touch();
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null) return _localRotation;
            // Kept until this transform or an ancestor changes: the bones of a rig each ask for it through the same ancestors.
            if (_rotationKnown && _rotationVersion == Version) return _rotation;
            _rotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
            _rotationVersion = Version;
            _rotationKnown = true;
            return _rotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>The world scale, ignoring any skew that rotated parents with uneven scale would add.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>World matrix in System.Numerics (row-vector) layout: scale, then rotate, then translate.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // Kept until this transform or an ancestor changes: every shape of a figure is drawn through the same
            // chain of parents, frame after frame.
            if (_localToWorldKnown && _localToWorldVersion == Version) return _localToWorld;
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                * Matrix4x4.CreateTranslation(_localPosition);
            _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
            _localToWorldVersion = Version;
            _localToWorldKnown = true;
            return _localToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(SafeDiv(p.X, _localScale.X), SafeDiv(p.Y, _localScale.Y), SafeDiv(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the transform so that forward points at <paramref name="target"/>, keeping <paramref name="up"/> up.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(forward, up);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Vector3 eulerDegrees) =>
        LocalRotation = _localRotation * EulerMath.FromEuler(eulerDegrees);

    /// <summary>A rotation whose forward (+Z) is <paramref name="forward"/> and whose up leans toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Looking straight along up: any right vector perpendicular to forward will do.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Re-parents this transform; with <paramref name="keepWorldPose"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant");
        }
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        Owner.DetachFromParentList();
        Parent?._children.Remove(this);
        Parent = parent;
        if (parent is null) Owner.AttachAsRoot();
        else parent._children.Add(this);
        // Under an active parent, what waited to begin on an inactive one may begin.
        Owner.Runtime.MayBegin();
        Owner.Runtime.TreeChanged();
        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        Touch();
    }

    internal void DetachQuietly()
    {
        Parent?._children.Remove(this);
        Parent = null;
        _localToWorldKnown = false;
        Owner.Runtime.TreeChanged();
    }

    private void Touch()
    {
        Version++;
        Watch?.Touched();
        for (int i = 0; i < _children.Count; i++) _children[i].Touch();
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
