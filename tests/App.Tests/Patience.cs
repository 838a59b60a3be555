namespace App.Tests;

/// <summary>
/// How long a test waits for the game before calling it stuck. Every wait ends as soon as its condition holds,
/// so a long limit costs a passing run nothing; it only spares a slow, loaded machine (software GL under a
/// busy X server runs a window many times slower than an idle one) a false failure. HB_TEST_PATIENCE
/// multiplies the limits further (or shortens them, below 1).
/// </summary>
internal static class Patience
{
    private const double DefaultFactor = 4;

    public static double Factor { get; } =
        double.TryParse(Environment.GetEnvironmentVariable("HB_TEST_PATIENCE"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) && f > 0
            ? f * DefaultFactor
            : DefaultFactor;

    /// <summary><paramref name="idle"/>, what the wait takes at most on an idle machine, stretched for a loaded one.</summary>
    public static TimeSpan Of(TimeSpan idle) => idle * Factor;
}
