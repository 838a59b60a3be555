using System.Reflection;

namespace Engine;

/// <summary>
/// The behaviour types that scene files may name: concrete subclasses of <see cref="Behaviour"/> in the
/// loaded assemblies, by simple name or full name. Nothing else can be instantiated from a file.
/// </summary>
public static class BehaviourTypes
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();

    public static Type? Find(string name)
    {
        lock (ByName)
        {
            ScanNewAssemblies();
            return ByName.TryGetValue(name, out var t) ? t : null;
        }
    }

    private static void ScanNewAssemblies()
    {
        foreach (var t in LoadedTypes.NotYetScanned(Scanned))
        {
            if (t.IsAbstract || !typeof(Behaviour).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
            ByName.TryAdd(t.FullName ?? t.Name, t);
            ByName.TryAdd(t.Name, t);
        }
    }
}
