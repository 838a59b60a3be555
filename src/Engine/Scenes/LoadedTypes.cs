using System.Reflection;

namespace Engine;

/// <summary>The types of assemblies loaded since a caller last looked, for registries that find types by name.</summary>
internal static class LoadedTypes
{
    // Per base type's assembly, the loaded assemblies already judged: whether they can hold a type derived from it.
    private static readonly Dictionary<(Assembly Home, Assembly Asm), bool> Judged = new();
    private static readonly Dictionary<string, Assembly> ByName = new(StringComparer.Ordinal);
    private static int _named;
    private static int _loads;

    static LoadedTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref _loads);

    /// <summary>
    /// Changes whenever an assembly loads. A registry that read it before its last scan has seen every type
    /// there is while it stays the same, and need not ask the runtime for the assemblies again.
    /// </summary>
    public static int LoadCount => Volatile.Read(ref _loads);

    /// <summary>
    /// Every type that may derive from <paramref name="baseType"/> in each loaded assembly not yet in
    /// <paramref name="scanned"/> (which it then joins); a type that cannot be loaded is skipped. Only the
    /// base type's own assembly and those that reference it, directly or through another loaded one, can
    /// hold such types: the framework's assemblies are not opened, which saves most of a first scene's parse.
    /// </summary>
    public static IEnumerable<Type> NotYetScanned(HashSet<Assembly> scanned, Type baseType)
    {
        var home = baseType.Assembly;
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        foreach (var asm in loaded)
        {
            if (asm.IsDynamic || !scanned.Add(asm)) continue;
            if (!MayExtend(asm, home, loaded)) continue;
            Type?[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var t in types)
            {
                if (t is not null) yield return t;
            }
        }
    }

    private static bool MayExtend(Assembly asm, Assembly home, Assembly[] loaded)
    {
        lock (Judged)
        {
            // Assemblies are only ever added: the names are looked up again only when more have loaded.
            if (_named != loaded.Length)
            {
                foreach (var a in loaded)
                {
                    if (!a.IsDynamic && a.GetName().Name is { } name) ByName.TryAdd(name, a);
                }
                _named = loaded.Length;
            }
            return Judge(asm, home, ByName, new HashSet<Assembly>());
        }
    }

    private static bool Judge(Assembly asm, Assembly home, Dictionary<string, Assembly> byName, HashSet<Assembly> visiting)
    {
        if (asm == home) return true;
        if (Judged.TryGetValue((home, asm), out bool known)) return known;
        if (!visiting.Add(asm)) return false;
        bool result = false;
        foreach (var reference in asm.GetReferencedAssemblies())
        {
            if (reference.Name is not { } name || !byName.TryGetValue(name, out var other)) continue;
            if (Judge(other, home, byName, visiting)) { result = true; break; }
        }
        Judged[(home, asm)] = result;
        return result;
    }
}
