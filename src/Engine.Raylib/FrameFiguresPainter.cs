using System.Numerics;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// The debug overlay's panel of figures: frame time, frames per second and the scene's draw calls, a bar
/// of the passes' times against the 60 fps budget, and a legend for every colour the overlay uses (the
/// passes and the collider and floor-grid wires). Its texts are remade four times a second.
/// </summary>
internal sealed class FrameFiguresPainter(TextPainter text)
{
    private const float BudgetMs = 1000f / 60f;
    private const double RefreshSeconds = 0.25;
    private const float Left = 12f, Top = 150f, Width = 300f, Line = 22f, Pixels = 18f;

    private static readonly string[] PassNames = ["gather", "shadow", "world", "labels", "interface", "present"];

    /// <summary>Colour of each pass, in <see cref="FramePass"/> order.</summary>
    private static readonly RlColor[] PassColors =
    [
        new(170, 170, 170, 255), new(150, 110, 230, 255), new(90, 200, 110, 255),
        new(240, 210, 70, 255), new(80, 160, 240, 255), new(245, 140, 60, 255),
    ];

    private static readonly (string Name, RlColor Color)[] WireColors =
    [
        ("solid collider", RaylibSpace.ToRaylib(PhysicsWorld.SolidColor)),
        ("trigger", RaylibSpace.ToRaylib(PhysicsWorld.TriggerColor)),
        ("blocked floor cell", new RlColor(255, 77, 77, 200)),
    ];

    // The texts are written into kept buffers, each drawn as its own label: a refresh allocates nothing.
    private readonly PanelLine[] _passLines = Lines(PassTimer.PassCount);
    private readonly PanelLine _headline = new();
    private double _refreshedAt = double.NegativeInfinity;

    public void Draw(double now, float frameMs, int drawCalls, ReadOnlySpan<float> passMs)
    {
        if (now - _refreshedAt >= RefreshSeconds || _headline.Length == 0)
        {
            _refreshedAt = now;
            // "frame 16.7 ms  60 fps  35 draws", then "world 11.00 ms" per pass.
            _headline.Clear().Add("frame ").Add(frameMs, "F1").Add(" ms  ").Add(1000f / MathF.Max(frameMs, 0.01f), "F0").Add(" fps  ").Add(drawCalls).Add(" draws");
            for (int i = 0; i < _passLines.Length; i++) _passLines[i].Clear().Add(PassNames[i]).Add(" ").Add(passMs[i], "F2").Add(" ms");
        }

        int rows = 2 + _passLines.Length + WireColors.Length;
        DrawRectangleRounded(new Raylib_cs.Rectangle(Left - 6, Top - 6, Width + 12, rows * Line + 24), 0.08f, 6, new RlColor(0, 0, 0, 160));
        float y = Top;
        Label(_headline, _headline.Text, Left, y, RlColor.White);
        y += Line;

        // The passes side by side against the frame budget; the white tick is 16.7 ms.
        float x = Left, scale = Width / (2f * BudgetMs);
        for (int i = 0; i < passMs.Length; i++)
        {
            float w = MathF.Min(passMs[i] * scale, Left + Width - x);
            if (w > 0f) DrawRectangleRec(new Raylib_cs.Rectangle(x, y + 4, w, Line - 8), PassColors[i]);
            x += MathF.Max(w, 0f);
        }
        DrawRectangleRec(new Raylib_cs.Rectangle(Left + BudgetMs * scale - 1, y, 2, Line), RlColor.White);
        y += Line + 4;

        for (int i = 0; i < _passLines.Length; i++, y += Line)
        {
            Swatch(PassColors[i], y);
            Label(_passLines[i], _passLines[i].Text, Left + 22, y, RlColor.White);
        }
        foreach (var (name, color) in WireColors)
        {
            Swatch(color, y);
            Label(name, name, Left + 22, y, RlColor.White);
            y += Line;
        }
    }

    private static void Swatch(RlColor color, float y) => DrawRectangleRec(new Raylib_cs.Rectangle(Left, y + 4, 14, 14), color);

    private void Label(object owner, ReadOnlySpan<char> s, float x, float y, RlColor color)
    {
        text.Draw(owner, s, FontStyle.Body, Pixels, TextAlign.Left, new Raylib_cs.Rectangle(x, y, Width, Line), color, new RlColor(0, 0, 0, 200), 1f);
        // The panel's swatches and bars come next, drawn by raylib's own program.
        text.Finish();
    }

    private static PanelLine[] Lines(int n)
    {
        var lines = new PanelLine[n];
        for (int i = 0; i < n; i++) lines[i] = new PanelLine();
        return lines;
    }

    /// <summary>
    /// A line of the panel, written in place piece by piece: each number formats itself straight into the line
    /// (an interpolated string would box them, and the line would be a new string besides).
    /// </summary>
    private sealed class PanelLine
    {
        private readonly char[] _chars = new char[96];

        public int Length { get; private set; }

        public ReadOnlySpan<char> Text => _chars.AsSpan(0, Length);

        public PanelLine Clear()
        {
            Length = 0;
            return this;
        }

        public PanelLine Add(ReadOnlySpan<char> text)
        {
            int n = Math.Min(text.Length, _chars.Length - Length);
            text[..n].CopyTo(_chars.AsSpan(Length));
            Length += n;
            return this;
        }

        public PanelLine Add(float value, string format)
        {
            if (value.TryFormat(_chars.AsSpan(Length), out int n, format)) Length += n;
            return this;
        }

        public PanelLine Add(int value)
        {
            if (value.TryFormat(_chars.AsSpan(Length), out int n)) Length += n;
            return this;
        }
    }
}
