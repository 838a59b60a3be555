using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

public class StickDeadZoneTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.15f, 0f, 0f)] // exactly on the edge: still at rest
    [InlineData(0.575f, 0f, 0.5f)] // halfway between the edge and full tilt
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 1f, 1f)] // a square gate's corner is clamped to full length
    public void Dead_zone_then_a_smooth_rescale_to_full_length(float x, float y, float expectedLength)
    {
        var v = WindowInput.ApplyDeadZone(new Vector2(x, y));

        Assert.Equal(expectedLength, v.Length(), 3);
        if (expectedLength > 0f) Assert.True(Vector2.Dot(Vector2.Normalize(v), Vector2.Normalize(new Vector2(x, y))) > 0.9999f, "direction kept");
    }
}
