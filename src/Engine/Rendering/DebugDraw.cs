namespace Engine;

/// <summary>
/// Sources of the debug overlay (colliders, triggers, the walkable grid). A window host asks them for
/// shapes only while the overlay is shown, so they cost nothing otherwise.
/// </summary>
public sealed class DebugDraw
{
    private readonly List<Action<List<DebugShape>>> _sources = new();

    public bool Visible { get; set; }

    public void AddSource(Action<List<DebugShape>> source) => _sources.Add(source);

    public void Collect(List<DebugShape> into)
    {
        foreach (var s in _sources) s(into);
    }
}
