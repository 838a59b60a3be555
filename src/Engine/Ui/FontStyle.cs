namespace Engine;

/// <summary>The two faces of the game: chunky titles and numbers, rounded body text.</summary>
public enum FontStyle
{
    Title,
    Body,
}
