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
    /// <summary>Writes the field around one glyph and returns the block of texels written: the glyph's rectangle grown by the range.</summary>
    /// <param name="atlas">The atlas: two bytes a texel, grey then alpha (coverage).</param>
    /// <param name="glyph">The glyph's rectangle in the atlas; nothing of another glyph may lie within <paramref name="range"/> of it.</param>
    public static (int X, int Y, int Width, int Height) Glyph(Span<byte> atlas, int width, int height, int range, (int X, int Y, int Width, int Height) glyph)
    {
        if (atlas.Length < 2 * width * height) throw new ArgumentException("the atlas holds fewer texels than its size says", nameof(atlas));
        int x0 = Math.Max(glyph.X - range, 0), y0 = Math.Max(glyph.Y - range, 0);
        int x1 = Math.Min(glyph.X + glyph.Width + range, width), y1 = Math.Min(glyph.Y + glyph.Height + range, height);
        // An even width keeps the block's rows whole words for the upload, whatever the GL's row alignment. The
        // texel added lies where the field is at its reach for this glyph and for its neighbour alike.
        if ((x1 - x0) % 2 == 1)
        {
            if (x1 < width) x1++;
            else if (x0 > 0) x0--;
        }
        var region = (x0, y0, Math.Max(x1 - x0, 0), Math.Max(y1 - y0, 0));
        fixed (byte* pixels = atlas) Region(pixels, width, region, range);
        return region;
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
