namespace Engine;

/// <summary>
/// The physics layers of one content folder, by name: layer i is the i-th name that content/physics.json
/// lists (at most 32), so objects that name no layer are on the first one. Without the file there is one
/// layer, "Default". Read once per runtime and never changed.
/// </summary>
public sealed class LayerNames
{
    /// <summary>The one layer of a content folder without physics.json.</summary>
    public const string Fallback = "Default";

    private readonly string[] _names;

    /// <exception cref="ArgumentException">No names, more than 32, an empty one or one listed twice.</exception>
    public LayerNames(IReadOnlyList<string> names)
    {
        if (names.Count is 0 or > 32) throw new ArgumentException($"a content folder has 1 to 32 physics layers, not {names.Count}", nameof(names));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a physics layer needs a name", nameof(names));
            if (!seen.Add(name)) throw new ArgumentException($"the physics layer '{name}' is listed twice", nameof(names));
        }
        _names = names.ToArray();
    }

    public static LayerNames WithoutFile { get; } = new([Fallback]);

    public int Count => _names.Length;

    /// <summary>The layer index of <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name) => Array.IndexOf(_names, name);

    public string LayerToName(int layer) => layer >= 0 && layer < _names.Length ? _names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
