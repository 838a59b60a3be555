/*
 * Builds one sound in a buffer of fixed length that the methods change in place. Note, Glide and
 * Noise add to what is there, so voices can overlap. Echo and Room work on the whole buffer and
 * reach only what was mixed in before them; Master belongs last, as it sets the final level and
 * fades. Whatever runs past the end is cut off, so the length must leave room for the tail.
 */
namespace ContentGen;

/// <summary>Mixes notes, glides and noise into a mono buffer, adds room and echo, and masters it.</summary>
public sealed class Synth
{
    public const int Rate = 44100;

    // Partials above this are left out: they would fold back as noise.
    private const double HighestPartial = 16000;

    /// <summary>
    /// Noise calls draw from this one seeded sequence in turn, so a sound repeats from run to run,
    /// but reordering those calls changes it.
    /// </summary>
    private readonly Random _random;

    public Synth(double seconds, int seed)
    {
        Samples = new double[(int)(seconds * Rate)];
        _random = new Random(seed);
    }

    public double[] Samples { get; }

    public double Seconds => Samples.Length / (double)Rate;

    /// <summary>
    /// Note 69 is 440 Hz and 12 steps double the pitch: 83 gives 440 * 2^(14/12), about 988 Hz.
    /// </summary>
    public static double Midi(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>A note with a soft attack, an exponential decay and a fade at its end, so it never clicks.</summary>
    public void Note(double start, double frequency, double length, double level, Timbre timbre, double decay, double attack = 0.006, double vibrato = 0)
    {
        double release = Math.Min(0.06, length * 0.4);
        int from = (int)(start * Rate);
        // Trims the note to the buffer. A start beyond the end makes the count negative and the
        // loop is skipped; a negative start would index outside the array.
        int count = Math.Min((int)(length * Rate), Samples.Length - from);
        foreach (var (ratio, partialLevel, decayScale) in timbre.Partials)
        {
            double f = frequency * ratio;
            if (f > HighestPartial) continue;
            double phase = 0;
            for (int i = 0; i < count; i++)
            {
                double t = i / (double)Rate;
                double wobble = vibrato > 0 ? 1 + vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.25) : 1;
                // Phase is summed step by step rather than computed from t, so the wobble bends
                // the pitch without making the wave jump.
                phase += 2 * Math.PI * f * wobble / Rate;
                double env = Envelope(t, length, attack, release) * Math.Exp(-decay * decayScale * t);
                Samples[from + i] += level * partialLevel * env * Math.Sin(phase);
            }
        }
    }

    /// <summary>A tone sliding exponentially from one pitch to another.</summary>
    public void Glide(double start, double fromFrequency, double toFrequency, double length, double level, Timbre timbre, double decay)
    {
        int from = (int)(start * Rate);
        int count = Math.Min((int)(length * Rate), Samples.Length - from);
        foreach (var (ratio, partialLevel, decayScale) in timbre.Partials)
        {
            double phase = 0;
            for (int i = 0; i < count; i++)
            {
                double t = i / (double)Rate;
                // Equal times give equal pitch ratios: from 330 to 880 Hz the halfway point is
                // about 539, not 605. Both frequencies must be above zero.
                double f = fromFrequency * Math.Pow(toFrequency / fromFrequency, t / length) * ratio;
                if (f > HighestPartial) break;
                phase += 2 * Math.PI * f / Rate;
                double env = Envelope(t, length, 0.004, Math.Min(0.05, length * 0.4)) * Math.Exp(-decay * decayScale * t);
                Samples[from + i] += level * partialLevel * env * Math.Sin(phase);
            }
        }
    }

