namespace ContentGen;

/// <summary>A tone colour: partials as (frequency ratio, loudness, how much faster than the note they fade).</summary>
public sealed record Timbre((double Ratio, double Level, double DecayScale)[] Partials)
{
    /// <summary>Struck metal: inharmonic upper partials that die away quickly.</summary>
    public static readonly Timbre Bell = new([(1, 1, 1), (2, 0.45, 1.7), (3, 0.22, 2.4), (4.17, 0.12, 3.2), (5.43, 0.06, 4.5)]);

    /// <summary>A rounded square wave: odd harmonics, gently rolled off.</summary>
    public static readonly Timbre SoftSquare = new([(1, 1, 1), (3, 0.22, 1.3), (5, 0.08, 1.6), (7, 0.03, 2)]);

    /// <summary>A mellow triangle-like tone for melodies.</summary>
    public static readonly Timbre Mellow = new([(1, 1, 1), (2, 0.25, 1.4), (3, 0.11, 1.8), (5, 0.03, 2.5)]);

    /// <summary>Struck wood: a strong fundamental and short bright partials.</summary>
    public static readonly Timbre Wood = new([(1, 1, 1), (2.76, 0.35, 3), (5.4, 0.12, 6)]);

    public static readonly Timbre Sine = new([(1, 1, 1)]);
}
