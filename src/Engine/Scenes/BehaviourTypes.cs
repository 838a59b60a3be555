using System.Reflection;

namespace Engine;

/// <summary>
/// The behaviour types that scene files may name: concrete subclasses of <see cref="Behaviour"/> in the
/// loaded assemblies, by simple name or full name. Nothing else can be instantiated from a file. A simple
/// name that two types share names neither: the file must use a full name.
/// </summary>
public static class BehaviourTypes
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> Shared = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();
    private static int _scannedAtLoad = -1;

    /// <summary>The type of <paramref name="name"/>, or, when two or more types share that simple name, their full names.</summary>
    public static (Type? Type, string? Rivals) Lookup(string name)
    {
        lock (ByName)
        {
            ScanNewAssemblies();
            if (Shared.TryGetValue(name, out var rivals)) return (null, string.Join(", ", rivals.Select(t => t.FullName ?? t.Name)));
            return (ByName.GetValueOrDefault(name), null);
        }
    }

    private static void ScanNewAssemblies()
    {
        // A scene names hundreds of behaviours; the assemblies change only when one loads.
        int loads = LoadedTypes.LoadCount;
        if (loads == _scannedAtLoad) return;
        _scannedAtLoad = loads;
        foreach (var t in LoadedTypes.NotYetScanned(Scanned, typeof(Behaviour)))
        {
            if (t.IsAbstract || !typeof(Behaviour).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
            if (t.FullName is { } full && full != t.Name) ByName.TryAdd(full, t);
            if (Shared.TryGetValue(t.Name, out var rivals))
            {
                rivals.Add(t);
            }
            else if (ByName.TryGetValue(t.Name, out var first) && first != t)
            {
                ByName.Remove(t.Name);
                Shared[t.Name] = [first, t];
            }
            else
            {
                ByName.TryAdd(t.Name, t);
            }
        }
    }
}
