/*
 * Compares colours for the render tests by their largest channel difference, ignoring alpha, and
 * fails with both colours in hex.
 */
namespace Engine.Raylib.Tests;

internal static class Pixels
{
    /// <summary>Largest difference of the colour channels, in steps of 1/255.</summary>
    public static int Distance(Color a, Color b) =>
        (int)MathF.Round(255f * MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B))));

    /// <summary>
    /// Plain average of the channels, not weighted for the eye.
    /// </summary>
    public static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    public static void Near(Color expected, Color actual, int tolerance, string where) =>
        Assert.True(Distance(expected, actual) <= tolerance, $"{where}: expected {expected.ToHex()}, got {actual.ToHex()}");
}
