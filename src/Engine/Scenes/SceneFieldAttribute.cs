namespace Engine;

/// <summary>
/// Marks a non-public field that scene files may set and that spawned copies carry over.
/// Public instance fields are scene fields without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute
{
}

/// <summary>Keeps a public field out of scene files and copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSceneFieldAttribute : Attribute
{
}
