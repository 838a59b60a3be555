/*
 * Finds the expander for a top-level key of a scene file, creating one shared instance of each
 * concrete expander type with a parameterless constructor.
 */
using System.Reflection;

namespace Engine;

/// <summary>The scene expanders of the loaded assemblies, by key.</summary>
public static class SceneExpanders
{
    private static readonly Dictionary<string, ISceneExpander> ByKey = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();
    private static int _scannedAtLoad = -1;

    public static ISceneExpander? Find(string key)
    {
        lock (ByKey)
        {
            int loads = LoadedTypes.LoadCount;
            // The types are scanned again only when the load count has moved, so a lookup is
            // otherwise one dictionary read under the lock.
            if (loads != _scannedAtLoad)
            {
                _scannedAtLoad = loads;
                foreach (var t in LoadedTypes.NotYetScanned(Scanned, typeof(ISceneExpander)))
                {
                    if (t.IsAbstract || !typeof(ISceneExpander).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
                    var expander = (ISceneExpander)Activator.CreateInstance(t)!;
                    // When two expanders claim one key, the first found stays.
                    ByKey.TryAdd(expander.Key, expander);
                }
            }
            return ByKey.TryGetValue(key, out var found) ? found : null;
        }
    }
}
