namespace Engine;

/// <summary>The root of a screen's interface: its rect is the whole screen; higher sort orders draw on top.</summary>
public sealed class UiCanvas : Behaviour
{
    public int sortOrder;
}
