namespace Engine;

/// <summary>
/// Physics layers by name. A layer is an index 0..31; a mask is a 32-bit set of layers.
/// The names the scenes use are registered here; content may add more.
/// </summary>
public static class PhysicsLayers
{
    private static readonly string?[] Names = new string?[32];

    static PhysicsLayers()
    {
        string[] builtIn = ["Default", "TransparentFX", "Ignore Raycast", "Character", "Water", "UI", "Keeper", "Obstacle", "ItemStolen", "ItemFallen", "Item", "Trigger", "Door", "Floor", "Wall"];
        for (int i = 0; i < builtIn.Length; i++) Names[i] = builtIn[i];
    }

    public const int AllMask = -1;

    /// <summary>The layer index of <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name) return i;
        }
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Gives a free index to a new layer name (or returns the existing one).</summary>
    public static int Register(string name)
    {
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (int i = 0; i < Names.Length; i++)
        {
            if (Names[i] is null)
            {
                Names[i] = name;
                return i;
            }
        }
        throw new InvalidOperationException("all 32 physics layers are in use");
    }
}
