using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// A keeper walking his patrol: straight toward <see cref="firstTarget"/>, then wherever the waypoints send
/// him, turning about on each. He walks from the moment the scene is loaded, whatever the game state.
/// </summary>
public class KeeperController : Behaviour
{
    public float speed = 2f;
    [Required] public Transform firstTarget = null!;
    [NotSceneField] public bool canMove;
    private Vector3 _endTarget;
    private Animator? _animator;

    /// <summary>Where the keeper is walking to.</summary>
    public Vector3 EndTarget => _endTarget;

    public Animator? KeeperAnimator => _animator;

    protected override void OnBegin()
    {
        _animator = GetBehaviour<Animator>();
        canMove = true;
        _endTarget = firstTarget.Position;
    }

    protected override void OnUpdate()
    {
        if (!canMove) return;
        var position = Transform.Position;
        var toTarget = _endTarget - position;
        float step = speed * Time.DeltaTime;
        float distance = toTarget.Length();
        Transform.Position = distance <= step || distance < 1e-6f ? _endTarget : position + toTarget / distance * step;
    }

    private static readonly Vector3 HalfTurn = new(0f, 180f, 0f);
    private Turn? _turn;
    private RoutineHandle _turning;

    /// <summary>Sends the keeper to <paramref name="target"/> (world position) with a half turn on the spot.</summary>
    public void Move(Vector3 target)
    {
        _endTarget = target;
        // The turn is kept and run again, as a keeper turns at every waypoint; one begun while the last still
        // runs gets its own, and both go on.
        if (_turn is null || _turning.IsRunning) _turn = new Turn(this);
        _turn.Begin(HalfTurn, 0.5f);
        _turning = StartRoutine(_turn);
    }

    /// <summary>Turns the keeper by <paramref name="angles"/> (Euler degrees, world axes) within <paramref name="duration"/> seconds.</summary>
    public IEnumerator Rotate(Vector3 angles, float duration)
    {
        var turn = new Turn(this);
        turn.Begin(angles, duration);
        return turn;
    }

    /// <summary>A turn from the rotation at its first step to that rotation turned by the angles, a step a frame, then exactly the end.</summary>
    private sealed class Turn(KeeperController keeper) : TimedRoutineBody(keeper)
    {
        private Vector3 _angles;
        private Quaternion _start;
        private Quaternion _end;

        public void Begin(Vector3 angles, float duration)
        {
            _angles = angles;
            Restart(duration);
        }

        protected override void OnStart()
        {
            _start = keeper.Transform.Rotation;
            _end = EulerMath.FromEuler(_angles) * _start;
        }

        protected override void OnStep(float progress) => keeper.Transform.Rotation = Quaternion.Lerp(_start, _end, progress);

        protected override void OnEnd() => keeper.Transform.Rotation = _end;
    }

    public void OnCaughtByKeeper(PlayerController playerController) => OnCaughtByKeeper(playerController, CatchSource.Keeper);

    /// <summary>The keeper has caught this thief, by touch or by sight.</summary>
    public void OnCaughtByKeeper(PlayerController playerController, CatchSource by) => playerController.Lose(by);
}
