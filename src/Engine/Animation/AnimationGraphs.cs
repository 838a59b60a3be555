namespace Engine;

/// <summary>Finds animation graph types by name among the loaded assemblies, as scenes name them.</summary>
public static class AnimationGraphs
{
    public static AnimationGraph? Create(string name, Animator animator)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var type = NamedTypes.Find(typeof(AnimationGraph), name) ?? throw new InvalidOperationException($"no animation graph named '{name}'");
        return (AnimationGraph)Activator.CreateInstance(type, animator)!;
    }
}
