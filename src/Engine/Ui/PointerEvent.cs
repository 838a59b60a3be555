using System.Numerics;

namespace Engine;

/// <summary>Where the pointer is, and how far it moved since the last event, in screen pixels.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition);
