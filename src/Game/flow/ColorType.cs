/// <summary>The colour of a thief, its drop area and its cash area. The player is always RED.</summary>
public enum ColorType
{
    RED = 0,
    BLUE = 1,
    YELLOW = 2,
    PURPLE = 3,
}
