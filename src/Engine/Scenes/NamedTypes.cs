namespace Engine;

/// <summary>Concrete types of the loaded assemblies found by simple name below a base type, as texts in scene files name them.</summary>
public static class NamedTypes
{
    private static readonly Dictionary<(Type, string), Type?> Cache = new();

    public static Type? Find(Type baseType, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (Cache)
        {
            if (Cache.TryGetValue((baseType, name), out var type)) return type;
            type = null;
            foreach (var t in LoadedTypes.NotYetScanned(new HashSet<System.Reflection.Assembly>(), baseType))
            {
                if (t.Name == name && !t.IsAbstract && baseType.IsAssignableFrom(t)) { type = t; break; }
            }
            // Only a hit is kept: an assembly loaded later may still bring the type.
            if (type is not null) Cache[(baseType, name)] = type;
            return type;
        }
    }
}

/// <summary>A text field that names a concrete type derived from <see cref="BaseType"/>; a file naming no such type is refused.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NamesTypeAttribute(Type baseType) : Attribute
{
    public Type BaseType { get; } = baseType;
}
