/*
 * Samples a punch scale tween frame by frame and checks the shape of its swing. PunchFrom2 runs
 * the tween past its end and returns the offsets from the start, the completion count and the
 * final scale. SignChanges then turns the offsets into a number of crossings, which the tests
 * compare with the vibrato.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Tweens;

public sealed class PunchScaleTests : IDisposable
{
    private const float Start = 2f;
    private const float Punch = 0.25f;

    /// <summary>
    /// At 600 frames a second the 0.5 s punch spans 300 samples, so with vibrato 10 a half swing
    /// gets about 30.
    /// </summary>
    private readonly TweenWorld _world = new(frameSeconds: 1f / 600f);

    public void Dispose() => _world.Dispose();

    /// <summary>Punches (0.25, 0.25, 0.25) from scale 2 for 0.5 s and records the x scale at every frame.</summary>
    private (List<float> Offsets, int Completions, Vector3 Final) PunchFrom2(int vibrato, float elasticity)
    {
        var obj = _world.Create();
        obj.Transform.LocalScale = new Vector3(Start);
        int completions = 0;
        obj.Transform.TweenPunchScale(new Vector3(Punch), 0.5f, vibrato, elasticity).OnComplete(() => completions++);
        var offsets = new List<float>();
        // The 30 frames beyond the end would reveal a second completion or a scale that keeps
        // moving.
        for (int i = 0; i < 330; i++)
        {
            _world.Frames(1);
            offsets.Add(obj.Transform.LocalScale.X - Start);
        }
        return (offsets, completions, obj.Transform.LocalScale);
    }

    private static int SignChanges(List<float> offsets)
    {
        int changes = 0, last = 0;
        foreach (float d in offsets)
        {
            int sign = d > 1e-5f ? 1 : d < -1e-5f ? -1 : 0;
            // Offsets within 1e-5 of zero count as no sign, so rounding near a crossing adds
            // nothing: 0.2, 0, -0.1 is one change.
            if (sign == 0) continue;
            if (last != 0 && sign != last) changes++;
            last = sign;
        }
        return changes;
    }

    [Theory]
    [InlineData(10, 1f)]
    [InlineData(4, 1f)]
    [InlineData(10, 5f)] // the game asks for elasticities above 1: they swing as 1 does
    public void Swings_both_ways_vibrato_half_swings_then_lands_exactly_on_the_start(int vibrato, float elasticity)
    {
        var (offsets, completions, final) = PunchFrom2(vibrato, elasticity);

        Assert.True(offsets.Max() > 0.8f * Punch, $"peak {offsets.Max()}");
        Assert.True(offsets.Min() < -0.6f * Punch, $"trough {offsets.Min()}");
        Assert.All(offsets, d => Assert.InRange(d, -Punch, Punch));
        // Ten half swings of alternating sign have nine crossings between them.
        Assert.Equal(vibrato - 1, SignChanges(offsets));
        Assert.Equal(new Vector3(Start), final);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Without_elasticity_it_only_pushes_outward_and_still_lands_on_the_start()
    {
        var (offsets, completions, final) = PunchFrom2(10, 0f);

        Assert.True(offsets.Max() > 0.8f * Punch);
        Assert.True(offsets.Min() >= 0f, $"went below the start by {-offsets.Min()}");
        Assert.Equal(new Vector3(Start), final);
        Assert.Equal(1, completions);
    }
}
