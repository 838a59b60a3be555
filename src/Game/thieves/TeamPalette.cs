using Engine;

/// <summary>
/// The team colours, the one place they are written: a bright body colour and a darker trim for each thief,
/// drop area and cash area, a pale tint for the cash area's floor, and the see-through drop pad; and the
/// shape each team carries beside its colour, so no team depends on telling red from purple.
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

    /// <summary>The team's shape: circle red, triangle blue, square yellow, diamond purple.</summary>
    public static UiShape Shape(ColorType color) => color switch
    {
        ColorType.BLUE => UiShape.Triangle,
        ColorType.YELLOW => UiShape.Rectangle,
        ColorType.PURPLE => UiShape.Diamond,
        _ => UiShape.Circle,
    };

    /// <summary>
    /// Paints a team badge: each of <paramref name="faces"/> in the team's shape and colour, each of
    /// <paramref name="borders"/> (drawn behind, a little larger) in the team's shape and the colour it has.
    /// </summary>
    public static void PaintBadges(ColorType color, List<SpriteRenderer> faces, List<SpriteRenderer> borders)
    {
        foreach (var face in faces)
        {
            face.shape = Shape(color);
            face.color = Main(color);
        }
        foreach (var border in borders) border.shape = Shape(color);
    }

    public static Color DropPad(ColorType color) => Main(color).WithAlpha(DropPadAlpha / 255f);
}
