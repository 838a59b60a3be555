using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The floating joystick: the base jumps under the finger, the knob follows it within half the base's
/// width, and while the finger is down the "PlayerMove" routine ramps the thief's speed and walks and
/// turns it toward the knob's direction (screen right is world +x, screen up is world +z).
/// </summary>
public class JoystickController : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string PlayerMoveRoutine = "PlayerMove";

    [Required] public UiRect joystickContainer = null!;
    [Required] public PlayerController playerController = null!;
    private Vector3 _move;
    private Transform? _joystickContent;
    private float _velocity;
    private bool _isDragging;
    private bool _isPointerDown;
    private bool _isPlayerMove;

    public Vector3 MoveDirection => _move;
    public float Velocity => _velocity;
    public bool IsPlayerMoving => _isPlayerMove;
    public Transform? Knob => _joystickContent;

    protected override void OnCreate()
    {
        if (joystickContainer is not null && joystickContainer.Transform.ChildCount > 0) _joystickContent = joystickContainer.Transform.GetChild(0);
    }

    protected override void OnBegin()
    {
        if (_joystickContent is null && joystickContainer.Transform.ChildCount > 0) _joystickContent = joystickContainer.Transform.GetChild(0);
    }

    protected override void OnUpdate()
    {
        if (playerController.IsStatic()) ResetData();
    }

    public void OnPointerDown(PointerEvent eventData)
    {
        if (playerController.IsStatic())
        {
            ResetData();
            return;
        }
        if (_isPointerDown) return;
        _isPointerDown = true;
        joystickContainer.Transform.Position = new Vector3(eventData.Position.X, eventData.Position.Y, 0f);
        StartMoving();
    }

    public void OnDrag(PointerEvent eventData)
    {
        if (playerController.IsStatic())
        {
            ResetData();
            return;
        }
        if (!_isPlayerMove)
        {
            _isPlayerMove = true;
            StartMoving();
        }
        var basePosition = joystickContainer.Transform.Position;
        var offset = eventData.Position - new Vector2(basePosition.X, basePosition.Y);
        float radius = joystickContainer.Rect.Width / 2f;
        if (offset.Length() > radius) offset = Vector2.Normalize(offset) * radius;
        if (_joystickContent is not null) _joystickContent.LocalPosition = new Vector3(offset.X, offset.Y, 0f);
        var direction = new Vector3(offset.X, 0f, offset.Y);
        _move = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.Zero;
        _isDragging = true;
    }

    public void OnPointerUp(PointerEvent eventData)
    {
        if (!playerController.IsStatic())
        {
            _isDragging = false;
            _isPointerDown = false;
        }
        ResetData();
    }

    public void ResetData()
    {
        _isPlayerMove = false;
        StopRoutine(PlayerMoveRoutine);
        if (_joystickContent is not null) _joystickContent.LocalPosition = Vector3.Zero;
        _velocity = 0f;
        playerController.SetVelocityAnimator(0f);
    }

    /// <summary>The "PlayerMove" routine's body: from its first step on, each frame it moves and turns the thief.</summary>
    public IEnumerator PlayerMove()
    {
        var walk = new Walk(this);
        walk.Begin();
        return walk;
    }

    private Walk? _walk;
    private RoutineHandle _walking;

    /// <summary>Starts "PlayerMove" on the kept body, which the finger's last walk ended; one begun while another runs gets its own.</summary>
    private void StartMoving()
    {
        if (_walk is null || _walking.IsRunning) _walk = new Walk(this);
        _walk.Begin();
        _walking = StartRoutine(_walk, PlayerMoveRoutine);
    }

    private void MoveStep()
    {
        float dt = Time.DeltaTime;
        if (_isDragging)
        {
            if (_velocity < 1f) _velocity += 2.5f * dt;
            else _velocity = 1f;
            playerController.SetVelocityAnimator(_velocity);
            playerController.Move(_move, _velocity);
        }
        if (_move != Vector3.Zero)
        {
            var target = Transform.LookRotation(_move, Vector3.UnitY);
            playerController.Transform.Rotation = Quaternion.Slerp(playerController.Transform.Rotation, target, Math.Clamp(5f * dt, 0f, 1f));
        }
    }

    /// <summary>A walk that runs until stopped, written out rather than as an iterator so that one can be run again.</summary>
    private sealed class Walk(JoystickController joystick) : IEnumerator
    {
        private bool _started;

        public void Begin() => _started = false;

        public object? Current => null;

        public bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                joystick._isPlayerMove = true;
            }
            joystick.MoveStep();
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
