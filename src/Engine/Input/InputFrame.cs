using System.Numerics;

namespace Engine;

/// <summary>
/// Everything <see cref="InputState"/> tells the game in one frame, as plain values: what a replay stores
/// per frame and puts back. Keys are bit masks, bit i for the i-th <see cref="Key"/>.
/// </summary>
public readonly record struct InputFrame(
    Vector2 PointerPosition,
    bool PointerHeld,
    bool PointerPressed,
    bool PointerReleased,
    Vector2 Stick,
    bool WindowFocused,
    uint KeysHeld,
    uint KeysPressed);
