using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

public class SunBoxTests
{
    private static readonly Vector3 ToLight = Vector3.Normalize(new Vector3(-0.4f, 1f, 0.5f));

    public static TheoryData<string, float[], int> Paths => new()
    {
        // a caster's height frame after frame (NaN: somewhere far off to the side), and the fits the sun's box
        // needs after the first: whenever it changes, the still shadows are drawn whole
        { "a jump a little past the level's top", new[] { 1.5f, 2.6f, 3.4f, 2.4f, 1.5f }, 0 },
        { "thrown high for a frame", new[] { 1.5f, 30f, 1.5f }, 2 },
        { "thrown high twice within the hold", new[] { 1.5f, 30f, 1.5f, 1.5f, 31f, 1.5f }, 2 },
        { "carried out beside the level", new[] { 1.5f, float.NaN, 1.5f }, 2 },
        { "stays high", new[] { 1.5f, 30f, 30f }, 1 },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_sun_box_grows_at_once_and_shrinks_only_after_the_hold(string name, float[] heights, int fits)
    {
        var level = Box(new Vector3(-10, -0.2f, -8), new Vector3(10, 2.2f, 8));
        var sun = new SunBox();
        var first = sun.Fit(level, 1, Caster(heights[0]), ToLight);
        var last = first;
        int changes = 0;
        // Each height holds for a few frames, the last one past the hold.
        for (int i = 0; i < heights.Length; i++)
        {
            var caster = Caster(heights[i]);
            int frames = i == heights.Length - 1 ? SunBox.ShrinkFrames + 2 : 5;
            for (int f = 0; f < frames; f++)
            {
                var frustum = sun.Fit(level, 1, caster, ToLight);
                Assert.True(frustum.Holds(caster), $"{name}: frame {f} at step {i} leaves the caster outside the sun's box");
                if (frustum != last) changes++;
                last = frustum;
            }
        }

        Assert.Equal(fits, changes);
        // Back where it started, the box is the one a fresh fit chooses: its texels sit where they sat.
        var settled = new SunBox().Fit(level, 1, Caster(heights[^1]), ToLight);
        Assert.Equal(settled, last);
        if (heights[^1] == heights[0]) Assert.Equal(first, last);
    }

    [Fact]
    public void A_new_level_or_light_is_fitted_afresh_at_once()
    {
        var level = Box(new Vector3(-10, -0.2f, -8), new Vector3(10, 2.2f, 8));
        var sun = new SunBox();
        sun.Fit(level, 1, Caster(30f), ToLight);
        sun.Fit(level, 1, Caster(1.5f), ToLight);

        var smaller = Box(new Vector3(-6, -0.2f, -5), new Vector3(6, 2.2f, 5));
        Assert.Equal(new SunBox().Fit(smaller, 2, Caster(1.5f), ToLight), sun.Fit(smaller, 2, Caster(1.5f), ToLight));
        var evening = Vector3.Normalize(new Vector3(0.9f, 0.3f, 0f));
        Assert.Equal(new SunBox().Fit(smaller, 2, Caster(1.5f), evening), sun.Fit(smaller, 2, Caster(1.5f), evening));
    }

    private static Bounds Caster(float height) =>
        float.IsNaN(height) ? Box(new Vector3(14, 0, 1), new Vector3(15, 1.8f, 2)) : Box(new Vector3(1, height - 1.8f, 1), new Vector3(1.6f, height, 1.6f));

    private static Bounds Box(Vector3 min, Vector3 max)
    {
        var b = Bounds.Empty;
        b.Add(min);
        b.Add(max);
        return b;
    }
}
