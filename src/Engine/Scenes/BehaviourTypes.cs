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
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!Scanned.Add(asm) || asm.IsDynamic) continue;
            if (asm != typeof(Behaviour).Assembly && !References(asm)) continue;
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
                if (t is null || t.IsAbstract || !typeof(Behaviour).IsAssignableFrom(t)) continue;
                if (t.GetConstructor(Type.EmptyTypes) is null) continue;
                ByName.TryAdd(t.FullName ?? t.Name, t);
                ByName.TryAdd(t.Name, t);
            }
        }
    }

    private static bool References(Assembly asm)
    {
        var engine = typeof(Behaviour).Assembly.GetName().Name;
        foreach (var r in asm.GetReferencedAssemblies())
        {
            if (r.Name == engine) return true;
        }
        return false;
    }
}
