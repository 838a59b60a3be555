/*
 * Draws the pictures by painting flat shapes from back to front on a new canvas. Each fill blends
 * over what is already there, so the order of calls is the stacking order, and moving a line can
 * hide a part. The switch icons start from Badge, which also hands out its face colour; the off
 * variants end with SlashAcross, which needs that colour to cut its gap. Holes are taken out of a
 * shape before it is filled, because the canvas cannot erase.
 */
using static ContentGen.Shapes;

namespace ContentGen;

/// <summary>The interface icons: round switch badges (teal when on, grey with a red slash when off), a coin and a diamond.</summary>
public static class Icons
{
    /// <summary>
    /// The drawing coordinates are absolute pixels on this grid, with 64 as the middle, so changing
    /// the size alone resizes the canvas but not the art.
    /// </summary>
    public const int Size = 128;

    private static readonly Rgba OnColor = Rgba.Hex("#25B99E");
    private static readonly Rgba OnRim = Rgba.Hex("#1A8F7A");
    private static readonly Rgba OffColor = Rgba.Hex("#8C90A6");
    private static readonly Rgba OffRim = Rgba.Hex("#6B6F86");
    private static readonly Rgba Slash = Rgba.Hex("#E84855");
    private static readonly Rgba Shadow = Rgba.Hex("#1B1230", 0.28);

    public static IReadOnlyList<(string Name, Canvas Picture)> All() =>
    [
        ("icon-vibrate-on", Vibrate(on: true)),
        ("icon-vibrate-off", Vibrate(on: false)),
        ("icon-sound-on", Sound(on: true)),
        ("icon-sound-off", Sound(on: false)),
        ("icon-coin", Coin()),
        ("icon-diamond", Diamond()),
        ("app-icon", AppIcon()),
    ];

    public static Canvas Vibrate(bool on)
    {
        var c = Badge(on, out var face);
        var phone = RoundedBox(64, 62, 17, 28, 6);
        var screen = RoundedBox(64, 58, 11.5, 18.5, 2);
        // Screen and button are holes, so the badge shows through them in whichever colour it has.
        c.Fill(Subtract(Subtract(phone, screen), Circle(64, 83.5, 2.6)), Rgba.White);
        if (on)
        {
            foreach (var r in new[] { 26.0, 35.0 })
            {
                c.Fill(Arc(64, 62, r, 150, 210, 2.8), Rgba.White);
                c.Fill(Arc(64, 62, r, -30, 30, 2.8), Rgba.White);
            }
        }
        else
        {
            SlashAcross(c, face);
        }
        return c;
    }

    public static Canvas Sound(bool on)
    {
        var c = Badge(on, out var face);
        // Box and cone overlap by one pixel (x 44 to 45) so no seam shows; growing their union by
        // 1.5 also rounds the outer corners.
        var speaker = Grow(Union(RoundedBox(39, 62, 6, 11, 0), Polygon((44, 51), (59, 37), (59, 87), (44, 73))), 1.5);
        c.Fill(speaker, Rgba.White);
        if (on)
        {
            c.Fill(Arc(59, 62, 15, -42, 42, 3.2), Rgba.White);
            c.Fill(Arc(59, 62, 27, -42, 42, 3.2), Rgba.White);
        }
        else
        {
            SlashAcross(c, face);
        }
        return c;
    }

    public static Canvas Coin()
    {
        var c = new Canvas(Size, Size);
        c.Fill(Ellipse(64, 112, 40, 8), Shadow, softness: 6);
        c.Fill(Circle(64, 66, 52), Rgba.Hex("#C98512"));          // edge seen below the face
        c.Fill(Circle(64, 60, 52), Rgba.Hex("#E6A623"));
        c.Fill(Circle(64, 60, 45), Rgba.Hex("#FFC93C"));
        c.Fill(Subtract(Circle(64, 60, 40), Circle(64, 60, 37.5)), Rgba.Hex("#EDB02E"));
        c.Fill(Arc(64, 60, 30, 200, 250, 3), Rgba.Hex("#FFE8A3"));  // shine
        // The two bowls join at y 60.5 (50 + 10.5 and 71 - 10.5). The upper one runs backward from
        // -25 over the top and left side to -270, the lower one from -90 down the right side to
        // 155.
        var dollar = Union(
            Arc(64, 50, 10.5, -25, -270, 4.2),
            Arc(64, 71, 10.5, -90, 155, 4.2),
            Line(64, 33, 64, 88, 3.2));
        // The pale copy goes first and 1.5 px lower, so just a thin light edge of it remains under
        // the dark sign.
        c.Fill(Moved(dollar, 0, 1.5), Rgba.Hex("#FFE8A3"));
        c.Fill(dollar, Rgba.Hex("#C27C0E"));
        return c;
    }

