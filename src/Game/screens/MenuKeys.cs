using Engine;

/// <summary>
/// The keys and pad buttons that work a screen without the mouse: Return, Space or A do what a tap does,
/// Esc or B go back, the arrows (or the d-pad, or the stick pushed past half way) move the focus.
/// </summary>
public static class MenuKeys
{
    /// <summary>How far the stick must lean before it counts as a press of an arrow.</summary>
    public const float StickPress = 0.5f;

    public static bool Confirm(InputState input) =>
        input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space) || input.WasKeyPressed(Key.PadA);

    public static bool Back(InputState input) => input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.PadB);

    /// <summary>
    /// The direction an arrow was pressed in this frame (x right, y up), else zero. The stick counts once
    /// each time it leans past <see cref="StickPress"/>: <paramref name="stickWasOut"/> keeps, between
    /// frames, whether it already leaned.
    /// </summary>
    public static System.Numerics.Vector2 Move(InputState input, ref bool stickWasOut)
    {
        var stick = input.Stick;
        bool stickOut = stick.Length() > StickPress;
        bool stickPressed = stickOut && !stickWasOut;
        stickWasOut = stickOut;
        if (input.WasKeyPressed(Key.Up)) return new(0, 1);
        if (input.WasKeyPressed(Key.Down)) return new(0, -1);
        if (input.WasKeyPressed(Key.Left)) return new(-1, 0);
        if (input.WasKeyPressed(Key.Right)) return new(1, 0);
        if (!stickPressed) return default;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new(MathF.Sign(stick.X), 0) : new(0, MathF.Sign(stick.Y));
    }
}
