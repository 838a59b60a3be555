using System.Reflection;

namespace Engine;

/// <summary>The types of assemblies loaded since a caller last looked, for registries that find types by name.</summary>
internal static class LoadedTypes
{
    /// <summary>
    /// Every type that may derive from <paramref name="baseType"/> in each loaded assembly not yet in
    /// <paramref name="scanned"/> (which it then joins); a type that cannot be loaded is skipped. Only the
    /// base type's own assembly and those that reference it, directly or through another loaded one, can
    /// hold such types: the framework's hundreds of assemblies are not opened, which saves a start-up most
    /// of its first scene's parse.
    /// </summary>
    public static IEnumerable<Type> NotYetScanned(HashSet<Assembly> scanned, Type baseType)
    {
        var home = baseType.Assembly;
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        foreach (var asm in loaded)
        {
            if (asm.IsDynamic || !scanned.Add(asm)) continue;
            if (!MayExtend(asm, home, loaded, new HashSet<string>())) continue;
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

    private static bool MayExtend(Assembly asm, Assembly home, Assembly[] loaded, HashSet<string> seen)
    {
        if (asm == home) return true;
        if (asm.GetName().Name is not { } name || !seen.Add(name)) return false;
        foreach (var reference in asm.GetReferencedAssemblies())
        {
            if (reference.Name == home.GetName().Name) return true;
            foreach (var other in loaded)
            {
                if (!other.IsDynamic && other.GetName().Name == reference.Name && MayExtend(other, home, loaded, seen)) return true;
            }
        }
        return false;
    }
}
