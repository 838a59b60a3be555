namespace Engine;

/// <summary>
/// Marks a non-public field, or a property with a getter and a setter, that scene files may set and that
/// spawned copies carry over. Public instance fields are scene fields without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute
{
}

/// <summary>Keeps a public field out of scene files and copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSceneFieldAttribute : Attribute
{
}

/// <summary>
/// A scene field that every object made from the files must have set: a link that names an object, or a
/// text that is not empty. The content check refuses a file that leaves it unset.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute
{
}

/// <summary>The smallest and the largest number a scene file may give this field (or each number in it).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class BoundsAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}
