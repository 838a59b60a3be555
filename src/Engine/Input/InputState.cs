using System.Numerics;

namespace Engine;

/// <summary>
/// What the player does this frame, filled by the host before the frame runs (from the mouse, keyboard
/// and gamepad in a window, or from an autopilot or a test). Screen positions are in pixels of the game's
/// screen with the origin at the bottom left and y pointing up.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>True in the one frame in which the pointer went down.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>True in the one frame in which the pointer was released.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>The left stick of a gamepad, each axis from -1 to 1, y up; zero without a pad.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>Clears the one-frame flags; the host calls it before reporting a new frame's input.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Array.Clear(_pressed);
    }

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld) PointerPressed = true;
        PointerHeld = true;
    }

    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld) PointerReleased = true;
        PointerHeld = false;
    }

    /// <summary>
    /// A press of <paramref name="key"/> since the last frame, whether or not it is still down: a tap shorter
    /// than a frame still counts as pressed in this frame.
    /// </summary>
    public void TapKey(Key key) => _pressed[(int)key] = true;

    /// <summary>Whether the game's window has the keyboard focus; always true without a window.</summary>
    public bool WindowFocused { get; set; } = true;

    public void SetKey(Key key, bool down)
    {
        if (down && !_held[(int)key]) _pressed[(int)key] = true;
        _held[(int)key] = down;
    }

    public bool IsKeyHeld(Key key) => _held[(int)key];

    /// <summary>This frame's input as plain values (for a replay to store).</summary>
    public InputFrame Capture()
    {
        uint held = 0, pressed = 0;
        for (int i = 0; i < _held.Length; i++)
        {
            if (_held[i]) held |= 1u << i;
            if (_pressed[i]) pressed |= 1u << i;
        }
        return new InputFrame(PointerPosition, PointerHeld, PointerPressed, PointerReleased, Stick, WindowFocused, held, pressed);
    }

    /// <summary>Makes this frame's input exactly <paramref name="frame"/>, whatever the devices said.</summary>
    public void Apply(in InputFrame frame)
    {
        PointerPosition = frame.PointerPosition;
        PointerHeld = frame.PointerHeld;
        PointerPressed = frame.PointerPressed;
        PointerReleased = frame.PointerReleased;
        Stick = frame.Stick;
        WindowFocused = frame.WindowFocused;
        for (int i = 0; i < _held.Length; i++)
        {
            _held[i] = (frame.KeysHeld & (1u << i)) != 0;
            _pressed[i] = (frame.KeysPressed & (1u << i)) != 0;
        }
    }

    public bool WasKeyPressed(Key key) => _pressed[(int)key];
}
