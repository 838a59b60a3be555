using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws outlined text blocks in a raylib rectangle: wrapped between words to its width, each line aligned,
/// the block centred vertically. Glyphs go through the outline program, fill and outline in one quad each, and
/// stay batched until <see cref="Finish"/>.
/// </summary>
internal sealed unsafe class TextPainter
{
    /// <summary>Texts kept encoded at once; past this the cache starts over (texts that change every frame).</summary>
    private const int CacheLimit = 512;

    /// <summary>Labels whose encodings are kept at once.</summary>
    private const int OwnedLimit = 2048;

    /// <summary>Longest line copied to the stack for raylib's zero-terminated strings.</summary>
    private const int StackLine = 512;

    private static readonly Vector2[] Ring8 = Ring(8);
    private static readonly Vector2[] Ring16 = Ring(16);

    private readonly FontSet _fonts;
    private readonly OutlineShader _shader;
    private readonly Dictionary<string, Utf8Text> _cache = new();
    private readonly Dictionary<object, KeptText> _owned = new(ReferenceEqualityComparer.Instance);
    private readonly Func<byte[], int, int, float> _measure;
    private Font _font;
    private float _pixels, _spacing;

    public TextPainter(FontSet fonts, OutlineShader shader)
    {
        _fonts = fonts;
        _shader = shader;
        _measure = MeasureRun;
    }

    /// <summary>Letter spacing as a share of the size: the chunky title face likes a little air.</summary>
    public static float Spacing(FontStyle style, float pixels) => style == FontStyle.Title ? pixels * 0.02f : 0f;

    /// <param name="area">Raylib rectangle (origin top left); a zero-size one centres unwrapped text on its corner.</param>
    /// <param name="visible">Where drawing shows, if not everywhere: lines wholly outside it are skipped.</param>
    public void Draw(string text, FontStyle style, float pixels, TextAlign align, Rectangle area, RlColor fill, RlColor edge, float outline,
        Rectangle? visible = null)
    {
        if (string.IsNullOrEmpty(text) || pixels < 1f) return;
        Draw(Encoded(text), style, pixels, align, area, fill, edge, outline, visible);
    }

    /// <summary>
    /// Draws the text of a label that keeps its own encoding (<paramref name="owner"/>: the behaviour or panel line
    /// that shows it): a text that changes is encoded again in place, so a counting label allocates nothing.
    /// </summary>
    public void Draw(object owner, ReadOnlySpan<char> text, FontStyle style, float pixels, TextAlign align, Rectangle area, RlColor fill, RlColor edge,
        float outline, Rectangle? visible = null)
    {
        if (text.IsEmpty || pixels < 1f) return;
        Draw(OwnedText(owner, text, null), style, pixels, align, area, fill, edge, outline, visible);
    }

    /// <inheritdoc cref="Draw(object, ReadOnlySpan{char}, FontStyle, float, TextAlign, Rectangle, RlColor, RlColor, float, Rectangle?)"/>
    public void Draw(object owner, string text, FontStyle style, float pixels, TextAlign align, Rectangle area, RlColor fill, RlColor edge,
        float outline, Rectangle? visible = null)
    {
        if (string.IsNullOrEmpty(text) || pixels < 1f) return;
        Draw(OwnedText(owner, text, text), style, pixels, align, area, fill, edge, outline, visible);
    }

    /// <summary>Draws what has been batched through the outline program, and turns it off: call before drawing anything else.</summary>
    public void Finish() => _shader.End();

