using Engine;

/// <summary>
/// The team colours, the one place they are written: a bright body colour and a darker trim for each thief,
/// drop area and cash area, a pale tint for the cash area's floor, and the see-through drop pad.
/// </summary>
public static class TeamPalette
{
    /// <summary>How much of the floor a drop pad hides.</summary>
    public const byte DropPadAlpha = 179;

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

    public static Color Light(ColorType color) => color switch
    {
        ColorType.BLUE => Color.FromBytes(159, 189, 245),
        ColorType.YELLOW => Color.FromBytes(250, 225, 152),
        ColorType.PURPLE => Color.FromBytes(205, 174, 242),
        _ => Color.FromBytes(242, 160, 158),
    };

    public static Color DropPad(ColorType color) => Main(color).WithAlpha(DropPadAlpha / 255f);
}
