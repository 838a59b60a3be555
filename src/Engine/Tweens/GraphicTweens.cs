namespace Engine;

/// <summary>Colour fades of interface images and texts, killed when their object is destroyed.</summary>
public static class GraphicTweens
{
    /// <summary>Fades the graphic's colour, alpha included, to <paramref name="end"/> over <paramref name="duration"/> seconds of game time.</summary>
    public static ValueTween<Color> TweenColor(this UiGraphic graphic, Color end, float duration) =>
        graphic.Runtime.Tweens.Add(new ColorTween(graphic.Owner, () => graphic.color, c => graphic.color = c, end, duration));

    /// <summary>Fades the graphic's alpha alone to <paramref name="end"/> (0 to 1).</summary>
    public static ValueTween<float> TweenAlpha(this UiGraphic graphic, float end, float duration) =>
        graphic.Runtime.Tweens.Add(new FloatTween(graphic.Owner, () => graphic.color.A, a => graphic.color = graphic.color.WithAlpha(a), end, duration));
}
