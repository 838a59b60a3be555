using System.Numerics;
using Engine;

/// <summary>A gentle, endless swell of its own object's scale: for hints that ask to be tapped.</summary>
public sealed class PulseAnimation : AnimationGraph
{
    public const float Period = 1.1f;
    public const float Amount = 0.06f;

    public PulseAnimation(Animator animator)
        : base(animator)
    {
    }

    public override string CurrentClip => "Pulse";

    public override void Update(float dt)
    {
        ClipTime = (ClipTime + dt) % Period;
        float s = 1f + Amount * MathF.Sin(ClipTime / Period * MathF.Tau);
        Animator.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
