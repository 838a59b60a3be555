namespace Engine;

/// <summary>A flat image: a shape in a colour, or a sprite by resource path (such as "Images/icon-vibrate-on").</summary>
public sealed class UiImage : UiGraphic
{
    public UiShape shape = UiShape.Rectangle;

    /// <summary>Resource path of the picture when <see cref="shape"/> is <see cref="UiShape.Sprite"/>.</summary>
    public string? sprite;

    /// <summary>Share of the rect that is drawn, from the left, 0 to 1.</summary>
    public float fillAmount = 1f;

    /// <summary>Corner roundness for <see cref="UiShape.Rounded"/>, 0 to 1 (1 makes a pill).</summary>
    public float roundness = 0.5f;
}
