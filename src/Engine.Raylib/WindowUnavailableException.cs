namespace Engine.RaylibBackend;

/// <summary>The display named in the environment takes no GL window (unreachable, or without GLX).</summary>
public sealed class WindowUnavailableException(string message) : InvalidOperationException(message);
