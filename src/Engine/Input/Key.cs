namespace Engine;

/// <summary>The keys the game and the engine listen to, and the gamepad's buttons (its d-pad reports as the arrows).</summary>
public enum Key
{
    W,
    A,
    S,
    D,
    Up,
    Down,
    Left,
    Right,
    Space,
    Enter,
    Escape,
    F3,
    F11,
    PadA,
    PadB,
    PadStart,
}