    private void Draw(Utf8Text encoded, FontStyle style, float pixels, TextAlign align, Rectangle area, RlColor fill, RlColor edge, float outline,
        Rectangle? visible)
    {
        var bake = _fonts.Get(style, pixels);
        _font = bake.Font;
        _pixels = pixels;
        _spacing = Spacing(style, pixels);
        // The outline reaches past the glyphs: leave it room inside the rect.
        encoded.Layout(_font.Texture.Id, pixels, _spacing, area.Width > 0f ? area.Width - 2f * outline : 0f, _measure);

        float lineHeight = pixels * 1.05f;
        float top = area.Y + (area.Height - lineHeight * encoded.LineCount) / 2f;
        bool outlined = outline > 0f && edge.A > 0;
        float scale = pixels / _font.BaseSize;
        int outlineSlot = -1;
        Span<byte> line = stackalloc byte[StackLine + 1];
        for (int i = 0; i < encoded.LineCount; i++)
        {
            int length = Math.Min(encoded.LineLength(i), StackLine);
            if (length == 0) continue;
            encoded.Bytes.AsSpan(encoded.LineStart(i), length).CopyTo(line);
            line[length] = 0;
            fixed (byte* bytes = line)
            {
                var s = (sbyte*)bytes;
                float width = MeasureTextEx(_font, s, pixels, _spacing).X;
                float x = align switch
                {
                    TextAlign.Left => area.X + outline,
                    TextAlign.Right => area.X + area.Width - outline - width,
                    _ => area.X + (area.Width - width) / 2f,
                };
                var at = new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight));
                // Glyphs and outline stay within a line's box grown by a size and the outline.
                if (visible is { } v && (at.X + width + pixels + outline < v.X || at.X - pixels - outline > v.X + v.Width
                    || at.Y + lineHeight + pixels + outline < v.Y || at.Y - pixels - outline > v.Y + v.Height)) continue;
                if (bake.Range == 0)
                {
                    // No outline field (the built-in font, or a bake's still on its way): outline by copies around the text.
                    _shader.End();
                    if (outlined)
                    {
                        foreach (var d in outline > 2.5f ? Ring16 : Ring8) DrawTextEx(_font, s, at + d * outline, pixels, _spacing, edge);
                    }
                    DrawTextEx(_font, s, at, pixels, _spacing, fill);
                    continue;
                }
                _shader.Begin();
                // The whole line's outline goes under its fill: a glyph's outline must not cover its neighbour.
                if (outlined)
                {
                    if (outlineSlot < 0) outlineSlot = _shader.OutlineSlot(outline, scale, bake.Range);
                    // Room around each glyph for the outline and a pixel of its smoothing (in atlas texels), a texel inside
                    // the bake's so that filtering never reads past it.
                    DrawGlyphs(line[..length], at, scale, MathF.Min(bake.Range - 1, (outline + 1f) / scale + 1f), outlineSlot, edge);
                }
                DrawGlyphs(line[..length], at, scale, 1f, OutlineShader.FillSlot, fill);
            }
        }
    }

    /// <summary>
    /// Lays one line's glyphs out as raylib's DrawTextEx would, each as one quad grown by <paramref name="room"/> texels,
    /// in <paramref name="color"/>: the fill's, or the outline's.
    /// </summary>
    private void DrawGlyphs(ReadOnlySpan<byte> text, Vector2 at, float scale, float room, int slot, RlColor color)
    {
        var font = _font;
        float atlasWidth = font.Texture.Width, atlasHeight = font.Texture.Height;
        // Room in raylib's batch for the line's quads, drawing what it holds first if need be (as DrawTextEx does per glyph).
        Rlgl.CheckRenderBatchLimit(4 * Math.Min(text.Length, StackLine));
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float offset = 0f;
        while (!text.IsEmpty)
        {
            System.Text.Rune.DecodeFromUtf8(text, out var rune, out int used);
            text = text[Math.Max(used, 1)..];
            int index = GlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (rune.Value != ' ')
            {
                float u0 = (rec.X - room) / atlasWidth, u1 = (rec.X + rec.Width + room) / atlasWidth;
                float v0 = (rec.Y - room) / atlasHeight, v1 = (rec.Y + rec.Height + room) / atlasHeight;
                float x0 = at.X + offset + (glyph.OffsetX - room) * scale, x1 = x0 + (rec.Width + 2f * room) * scale;
                float y0 = at.Y + (glyph.OffsetY - room) * scale, y1 = y0 + (rec.Height + 2f * room) * scale;
                // Corners in raylib's order: top left, bottom left, bottom right, top right.
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex3f(x0, y0, slot);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex3f(x0, y1, slot);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex3f(x1, y1, slot);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex3f(x1, y0, slot);
            }
            offset += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + _spacing;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The glyph raylib would draw for <paramref name="codepoint"/>: its own, else the question mark's, else the first.</summary>
    private static int GlyphIndex(Font font, int codepoint)
    {
        // Glyphs come in the order the set asked for them: printable ASCII first.
        if (codepoint is >= 32 and < 127 && codepoint - 32 < font.GlyphCount && font.Glyphs[codepoint - 32].Value == codepoint) return codepoint - 32;
        int fallback = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int value = font.Glyphs[i].Value;
            if (value == codepoint) return i;
            if (value == '?') fallback = i;
        }
        return fallback;
    }

    private float MeasureRun(byte[] bytes, int start, int length)
    {
        length = Math.Min(length, StackLine);
        Span<byte> run = stackalloc byte[length + 1];
        bytes.AsSpan(start, length).CopyTo(run);
        run[length] = 0;
        fixed (byte* p = run) return MeasureTextEx(_font, (sbyte*)p, _pixels, _spacing).X;
    }

    /// <summary>The owner's kept encoding, made to hold <paramref name="text"/> (<paramref name="asString"/>: the same text as a string, when it is one).</summary>
    private Utf8Text OwnedText(object owner, ReadOnlySpan<char> text, string? asString)
    {
        if (!_owned.TryGetValue(owner, out var kept))
        {
            if (_owned.Count >= OwnedLimit) ForgetGoneOwners();
            kept = new KeptText();
            _owned[owner] = kept;
        }
        else if (asString is not null && ReferenceEquals(kept.Last, asString))
        {
            return kept.Encoded;
        }
        kept.Last = asString;
        if (kept.Chars.AsSpan(0, kept.Length).SequenceEqual(text)) return kept.Encoded;
        if (kept.Chars.Length < text.Length) kept.Chars = new char[Math.Max(text.Length, kept.Chars.Length * 2)];
        text.CopyTo(kept.Chars);
        kept.Length = text.Length;
        kept.Encoded.Set(text);
        return kept.Encoded;
    }

    // Labels of an unloaded scene leave their entries behind; they go when the table fills, then all if it is still full.
    private void ForgetGoneOwners()
    {
        foreach (var owner in _owned.Keys)
        {
            if (owner is Behaviour { Owner.IsDestroyed: true }) _owned.Remove(owner);
        }
        if (_owned.Count >= OwnedLimit) _owned.Clear();
    }

    private sealed class KeptText
    {
        public string? Last;
        public char[] Chars = new char[32];
        public int Length;
        public readonly Utf8Text Encoded = Utf8Text.WithRoom(64);
    }

    private Utf8Text Encoded(string text)
    {
        if (_cache.TryGetValue(text, out var encoded)) return encoded;
        if (_cache.Count >= CacheLimit) _cache.Clear();
        encoded = Utf8Text.Encode(text);
        _cache[text] = encoded;
        return encoded;
    }

    private static Vector2[] Ring(int n)
    {
        var ring = new Vector2[n];
        for (int i = 0; i < n; i++) ring[i] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n));
        return ring;
    }
}
