using System.Numerics;

namespace Engine;

/// <summary>
/// Walks its object along paths over the scene's walkable grid, through the object's character mover when
/// it has one (so it collides and enters triggers like any thief). The remaining distance is infinite until
/// a path has been computed; with a stopping distance of 0 the agent ends exactly on its destination and
/// the remaining distance is then exactly 0. A destination that cannot be reached gives a partial path to
/// the nearest reachable point.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private const float ArriveEpsilon = 1e-3f;

    private readonly NavPath _path = new();
    private int _nextCorner;
    private bool _hasPath;
    private Vector3 _velocity;
    private CharacterController? _mover;
    private float _blockedFor;

    /// <summary>How long the agent may make almost no headway before it plans its way again from where it stands.</summary>
    public const float ReplanAfterBlocked = 0.25f;

    /// <summary>Top speed in units per second.</summary>
    public float speed = 3.5f;

    /// <summary>How fast the speed changes, in units per second squared.</summary>
    public float acceleration = 12f;

    /// <summary>How fast the agent turns toward where it walks, in degrees per second.</summary>
    public float angularSpeed = 720f;

    /// <summary>How far from the destination the agent may stop.</summary>
    public float stoppingDistance;

    /// <summary>Distance left along the path, on the floor plane; +infinity until a path has been computed.</summary>
    public float remainingDistance { get; private set; } = float.PositiveInfinity;

    public Vector3 velocity => _velocity;

    public bool hasPath => _hasPath;

    /// <summary>Whether the current path ends at the destination itself.</summary>
    public bool IsPathComplete => _hasPath && _path.Status == NavPathStatus.Complete;

    public NavPathStatus pathStatus => _hasPath ? _path.Status : NavPathStatus.Invalid;

    public Vector3 destination { get; private set; }

    public NavPath Path => _path;

    protected override void OnBegin() => _mover = GetBehaviour<CharacterController>();

    /// <summary>Computes a path from where the agent stands; the walk starts with the next frame.</summary>
    public void SetDestination(Vector3 target)
    {
        destination = target;
        _blockedFor = 0f;
        var status = Runtime.Navigation.FindPath(Transform.Position, target, _path);
        _hasPath = status != NavPathStatus.Invalid;
        _nextCorner = _path.Corners.Count > 1 ? 1 : 0;
        UpdateRemaining();
    }

    /// <summary>Stops where the agent stands: its own position becomes the destination.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _velocity = Vector3.Zero;
        remainingDistance = float.PositiveInfinity;
    }

    protected override void OnUpdate()
    {
        if (!_hasPath || _path.Corners.Count == 0)
        {
            _velocity = Vector3.Zero;
            return;
        }
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        UpdateRemaining();
        if (remainingDistance <= stoppingDistance || remainingDistance <= ArriveEpsilon)
        {
            Arrive();
            return;
        }
        var position = Transform.Position;
        var corner = _path.Corners[_nextCorner];
        var toCorner = Planar(corner - position);
        float cornerDistance = toCorner.Length();
        // Slow down in time to stop on the destination, not past it.
        float brake = MathF.Sqrt(2f * acceleration * MathF.Max(0f, remainingDistance - stoppingDistance));
        float targetSpeed = MathF.Min(speed, MathF.Max(brake, 0.5f));
        var desired = cornerDistance > 1e-6f ? toCorner / cornerDistance * targetSpeed : Vector3.Zero;
        var change = desired - _velocity;
        float maxChange = acceleration * dt;
        if (change.Length() > maxChange) change = Vector3.Normalize(change) * maxChange;
        _velocity += change;
        var step = _velocity * dt;
        if (step.Length() >= cornerDistance)
        {
            // Reach the corner exactly rather than overshooting it.
            step = toCorner;
            if (_nextCorner < _path.Corners.Count - 1) _nextCorner++;
        }
        var before = Transform.Position;
        MoveBy(step);
        TrackHeadway(Planar(Transform.Position - before).Length(), Planar(step).Length(), dt);
        Turn(dt);
        UpdateRemaining();
        if (remainingDistance <= ArriveEpsilon) Arrive();
    }

    /// <summary>
    /// A push from another thief can put the agent where the straight line to its next corner runs into a
    /// wall; when the mover keeps it from most of its steps for a moment, the path is planned again from here.
    /// </summary>
    private void TrackHeadway(float moved, float wanted, float dt)
    {
        if (wanted < 1e-4f || moved >= wanted * 0.3f)
        {
            _blockedFor = 0f;
            return;
        }
        _blockedFor += dt;
        if (_blockedFor < ReplanAfterBlocked) return;
        _blockedFor = 0f;
        SetDestination(destination);
    }

    private void Arrive()
    {
        var last = _path.Corners[^1];
        var p = Transform.Position;
        // Only the floor-plane position is the agent's to set: its height is the mover's.
        if (Planar(last - p).LengthSquared() > 0f && Planar(last - p).Length() <= 0.05f) Transform.Position = new Vector3(last.X, p.Y, last.Z);
        _nextCorner = _path.Corners.Count - 1;
        _velocity = Vector3.Zero;
        UpdateRemaining();
        if (remainingDistance <= ArriveEpsilon) remainingDistance = 0f;
    }

    private void MoveBy(Vector3 step)
    {
        if (_mover is not null && _mover.IsActiveAndEnabled)
        {
            // A little down keeps the mover on the floor.
            _mover.Move(step + new Vector3(0f, -0.02f, 0f));
        }
        else
        {
            Transform.Position += step;
        }
    }

    private void Turn(float dt)
    {
        var flat = Planar(_velocity);
        if (flat.LengthSquared() < 1e-4f) return;
        var target = Transform.LookRotation(flat, Vector3.UnitY);
        var current = Transform.Rotation;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(current, target)), 0f, 1f)) * EulerMath.Rad2Deg;
        float t = angle <= 1e-3f ? 1f : Math.Clamp(angularSpeed * dt / angle, 0f, 1f);
        Transform.Rotation = Quaternion.Slerp(current, target, t);
    }

    private void UpdateRemaining()
    {
        if (!_hasPath || _path.Corners.Count == 0)
        {
            remainingDistance = float.PositiveInfinity;
            return;
        }
        _nextCorner = Math.Clamp(_nextCorner, 0, _path.Corners.Count - 1);
        remainingDistance = _path.RemainingDistance(_nextCorner, Transform.Position);
    }

    private static Vector3 Planar(Vector3 v) => new(v.X, 0f, v.Z);
}