    /// <summary>Filtered noise under an envelope that rises for <paramref name="rise"/> seconds and then decays.</summary>
    public void Noise(double start, double length, double level, Biquad filter, double rise, double decay)
    {
        int from = (int)(start * Rate);
        int count = Math.Min((int)(length * Rate), Samples.Length - from);
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)Rate;
            double shape = t < rise ? Math.Sin(0.5 * Math.PI * t / rise) : Math.Exp(-decay * (t - rise));
            double env = shape * Envelope(t, length, 0.001, Math.Min(0.03, length * 0.4));
            // The filter arrives by value, so its history builds up in this call's own copy. The
            // random value is spread from 0..1 to -1..1.
            Samples[from + i] += level * env * filter.Process(_random.NextDouble() * 2 - 1);
        }
    }

    /// <summary>Repeats of the whole buffer, each <paramref name="delay"/> later and <paramref name="feedback"/> softer.</summary>
    public void Echo(double delay, double feedback)
    {
        int d = (int)(delay * Rate);
        // Going forward in place reads samples that already hold echoes, which is what makes the
        // repeats go on: feedback 0.25 gives 0.25, then 0.0625, and so on.
        for (int i = d; i < Samples.Length; i++) Samples[i] += feedback * Samples[i - d];
    }

    /// <summary>A small room: four parallel combs and two all-passes, mixed under the dry sound.</summary>
    public void Room(double mix, double size = 1)
    {
        double[] combDelays = [0.0297, 0.0371, 0.0411, 0.0437];
        var wet = new double[Samples.Length];
        foreach (var seconds in combDelays)
        {
            int d = (int)(seconds * size * Rate);
            var line = new double[Samples.Length];
            // Each comb feeds back on itself at its own delay, so the four trains of echoes rarely
            // coincide. Size stretches these delays but not those of the all-passes below.
            for (int i = 0; i < Samples.Length; i++) line[i] = Samples[i] + (i >= d ? 0.72 * line[i - d] : 0);
            for (int i = 0; i < Samples.Length; i++) wet[i] += line[i] / combDelays.Length;
        }
        foreach (var seconds in new[] { 0.005, 0.0017 })
        {
            int d = (int)(seconds * Rate);
            var output = new double[wet.Length];
            for (int i = 0; i < wet.Length; i++)
            {
                double delayedIn = i >= d ? wet[i - d] : 0, delayedOut = i >= d ? output[i - d] : 0;
                // Mixes past input and past output so that echoes are smeared in time while the
                // balance of frequencies is kept; the second pass works on the first one's output.
                output[i] = -0.7 * wet[i] + delayedIn + 0.7 * delayedOut;
            }
            wet = output;
        }
        for (int i = 0; i < Samples.Length; i++) Samples[i] = (1 - mix) * Samples[i] + mix * wet[i];
    }

    /// <summary>Removes any offset, scales the loudest sample to <paramref name="peakDecibels"/> and fades both ends.</summary>
    public void Master(double peakDecibels = -6, double fadeIn = 0.002, double fadeOut = 0.04)
    {
        var dc = Biquad.HighPass(25, 0.707);
        for (int i = 0; i < Samples.Length; i++) Samples[i] = dc.Process(Samples[i]);
        int inCount = (int)(fadeIn * Rate), outCount = (int)(fadeOut * Rate);
        // Both fades start at a factor of 0 on the outermost sample. The buffer must be at least
        // as long as each fade, or the index runs out of range.
        for (int i = 0; i < inCount; i++) Samples[i] *= i / (double)inCount;
        for (int i = 0; i < outCount; i++) Samples[^(i + 1)] *= i / (double)outCount;
        // The peak is measured after filtering and fading, since both can change it; the default
        // of -6 dB puts it at about 0.501. A silent buffer returns early to avoid dividing by
        // zero.
        double peak = 0;
        foreach (var s in Samples) peak = Math.Max(peak, Math.Abs(s));
        if (peak == 0) return;
        double gain = Math.Pow(10, peakDecibels / 20) / peak;
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= gain;
    }

    private static double Envelope(double t, double length, double attack, double release)
    {
        double a = t < attack ? Math.Sin(0.5 * Math.PI * t / attack) : 1;
        double left = length - t;
        double r = left < release ? Math.Sin(0.5 * Math.PI * Math.Max(0, left) / release) : 1;
        // Squaring the sines flattens the curve at both ends of a ramp, so it joins silence and
        // full level without a kink; halfway through the attack the factor is 0.5.
        return a * a * r * r;
    }
}
