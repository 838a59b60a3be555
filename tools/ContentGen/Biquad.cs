/*
 * Filters a signal one sample at a time: a factory picks the numerator, Make derives the
 * coefficients, and Process carries the last two inputs and outputs forward. The struct is mutable
 * and a copy takes its own history along, so one signal must run through one variable.
 */
namespace ContentGen;

/// <summary>A second-order filter (the audio cookbook's forms), run sample by sample.</summary>
public struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public static Biquad LowPass(double frequency, double q) => Make(frequency, q, (cos, alpha) => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2));

    public static Biquad HighPass(double frequency, double q) => Make(frequency, q, (cos, alpha) => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2));

    public static Biquad BandPass(double frequency, double q) => Make(frequency, q, (cos, alpha) => (alpha, 0, -alpha));

    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    private static Biquad Make(double frequency, double q, Func<double, double, (double B0, double B1, double B2)> numerator)
    {
        double w = 2 * Math.PI * frequency / Synth.Rate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        var (b0, b1, b2) = numerator(cos, alpha);
        // Dividing by a0 up front makes the leading feedback coefficient 1, so Process needs no
        // division.
        double a0 = 1 + alpha;
        return new Biquad { _b0 = b0 / a0, _b1 = b1 / a0, _b2 = b2 / a0, _a1 = -2 * cos / a0, _a2 = (1 - alpha) / a0 };
    }
}
