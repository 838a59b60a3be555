using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>A copy of a drawn frame: pixels in rows from the top, as in the PNG a screenshot writes.</summary>
public sealed class FrameCapture
{
    private readonly RlColor[] _pixels;

    internal FrameCapture(int width, int height, RlColor[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel <paramref name="x"/> from the left and <paramref name="yFromTop"/> from the top.</summary>
    public Color PixelAt(int x, int yFromTop)
    {
        var c = _pixels[yFromTop * Width + x];
        return Color.FromBytes(c.R, c.G, c.B, c.A);
    }

    /// <summary>The pixel under an engine screen point (pixels from the bottom left).</summary>
    public Color PixelAtScreenPoint(float x, float y)
    {
        var p = RaylibSpace.ScreenToRaylib(new System.Numerics.Vector2(x, y), Height);
        return PixelAt(Math.Clamp((int)MathF.Floor(p.X), 0, Width - 1), Math.Clamp((int)MathF.Floor(p.Y), 0, Height - 1));
    }
}
