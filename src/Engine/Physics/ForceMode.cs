namespace Engine;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next physics step.</summary>
    Force,

    /// <summary>Newton-seconds, applied at once.</summary>
    Impulse,

    /// <summary>Units per second added to the velocity at once, whatever the mass.</summary>
    VelocityChange,
}
