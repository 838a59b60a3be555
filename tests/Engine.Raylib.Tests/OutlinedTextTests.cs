using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

/// <summary>
/// Outlined text: fill and outline drawn from one quad per glyph each, at every size the fonts are baked for and
/// between; and by copies around the text while a new bake's outline field is still being written.
/// </summary>
public class OutlinedTextTests
{
    private static readonly Color Background = Color.FromBytes(30, 30, 40);
    private static readonly Color Fill = Color.FromBytes(255, 255, 255);
    private static readonly Color Edge = Color.FromBytes(20, 60, 255);

    /// <summary>
    /// Sizes below the smallest bake, between bakes, on one and above the largest, with the outline field and
    /// before it. The outline reaches its width past the glyph, and a glyph's outline never covers its
    /// neighbour's fill.
    /// </summary>
    [DisplayTheory]
    [InlineData(FontStyle.Title, 14f, true)]
    [InlineData(FontStyle.Title, 30f, true)]
    [InlineData(FontStyle.Title, 48f, true)]
    [InlineData(FontStyle.Title, 64f, true)]
    [InlineData(FontStyle.Title, 100f, true)]
    [InlineData(FontStyle.Title, 150f, true)]
    [InlineData(FontStyle.Body, 22f, true)]
    [InlineData(FontStyle.Body, 60f, true)]
    [InlineData(FontStyle.Title, 30f, false)]
    [InlineData(FontStyle.Title, 100f, false)]
    [InlineData(FontStyle.Body, 22f, false)]
    public void The_outline_is_as_wide_as_asked_and_leaves_the_fill_whole(FontStyle style, float size, bool field)
    {
        using var scene = new TestScene();
        scene.AddCamera(new Vector3(0, 5, -5), Vector3.Zero, Background);
        var canvas = scene.AddCanvas();
        var text = scene.AddUi<UiText>(canvas, 20, 300, 500, 300);
        text.text = "HIH";
        text.font = style;
        text.fontSize = size;
        text.color = Fill;
        text.outlineColor = Edge;
        text.outline = 0f;
        scene.Host.Fonts.HoldFields = !field;
        var plain = scene.Render();
        if (field) scene.Host.Fonts.AwaitFields();
        float width = size * 0.1f;
        text.outline = width;
        var outlined = scene.Render();
        Assert.Equal(field, scene.Host.Fonts.Get(style, size).Range > 0);

        int plainFill = Count(plain, Fill), outlinedFill = Count(outlined, Fill);
        Assert.True(plainFill > size * 4, $"{plainFill} fill pixels without outline");
        Assert.True(outlinedFill >= plainFill * 0.97f, $"{outlinedFill} fill pixels with the outline, {plainFill} without");

        // Along the row with the most fill (the bars of the H's), from the left: outline, then the first stem.
        int row = Enumerable.Range(0, plain.Height).MaxBy(y => Enumerable.Range(0, plain.Width).Count(x => Nearest(plain.PixelAt(x, y)) == Fill));
        int stem = Enumerable.Range(0, outlined.Width).First(x => Nearest(outlined.PixelAt(x, row)) == Fill);
        int edge = 0;
        for (int x = stem - 1; x >= 0 && Nearest(outlined.PixelAt(x, row)) == Edge; x--) edge++;
        Assert.True(MathF.Abs(edge - width) <= 1.5f, $"{edge} outline pixels left of the stem in row {row}, asked for {width:F1}");
        Assert.Equal(Background, Nearest(outlined.PixelAt(stem - edge - 3, row)));
    }

    /// <summary>A text that changes to glyphs not drawn before shows them outlined at once, and nothing of the old text.</summary>
    [DisplayFact]
    public void A_changed_text_shows_its_new_glyphs_outlined()
    {
        using var scene = new TestScene();
        scene.AddCamera(new Vector3(0, 5, -5), Vector3.Zero, Background);
        var canvas = scene.AddCanvas();
        var text = scene.AddUi<UiText>(canvas, 20, 300, 500, 300);
        text.text = "1";
        text.fontSize = 100;
        text.color = Fill;
        text.outlineColor = Edge;
        text.outline = 3;
        scene.Render();
        scene.Host.Fonts.AwaitFields();
        var one = scene.Render();
        text.text = "0";
        var zero = scene.Render();

        // The 0's hole: open in the 0, and inside nothing of the 1 was there to begin with, so its middle column
        // holds fill, outline, background (the hole), outline, fill from the top.
        int column = 270, row = 960 - 450;
        Assert.Equal(Fill, Nearest(one.PixelAt(column, row)));
        Assert.Equal(Background, Nearest(zero.PixelAt(column, row)));
        var runs = new List<Color>();
        for (int y = 0; y < zero.Height; y++)
        {
            var c = Nearest(zero.PixelAt(column, y));
            if (runs.Count == 0 || runs[^1] != c) runs.Add(c);
        }
        Assert.Equal([Background, Edge, Fill, Edge, Background, Edge, Fill, Edge, Background], runs);
    }

