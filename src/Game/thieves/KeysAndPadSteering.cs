using System.Numerics;
using Engine;

/// <summary>
/// Lets the keyboard (WASD or the arrows) and a gamepad stick steer through the joystick beside it: a held
/// direction becomes a press on the joystick's base and a drag toward that side, so the thief gets the
/// joystick's own speed ramp, walk and turn. The pointer keeps working; whichever was used last steers.
/// </summary>
public class KeysAndPadSteering : Behaviour
{
    private const float DeadZone = 0.2f;

    private JoystickController? _joystick;
    private bool _steering;
    private Vector2 _lastDirection;

    protected override void OnBegin() => _joystick = GetBehaviour<JoystickController>();

    protected override void OnUpdate()
    {
        if (_joystick is null) return;
        var input = Runtime.Input;
        if (Time.Paused)
        {
            if (_steering) Release();
            return;
        }
        if (input.PointerHeld && !_steering) return;
        var direction = Direction(input);
        if (direction.Length() < DeadZone)
        {
            if (_steering) Release();
            return;
        }
        direction = Vector2.Normalize(direction);
        var basePosition = new Vector2(_joystick.joystickContainer.Transform.Position.X, _joystick.joystickContainer.Transform.Position.Y);
        if (!_steering)
        {
            _steering = true;
            _joystick.OnPointerDown(new PointerEvent(basePosition, default, basePosition));
        }
        // A reset (a fall, a catch) stops the joystick's walk; a key still held must start it again.
        bool walkStopped = !_joystick.IsPlayerMoving && !_joystick.playerController.IsStatic();
        if (direction != _lastDirection || walkStopped)
        {
            _lastDirection = direction;
            var at = basePosition + direction * _joystick.joystickContainer.Rect.Width;
            _joystick.OnDrag(new PointerEvent(at, default, basePosition));
        }
    }

    private void Release()
    {
        _steering = false;
        _lastDirection = default;
        _joystick!.OnPointerUp(new PointerEvent(default, default, default));
    }

    private static Vector2 Direction(InputState input)
    {
        var d = input.Stick;
        if (input.IsKeyHeld(Key.W) || input.IsKeyHeld(Key.Up)) d.Y += 1f;
        if (input.IsKeyHeld(Key.S) || input.IsKeyHeld(Key.Down)) d.Y -= 1f;
        if (input.IsKeyHeld(Key.D) || input.IsKeyHeld(Key.Right)) d.X += 1f;
        if (input.IsKeyHeld(Key.A) || input.IsKeyHeld(Key.Left)) d.X -= 1f;
        return d;
    }
}
