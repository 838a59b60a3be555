using System.Numerics;

namespace Engine;

/// <summary>
/// A flat sprite in the world: a quad of <see cref="size"/> in the object's local XY plane, facing along
/// its forward, in a shape and colour or with a picture by resource path.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    public Vector2 size = Vector2.One;
    public Color color = Color.White;
    public UiShape shape = UiShape.Rounded;
    public float roundness = 0.5f;
    public string? sprite;

    /// <summary>Drawn after sprites of lower order at the same place.</summary>
    public int sortingOrder;
}