    /// <summary>More texts than the outline program holds slots for at once: every text keeps its own outline, colour and width.</summary>
    [DisplayFact]
    public void Every_text_of_a_crowded_frame_keeps_its_own_outline()
    {
        using var scene = new TestScene();
        scene.AddCamera(new Vector3(0, 5, -5), Vector3.Zero, Background);
        var canvas = scene.AddCanvas();
        const int columns = 9, rows = 16, cell = 60;
        var colors = new Color[columns * rows];
        float Width(int i) => 2 + 2 * (i % 3);
        for (int i = 0; i < colors.Length; i++)
        {
            colors[i] = Color.FromBytes((byte)(40 + i % 12 * 18), (byte)(40 + i / 12 * 16), 120);
            var text = scene.AddUi<UiText>(canvas, i % columns * cell, i / columns * cell, cell, cell);
            text.text = "8";
            text.fontSize = 36;
            text.color = Fill;
            text.outlineColor = colors[i];
            text.outline = Width(i);
        }
        scene.Render();
        scene.Host.Fonts.AwaitFields();

        var frame = scene.Render();

        var own = new int[colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            int cellX = i % columns * cell, cellTop = 960 - (i / columns + 1) * cell;
            for (int y = cellTop; y < cellTop + cell; y++)
            {
                for (int x = cellX; x < cellX + cell; x++)
                {
                    if (Pixels.Distance(frame.PixelAt(x, y), colors[i]) <= 3) own[i]++;
                }
            }
        }
        // Texts of one width cover about as much outline as each other, and clearly less or more than the others.
        var typical = Enumerable.Range(0, 3).Select(w => own.Where((_, i) => i % 3 == w).Order().ElementAt(colors.Length / 6)).ToArray();
        Assert.True(typical[0] > 20 && typical[0] < typical[1] && typical[1] < typical[2], $"outline pixels by width: {string.Join(", ", typical)}");
        for (int i = 0; i < colors.Length; i++)
        {
            int nearest = Enumerable.Range(0, 3).MinBy(w => Math.Abs(own[i] - typical[w]));
            Assert.True(nearest == i % 3, $"text {i}, outline {Width(i)}: {own[i]} pixels of its outline colour {colors[i].ToHex()} (typical: {string.Join(", ", typical)})");
        }
    }

    /// <summary>Text and shapes in the interface cover each other in the order the interface gives them.</summary>
    [DisplayFact]
    public void Text_and_shapes_draw_in_the_interfaces_order()
    {
        var green = Color.FromBytes(40, 220, 90);
        using var scene = new TestScene();
        scene.AddCamera(new Vector3(0, 5, -5), Vector3.Zero, Background);
        var canvas = scene.AddCanvas();
        var under = scene.AddUi<UiImage>(canvas, 20, 400, 250, 200);
        under.color = green;
        var text = scene.AddUi<UiText>(canvas, 20, 400, 500, 200);
        text.text = "HH";
        text.fontSize = 150;
        text.color = Fill;
        text.outlineColor = Edge;
        text.outline = 6;
        var over = scene.AddUi<UiImage>(canvas, 270, 400, 250, 200);
        over.color = green;
        scene.Render();
        scene.Host.Fonts.AwaitFields();

        var frame = scene.Render();

        int Covered(int x0, int x1, Color c) =>
            Enumerable.Range(960 - 600, 200).Sum(y => Enumerable.Range(x0, x1 - x0).Count(x => Pixels.Distance(frame.PixelAt(x, y), c) <= 8));
        Assert.True(Covered(20, 270, Fill) > 2000, "the text over the first shape");
        Assert.True(Covered(20, 270, Edge) > 300, "its outline over the first shape");
        Assert.Equal(0, Covered(270, 520, Fill) + Covered(270, 520, Edge));
    }

    private static int Count(FrameCapture frame, Color color)
    {
        int n = 0;
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                if (Nearest(frame.PixelAt(x, y)) == color) n++;
            }
        }
        return n;
    }

    private static Color Nearest(Color c)
    {
        int fill = Pixels.Distance(c, Fill), edge = Pixels.Distance(c, Edge), background = Pixels.Distance(c, Background);
        return fill <= edge && fill <= background ? Fill : edge <= background ? Edge : Background;
    }
}
