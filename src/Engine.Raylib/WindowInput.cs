using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;

namespace Engine.RaylibBackend;

/// <summary>
/// Reports the window's mouse, keyboard and first gamepad to the engine's input: the left button is the
/// pointer, in game pixels from the bottom left; the left stick has a dead zone and y up. Presses are read
/// from the events themselves where the platform gives them (X11 button events, raylib's key queue), so a
/// press and release that both fall between two frames still count as a press in the next frame.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    public const float StickDeadZone = 0.15f;

    private static readonly (Key Key, KeyboardKey Main, KeyboardKey Alternative)[] Keys =
    [
        (Key.W, KeyboardKey.W, KeyboardKey.Null),
        (Key.A, KeyboardKey.A, KeyboardKey.Null),
        (Key.S, KeyboardKey.S, KeyboardKey.Null),
        (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null),
        (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null),
        (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.F3, KeyboardKey.F3, KeyboardKey.Null),
        (Key.F11, KeyboardKey.F11, KeyboardKey.Null),
    ];

    private const int LeftButton = 1;

    private readonly List<X11ButtonEvents.ButtonEvent> _buttons = new();
    private readonly bool _buttonEvents;

    /// <summary>Call once the window is open: it hooks the button events when the window is on X11.</summary>
    public WindowInput() => _buttonEvents = X11ButtonEvents.Install();

    /// <summary>Whether quick clicks are read from the window system's events (else from raylib's per-frame state).</summary>
    public bool ReadsButtonEvents => _buttonEvents;

    /// <summary>
    /// Reads the devices into <paramref name="input"/>; <paramref name="picture"/> is where the game's image
    /// lies in the window, <paramref name="screen"/> the game's size in pixels.
    /// </summary>
    public void Poll(InputState input, Rectangle picture, Vector2 screen)
    {
        input.WindowFocused = IsWindowFocused();
        ReadPointer(input, picture, screen);
        ReadKeys(input);
        input.Stick = IsGamepadAvailable(0)
            ? ApplyDeadZone(new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY)))
            : Vector2.Zero;
    }

    public void Dispose() => X11ButtonEvents.Uninstall();

    private void ReadPointer(InputState input, Rectangle picture, Vector2 screen)
    {
        var pointer = RaylibSpace.ScreenToEngine(GetMousePosition(), screen.Y);
        if (!_buttonEvents)
        {
            if (IsMouseButtonPressed(MouseButton.Left)) input.PressPointer(pointer);
            else if (IsMouseButtonReleased(MouseButton.Left)) input.ReleasePointer(pointer);
            else input.MovePointer(pointer);
            return;
        }
        _buttons.Clear();
        X11ButtonEvents.Drain(_buttons);
        foreach (var e in _buttons)
        {
            if (e.Button != LeftButton) continue;
            var at = RaylibSpace.ScreenToEngine(ToGame(e.X, e.Y, picture, screen), screen.Y);
            if (e.Pressed) input.PressPointer(at);
            else input.ReleasePointer(at);
        }
        // The pointer ends the frame where the mouse is now, unless the last event is newer than that.
        if (_buttons.Count == 0 || !input.PointerReleased) input.MovePointer(pointer);
    }

    private static void ReadKeys(InputState input)
    {
        bool pad = IsGamepadAvailable(0);
        foreach (var (key, main, alternative) in Keys)
        {
            input.SetKey(key, IsKeyDown(main) || (alternative != KeyboardKey.Null && IsKeyDown(alternative)) || (pad && PadHolds(key)));
        }
        foreach (var (key, button) in PadButtons)
        {
            if (key is Key.PadA or Key.PadB or Key.PadStart) input.SetKey(key, pad && IsGamepadButtonDown(0, button));
        }
        // The queue holds every press since the last frame, also one already released again.
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            foreach (var (key, main, alternative) in Keys)
            {
                if (code == (int)main || (alternative != KeyboardKey.Null && code == (int)alternative)) input.TapKey(key);
            }
        }
    }

    /// <summary>The first pad's buttons: A, B and Start as keys of their own, the d-pad as the arrows.</summary>
    private static readonly (Key Key, GamepadButton Button)[] PadButtons =
    [
        (Key.PadA, GamepadButton.RightFaceDown),
        (Key.PadB, GamepadButton.RightFaceRight),
        (Key.PadStart, GamepadButton.MiddleRight),
        (Key.Up, GamepadButton.LeftFaceUp),
        (Key.Down, GamepadButton.LeftFaceDown),
        (Key.Left, GamepadButton.LeftFaceLeft),
        (Key.Right, GamepadButton.LeftFaceRight),
    ];

    private static bool PadHolds(Key key)
    {
        foreach (var (padKey, button) in PadButtons)
        {
            if (padKey == key && IsGamepadButtonDown(0, button)) return true;
        }
        return false;
    }

    /// <summary>Window pixels to game pixels (origin top left), through the letterbox.</summary>
    public static Vector2 ToGame(int x, int y, Rectangle picture, Vector2 screen) =>
        new((x - picture.X) * screen.X / picture.Width, (y - picture.Y) * screen.Y / picture.Height);

    /// <summary>
    /// Zero inside the dead zone, then rescaled so the stick still reaches every length from 0 to 1 outside it
    /// (no jump at the edge), and never longer than 1.
    /// </summary>
    public static Vector2 ApplyDeadZone(Vector2 raw)
    {
        float length = raw.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        float scaled = MathF.Min((length - StickDeadZone) / (1f - StickDeadZone), 1f);
        return raw / length * scaled;
    }
}
