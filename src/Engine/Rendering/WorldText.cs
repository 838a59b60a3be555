namespace Engine;

/// <summary>A text label at its object's position in the world, drawn facing the screen.</summary>
public sealed class WorldText : Behaviour
{
    public string text = "";

    /// <summary>Height of the letters in world units.</summary>
    public float size = 0.5f;

    public FontStyle font = FontStyle.Title;
    public Color color = Color.White;
    public Color outlineColor = new(0.24f, 0.16f, 0.35f);
    public float outline = 0.08f;
}
