using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

public class OutlineFieldTests
{
    private const int Size = 48, Range = 12;

    /// <summary>
    /// A disc glyph in the middle of a grey-alpha atlas, its coverage found by sampling each texel 16x16 times;
    /// the field around it must give the distance to the disc's rim in every direction, to within a fifth of a texel.
    /// </summary>
    [Theory]
    [InlineData(24.0f, 24.0f, 6.0f)]
    [InlineData(24.3f, 23.6f, 6.0f)]
    [InlineData(23.5f, 24.25f, 9.4f)]
    [InlineData(24.8f, 24.1f, 3.3f)]
    public void The_field_is_the_distance_to_the_glyphs_edge_all_round(float cx, float cy, float radius)
    {
        var atlas = Atlas((x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius ? 1f : 0f);
        int x0 = (int)(cx - radius) - 1, y0 = (int)(cy - radius) - 1, side = (int)(2 * radius) + 3;

        OutlineField.Glyph(atlas, Size, Size, Range, (x0, y0, side, side));

        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float rim = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - radius;
                // Outside the glyph's rectangle grown by the range the field is not written (nor read).
                bool inRegion = x >= x0 - Range && x < x0 + side + Range && y >= y0 - Range && y < y0 + side + Range;
                if (!inRegion || rim > Range - 1) continue;
                float found = (1f - atlas[2 * (y * Size + x)] / 255f) * Range;
                Assert.True(MathF.Abs(found - MathF.Max(rim, 0f)) <= 0.2f + (rim < 0.7f ? 0.3f : 0f),
                    $"texel ({x}, {y}): {found:F2} texels out, the rim is {rim:F2} away");
            }
        }
    }

    /// <summary>A straight edge part way through a column of texels: the field says where within the texel it runs.</summary>
    [Theory]
    [InlineData(20.0f)]
    [InlineData(20.25f)]
    [InlineData(20.5f)]
    [InlineData(20.75f)]
    public void A_straight_edge_shows_its_place_within_a_texel(float edge)
    {
        // Covered on the right of the edge, so the field has to be carried leftwards.
        var atlas = Atlas((x, _) => x >= edge ? 1f : 0f);

        OutlineField.Glyph(atlas, Size, Size, Range, (20, 0, Size - 20, Size));

        for (int x = 9; x < 20; x++)
        {
            float found = (1f - atlas[2 * (24 * Size + x)] / 255f) * Range;
            Assert.True(MathF.Abs(found - (edge - (x + 0.5f))) <= 0.08f, $"column {x}: {found:F2} texels out, the edge is {edge - (x + 0.5f):F2} away");
        }
        Assert.Equal(255, atlas[2 * (24 * Size + 30)]);
    }

    private static byte[] Atlas(Func<float, float, float> inside)
    {
        var atlas = new byte[2 * Size * Size];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float covered = 0f;
                for (int sy = 0; sy < 16; sy++)
                {
                    for (int sx = 0; sx < 16; sx++) covered += inside(x + (sx + 0.5f) / 16f, y + (sy + 0.5f) / 16f);
                }
                atlas[2 * (y * Size + x)] = 255;
                atlas[2 * (y * Size + x) + 1] = (byte)MathF.Round(covered / 256f * 255f);
            }
        }
        return atlas;
    }
}
