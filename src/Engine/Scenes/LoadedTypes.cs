using System.Reflection;

namespace Engine;

/// <summary>The types of assemblies loaded since a caller last looked, for registries that find types by name.</summary>
internal static class LoadedTypes
{
    /// <summary>
    /// Every type of each loaded assembly not yet in <paramref name="scanned"/> (which it then joins); a type
    /// that cannot be loaded is skipped.
    /// </summary>
    public static IEnumerable<Type> NotYetScanned(HashSet<Assembly> scanned)
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || !scanned.Add(asm)) continue;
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
}
