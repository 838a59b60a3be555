using System.Reflection;

namespace Engine;

/// <summary>The scene expanders of the loaded assemblies, by key.</summary>
public static class SceneExpanders
{
    private static readonly Dictionary<string, ISceneExpander> ByKey = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();

    public static ISceneExpander? Find(string key)
    {
        lock (ByKey)
        {
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic || !Scanned.Add(asm)) continue;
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
                    if (t is null || t.IsAbstract || !typeof(ISceneExpander).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
                    var expander = (ISceneExpander)Activator.CreateInstance(t)!;
                    ByKey.TryAdd(expander.Key, expander);
                }
            }
            return ByKey.TryGetValue(key, out var found) ? found : null;
        }
    }
}
