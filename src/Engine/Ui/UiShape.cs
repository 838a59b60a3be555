namespace Engine;

public enum UiShape
{
    Rectangle,
    Rounded,
    Circle,
    Sprite,
}
