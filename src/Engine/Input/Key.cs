namespace Engine;

/// <summary>The keys the game and the engine listen to.</summary>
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
}
