using System.Reflection;

namespace Engine;

/// <summary>Finds animation graph types by name among the loaded assemblies, as scenes name them.</summary>
public static class AnimationGraphs
{
    private static readonly Dictionary<string, Type?> Cache = new(StringComparer.Ordinal);

    public static AnimationGraph? Create(string name, Animator animator)
    {
        if (string.IsNullOrEmpty(name)) return null;
        Type? type;
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out type))
            {
                type = AppDomain.CurrentDomain.GetAssemblies()
                    .Where(a => !a.IsDynamic)
                    .SelectMany(SafeTypes)
                    .FirstOrDefault(t => t.Name == name && typeof(AnimationGraph).IsAssignableFrom(t) && !t.IsAbstract);
                Cache[name] = type;
            }
        }
        if (type is null) throw new InvalidOperationException($"no animation graph named '{name}'");
        return (AnimationGraph)Activator.CreateInstance(type, animator)!;
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
