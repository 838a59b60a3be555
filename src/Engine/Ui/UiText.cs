namespace Engine;

/// <summary>A text label on the interface.</summary>
public sealed class UiText : UiGraphic
{
    public string text = "";
    public float fontSize = 36f;
    public FontStyle font = FontStyle.Title;
    public TextAlign align = TextAlign.Center;
    public Color outlineColor = new(0.24f, 0.16f, 0.35f);

    /// <summary>Outline thickness in points; 0 draws none.</summary>
    public float outline = 2f;

    public UiText() => raycastTarget = false;
}
