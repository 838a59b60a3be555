namespace Engine;

/// <summary>A resource path that is absolute, leaves the content folder, or names nothing there.</summary>
public sealed class ContentPathException(string path, string reason)
    : Exception($"resource '{SceneFileException.Clean(path, 80)}': {reason}")
{
    public string ResourcePath { get; } = path;
}
