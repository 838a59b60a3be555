using System.Numerics;

namespace Engine.Raylib.Tests;

/// <summary>Records, each frame, whether the pointer went down in it.</summary>
public sealed class PointerProbe : Behaviour
{
    public List<bool> Pressed { get; } = new();
    public Vector2 PressedAt { get; private set; }

    protected override void OnUpdate()
    {
        Pressed.Add(Runtime.Input.PointerPressed);
        if (Runtime.Input.PointerPressed) PressedAt = Runtime.Input.PointerPosition;
    }
}
