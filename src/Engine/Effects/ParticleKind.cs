namespace Engine;

/// <summary>The looks a particle effect can have.</summary>
public enum ParticleKind
{
    /// <summary>Soft grey-white puffs that rise, swell and fade.</summary>
    Smoke,

    /// <summary>Bright flakes shot upward that tumble down.</summary>
    Confetti,

    /// <summary>Small bright sparks that burst outward.</summary>
    Sparkle,
}
