using System.Globalization;

namespace ContentGen;

/// <summary>A colour with straight alpha, each channel 0 to 1.</summary>
public readonly record struct Rgba(double R, double G, double B, double A = 1)
{
    public static readonly Rgba White = new(1, 1, 1);

    /// <summary>From "#RRGGBB", with an optional alpha.</summary>
    public static Rgba Hex(string hex, double alpha = 1)
    {
        int value = int.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Rgba(((value >> 16) & 0xFF) / 255.0, ((value >> 8) & 0xFF) / 255.0, (value & 0xFF) / 255.0, alpha);
    }

    public Rgba WithAlpha(double alpha) => this with { A = alpha };
}
