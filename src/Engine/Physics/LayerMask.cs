namespace Engine;

/// <summary>A set of physics layers, as a scene names it: an array of layer names, or the raw 32-bit value.</summary>
public readonly record struct LayerMask(int value)
{
    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    /// <summary>The named layers of the current runtime's content.</summary>
    public static LayerMask Of(params string[] names) => new(PhysicsLayers.GetMask(names));
}
