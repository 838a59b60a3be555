namespace Engine;

/// <summary>An interface element that draws something and may catch the pointer.</summary>
public abstract class UiGraphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>Whether the pointer can land on this element.</summary>
    public bool raycastTarget = true;

    public UiRect? RectOf => Owner.GetBehaviour<UiRect>();
}
