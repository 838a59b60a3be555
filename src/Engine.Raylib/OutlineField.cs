using System.Runtime.CompilerServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Writes, into the grey channel of a grey-alpha font atlas, how far each texel around a glyph lies outside its
/// edge (the edge being where coverage crosses one half): 255 on and inside the edge, falling to 0 at
/// <c>range</c> texels out. A shader then draws a glyph's outline of any width up to the range from one quad,
/// instead of drawing the glyph again at offsets around it.
/// </summary>
internal static unsafe class OutlineField
{
    /// <param name="atlas">The atlas: two bytes a texel, grey then alpha (coverage); grey is overwritten around each glyph.</param>
    /// <param name="glyphs">Each glyph's rectangle in the atlas; the field spreads <paramref name="range"/> texels around it, where no other glyph may be.</param>
    public static void Write(Span<byte> atlas, int width, int height, int range, ReadOnlySpan<(int X, int Y, int Width, int Height)> glyphs)
    {
        if (atlas.Length < 2 * width * height) throw new ArgumentException("the atlas holds fewer texels than its size says", nameof(atlas));
        var regions = new (int X, int Y, int Width, int Height)[glyphs.Length];
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            int x0 = Math.Max(g.X - range, 0), y0 = Math.Max(g.Y - range, 0);
            int x1 = Math.Min(g.X + g.Width + range, width), y1 = Math.Min(g.Y + g.Height + range, height);
            regions[i] = (x0, y0, Math.Max(x1 - x0, 0), Math.Max(y1 - y0, 0));
        }
        fixed (byte* pixels = atlas)
        {
            nint at = (nint)pixels;
            // Glyphs are apart: each one's field is its own work.
            Parallel.For(0, regions.Length, i => Region((byte*)at, width, regions[i], range));
        }
    }

    /// <summary>
    /// Finds each texel's nearest covered texel by sweeping it on from neighbours ("dead reckoning"), judged by the
    /// distance to the edge through it: r + 0.5 - c for a texel of coverage c at distance r, which places the edge
    /// within the texel, so steps of less than a texel show.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Region(byte* atlas, int stride, (int X, int Y, int Width, int Height) region, int range)
    {
        int w = region.Width, h = region.Height, n = w * h;
        if (n == 0) return;
        var coverage = new float[n];
        var distance = new float[n];
        var sx = new short[n];
        var sy = new short[n];
        for (int y = 0; y < h; y++)
        {
            byte* row = atlas + 2 * ((region.Y + y) * stride + region.X);
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                float c = row[2 * x + 1] / 255f;
                coverage[i] = c;
                sx[i] = (short)x;
                sy[i] = (short)y;
                distance[i] = c > 0f ? 0.5f - c : float.MaxValue;
                if (c <= 0f) sx[i] = -1;
            }
        }

        void Take(int i, int x, int y, int j)
        {
            int qx = sx[j];
            if (qx < 0) return;
            int qy = sy[j];
            float dx = x - qx, dy = y - qy;
            float d = MathF.Sqrt(dx * dx + dy * dy) + 0.5f - coverage[qy * w + qx];
            if (d < distance[i])
            {
                distance[i] = d;
                sx[i] = (short)qx;
                sy[i] = (short)qy;
            }
        }

        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (x > 0) Take(i, x, y, i - 1);
                if (y > 0)
                {
                    if (x > 0) Take(i, x, y, i - w - 1);
                    Take(i, x, y, i - w);
                    if (x < w - 1) Take(i, x, y, i - w + 1);
                }
            }
            for (int x = w - 2; x >= 0; x--) Take(y * w + x, x, y, y * w + x + 1);
        }
        for (int y = h - 1; y >= 0; y--)
        {
            for (int x = w - 1; x >= 0; x--)
            {
                int i = y * w + x;
                if (x < w - 1) Take(i, x, y, i + 1);
                if (y < h - 1)
                {
                    if (x > 0) Take(i, x, y, i + w - 1);
                    Take(i, x, y, i + w);
                    if (x < w - 1) Take(i, x, y, i + w + 1);
                }
            }
            for (int x = 1; x < w; x++) Take(y * w + x, x, y, y * w + x - 1);
        }

        for (int y = 0; y < h; y++)
        {
            byte* row = atlas + 2 * ((region.Y + y) * stride + region.X);
            for (int x = 0; x < w; x++)
            {
                float d = Math.Clamp(distance[y * w + x], 0f, range);
                row[2 * x] = (byte)MathF.Round(255f * (1f - d / range));
            }
        }
    }
}
