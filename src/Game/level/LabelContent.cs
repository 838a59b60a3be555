using Engine;

/// <summary>The label above an item: its two texts and the two sprites whose tints say whether it fits.</summary>
public class LabelContent : Behaviour
{
    public WorldText? sizeText;
    public WorldText? valueText;
    [Required] public SpriteRenderer borderSpriteRenderer = null!;
    [Required] public SpriteRenderer contentSpriteRenderer = null!;
}