    public static Canvas Diamond()
    {
        var c = new Canvas(Size, Size);
        (double, double)[] outline = [(40, 30), (88, 30), (110, 52), (64, 106), (18, 52)];
        c.Fill(Ellipse(64, 114, 34, 6), Shadow, softness: 6);
        c.Fill(Grow(Polygon(outline), 2.5), Rgba.Hex("#1D5C9E"));
        // This base must lie under the facets: two neighbours each cover about half of a pixel on
        // their shared edge, which lets 0.5 * 0.5 = 25% of the colour below through, and that
        // would otherwise be the dark outline.
        c.Fill(Polygon(outline), Rgba.Hex("#4CB8EE"));
        // Crown facets along the top, pavilion facets down to the tip; lighter where the light falls.
        c.Fill(Polygon((18, 52), (40, 30), (41, 52)), Rgba.Hex("#86DDF6"));
        c.Fill(Polygon((40, 30), (64, 52), (41, 52)), Rgba.Hex("#A9E9FA"));
        c.Fill(Polygon((40, 30), (88, 30), (64, 52)), Rgba.Hex("#D2F6FD"));
        c.Fill(Polygon((88, 30), (87, 52), (64, 52)), Rgba.Hex("#9BE3F8"));
        c.Fill(Polygon((88, 30), (110, 52), (87, 52)), Rgba.Hex("#6FCFF2"));
        c.Fill(Polygon((18, 52), (41, 52), (64, 106)), Rgba.Hex("#3FA6E3"));
        c.Fill(Polygon((41, 52), (64, 52), (64, 106)), Rgba.Hex("#5FC3F0"));
        c.Fill(Polygon((64, 52), (87, 52), (64, 106)), Rgba.Hex("#3A98DA"));
        c.Fill(Polygon((87, 52), (110, 52), (64, 106)), Rgba.Hex("#2D7FC7"));
        c.Fill(Star(95, 27, 12, 2.6), Rgba.White);
        c.Fill(Star(32, 44, 6, 1.4), Rgba.White.WithAlpha(0.85));
        return c;
    }

    /// <summary>The window's icon: the red thief's head, beanie and eye mask, on a night-purple tile.</summary>
    public static Canvas AppIcon()
    {
        var c = new Canvas(Size, Size);
        c.Fill(RoundedBox(64, 64, 62, 62, 24), Rgba.Hex("#2A1C4E"));
        c.Fill(RoundedBox(64, 64, 57, 57, 20), Rgba.Hex("#4A3385"));
        c.Fill(Subtract(RoundedBox(64, 64, 57, 57, 20), Circle(64, 150, 110)), Rgba.White.WithAlpha(0.08));   // night sky light
        c.Fill(Star(100, 26, 7, 1.8), Rgba.Hex("#FFE27A"));
        c.Fill(Ellipse(64, 114, 34, 6), Shadow, softness: 6);
        c.Fill(Circle(64, 74, 36), Rgba.Hex("#E9B48A"));                        // face
        // The box starts at y 84 - 24 = 60, so what is left of the circle is the part above that
        // line.
        c.Fill(Subtract(Circle(64, 58, 38), Union(RoundedBox(64, 84, 50, 24, 0), Circle(64, 74, 0))), Rgba.Hex("#D7263D")); // beanie
        c.Fill(RoundedBox(64, 52, 37, 6, 6), Rgba.Hex("#A61B2E"));              // beanie's turned-up edge
        c.Fill(Circle(64, 19, 8), Rgba.Hex("#D7263D"));                         // pom-pom
        var mask = Subtract(RoundedBox(64, 72, 37, 10, 9), Union(Ellipse(50, 72, 8, 5.5), Ellipse(78, 72, 8, 5.5)));
        c.Fill(mask, Rgba.Hex("#1B1230"));
        c.Fill(Circle(51, 72, 3), Rgba.Hex("#1B1230"));                          // eyes looking aside
        c.Fill(Circle(79, 72, 3), Rgba.Hex("#1B1230"));
        c.Fill(Arc(64, 88, 9, 20, 160, 2.2), Rgba.Hex("#8A4B2E"));               // grin
        return c;
    }

    /// <summary>The round badge every switch icon sits on, with a soft shadow and a darker rim.</summary>
    private static Canvas Badge(bool on, out Rgba face)
    {
        var c = new Canvas(Size, Size);
        face = on ? OnColor : OffColor;
        c.Fill(Circle(64, 67, 56), Shadow, softness: 6);
        c.Fill(Circle(64, 62, 57), on ? OnRim : OffRim);
        c.Fill(Circle(64, 62, 53), face);
        // The cut-out circle sits 8 px lower and is 3 px larger, which leaves a crescent 5 px
        // thick at the top (y 13 to 18) and nothing at the bottom.
        c.Fill(Subtract(Circle(64, 62, 49), Circle(64, 70, 52)), Rgba.White.WithAlpha(0.12));   // top light
        return c;
    }

    /// <summary>The "off" mark: a red slash with a gap of the badge colour so it reads against the glyph.</summary>
    private static void SlashAcross(Canvas c, Rgba face)
    {
        // The wide stroke goes first and leaves 8.5 - 5 = 3.5 px of face colour on either side of
        // the red. Its ends reach 42.4 + 8.5 = 50.9 px from the badge's centre, within the face's
        // radius of 53, so the rim stays whole.
        c.Fill(Line(34, 32, 94, 92, 8.5), face);
        c.Fill(Line(34, 32, 94, 92, 5), Slash);
    }
}
