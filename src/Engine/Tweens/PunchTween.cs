using System.Numerics;

namespace Engine;

/// <summary>
/// A damped wobble around the value at the start: the value is pushed by <c>punch</c>, swings back and forth
/// <c>vibrato</c> half-swings with a swing that shrinks linearly to nothing, and ends exactly on the start value.
/// Elasticity (0 to 1, clamped) scales the swings to the far side of the start: 1 swings as far back as out,
/// 0 only ever pushes outward. The curve runs linearly in time unless an ease is set.
/// </summary>
internal sealed class PunchTween : EasedTween
{
    private readonly Func<Vector3>? _getter;
    private readonly Action<Vector3>? _setter;
    // Set for a punch of a transform's local scale that the runner makes again (see TransformTweens.PunchScale).
    private Transform? _scaled;
    private Vector3 _punch;
    private int _halfSwings;
    private float _elasticity;
    private Vector3 _start;
    private bool _begun;

    public PunchTween(SceneObject? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(target, duration, Ease.Linear)
    {
        _getter = getter;
        _setter = setter;
        Shape(punch, vibrato, elasticity);
    }

    /// <summary>A punch of <paramref name="scaled"/>'s local scale that reads and writes the transform itself.</summary>
    public PunchTween(Transform scaled) : base(scaled.Owner, 0f, Ease.Linear) => _scaled = scaled;

    /// <summary>Readies a punch of a transform's local scale for a new run, as if it were just made.</summary>
    public void Reuse(Transform scaled, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        Reuse(scaled.Owner, duration, null);
        Ease = Ease.Linear;
        _scaled = scaled;
        _begun = false;
        Shape(punch, vibrato, elasticity);
    }

    private protected override void OnRetire() => _scaled = null;

    private void Shape(Vector3 punch, int vibrato, float elasticity)
    {
        _punch = punch;
        _halfSwings = Math.Max(1, vibrato);
        _elasticity = float.IsNaN(elasticity) ? 1f : Math.Clamp(elasticity, 0f, 1f);
    }

    private Vector3 Read() => _scaled is { } t ? t.LocalScale : _getter!();

    private void Write(Vector3 value)
    {
        if (_scaled is { } t) t.LocalScale = value;
        else _setter!(value);
    }

    private protected override void Update(double local)
    {
        BeginIfNeeded();
        if (IsAtEnd(local))
        {
            Write(_start);
            Complete();
            return;
        }
        float u = EasedProgress(local);
        float swing = MathF.Sin(MathF.PI * _halfSwings * u);
        if (swing < 0f) swing *= _elasticity;
        Write(_start + _punch * (swing * (1f - u)));
    }

    private protected override void JumpToEnd()
    {
        BeginIfNeeded();
        Write(_start);
    }

    private protected override void OnRewind() => _begun = false;

    private void BeginIfNeeded()
    {
        if (_begun) return;
        _begun = true;
        _start = Read();
    }
}
