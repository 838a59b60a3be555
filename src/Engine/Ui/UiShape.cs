namespace Engine;

public enum UiShape
{
    Rectangle,
    Rounded,
    Circle,
    Sprite,

    /// <summary>Pointing up, its base along the bottom of the rect.</summary>
    Triangle,

    /// <summary>A square stood on its corner, its corners at the middles of the rect's sides.</summary>
    Diamond,
}
