namespace Engine;

/// <summary>
/// Layer names looked up in the current runtime's <see cref="Runtime.LayerNames"/> (its content's
/// physics.json), for code that has no runtime at hand. A layer is an index 0..31; a mask is a 32-bit set of layers.
/// </summary>
public static class PhysicsLayers
{
    public const int AllMask = -1;

    /// <inheritdoc cref="LayerNames.NameToLayer"/>
    public static int NameToLayer(string name) => Runtime.RequireCurrent().LayerNames.NameToLayer(name);

    public static string LayerToName(int layer) => Runtime.RequireCurrent().LayerNames.LayerToName(layer);

    /// <inheritdoc cref="LayerNames.GetMask"/>
    public static int GetMask(params string[] names) => Runtime.RequireCurrent().LayerNames.GetMask(names);
}
