/*
 * Checks the easing curves as pure functions of progress: their end points, known values between
 * them, and the overshoot of the back curve.
 */
using Engine;

namespace Engine.Tests.Tweens;

public sealed class EasingTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added ease is tested without editing this list.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_runs_from_zero_to_one(Ease ease)
    {
        Assert.InRange(Easing.Evaluate(ease, 0f), -1e-6f, 1e-6f);
        Assert.InRange(Easing.Evaluate(ease, 1f), 1f - 1e-6f, 1f + 1e-6f);
        // Progress outside 0 to 1 is clamped: 7 must give exactly what 1 gives.
        Assert.Equal(Easing.Evaluate(ease, 1f), Easing.Evaluate(ease, 7f));
        Assert.Equal(Easing.Evaluate(ease, 0f), Easing.Evaluate(ease, -3f));
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    // Back-out at t: 1 + (t-1)^2 * (2.70158 (t-1) + 1.70158).
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 0.25f, 0.8174097f)]
    public void Curves_take_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Back_out_overshoots_by_about_a_tenth_and_the_default_ease_is_out_quad()
    {
        float peak = 0f;
        // The peak lies near t = 0.58, where the formula gives about 1.1; steps of 0.001 come
        // close enough for the range below.
        for (int i = 0; i <= 1000; i++) peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 1000f));

        Assert.InRange(peak, 1.099f, 1.101f);
        Assert.Equal(Ease.OutQuad, Easing.DefaultEase);
    }
}
