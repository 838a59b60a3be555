using Engine;

/// <summary>The team colours: a bright body colour and a darker trim for each thief, drop area and cash area.</summary>
public static class TeamPalette
{
    public static Color Main(ColorType color) => color switch
    {
        ColorType.BLUE => Color.FromBytes(61, 125, 240),
        ColorType.YELLOW => Color.FromBytes(245, 196, 49),
        ColorType.PURPLE => Color.FromBytes(155, 93, 229),
        _ => Color.FromBytes(232, 66, 63),
    };

    public static Color Trim(ColorType color) => color switch
    {
        ColorType.BLUE => Color.FromBytes(36, 76, 168),
        ColorType.YELLOW => Color.FromBytes(196, 140, 18),
        ColorType.PURPLE => Color.FromBytes(104, 56, 170),
        _ => Color.FromBytes(160, 38, 40),
    };
}
