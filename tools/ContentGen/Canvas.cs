namespace ContentGen;

/// <summary>A transparent picture that shapes are painted onto, one over the other, with smooth edges.</summary>
public sealed class Canvas
{
    // Premultiplied red, green, blue and alpha per pixel.
    private readonly double[] _pixels;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new double[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints where the distance is below zero; <paramref name="softness"/> widens the edge (for shadows).</summary>
    public void Fill(Func<double, double, double> shape, Rgba color, double softness = 1)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                double d = shape(x + 0.5, y + 0.5);
                double coverage = Math.Clamp(0.5 - d / softness, 0, 1);
                if (coverage <= 0) continue;
                double a = color.A * coverage;
                int i = (y * Width + x) * 4;
                _pixels[i] = color.R * a + _pixels[i] * (1 - a);
                _pixels[i + 1] = color.G * a + _pixels[i + 1] * (1 - a);
                _pixels[i + 2] = color.B * a + _pixels[i + 2] * (1 - a);
                _pixels[i + 3] = a + _pixels[i + 3] * (1 - a);
            }
        }
    }

    /// <summary>Straight-alpha bytes, as PNG stores them.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_pixels.Length];
        for (int i = 0; i < _pixels.Length; i += 4)
        {
            double a = _pixels[i + 3];
            bytes[i + 3] = ToByte(a);
            if (a <= 0) continue;
            bytes[i] = ToByte(_pixels[i] / a);
            bytes[i + 1] = ToByte(_pixels[i + 1] / a);
            bytes[i + 2] = ToByte(_pixels[i + 2] / a);
        }
        return bytes;
    }

    private static byte ToByte(double v) => (byte)Math.Round(Math.Clamp(v, 0, 1) * 255);
}
