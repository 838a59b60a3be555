using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Reports the window's mouse, keyboard and first gamepad to the engine's input: the left button is the
/// pointer, in game pixels from the bottom left; the left stick has a dead zone and y up.
/// </summary>
internal static class WindowInput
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

    /// <summary>Reads the devices into <paramref name="input"/>; call after the window's mouse mapping is set.</summary>
    public static void Poll(InputState input, float screenHeight)
    {
        var pointer = RaylibSpace.ScreenToEngine(GetMousePosition(), screenHeight);
        if (IsMouseButtonPressed(MouseButton.Left)) input.PressPointer(pointer);
        else if (IsMouseButtonReleased(MouseButton.Left)) input.ReleasePointer(pointer);
        else input.MovePointer(pointer);

        foreach (var (key, main, alternative) in Keys)
        {
            input.SetKey(key, IsKeyDown(main) || (alternative != KeyboardKey.Null && IsKeyDown(alternative)));
        }

        input.Stick = IsGamepadAvailable(0)
            ? ApplyDeadZone(new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY)))
            : Vector2.Zero;
    }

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
