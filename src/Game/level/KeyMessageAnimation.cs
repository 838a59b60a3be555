using System.Numerics;
using Engine;

/// <summary>The key's message on the screen: hidden until "Play", then it pops in, holds for a moment and shrinks away.</summary>
public sealed class KeyMessageAnimation : AnimationGraph
{
    public const string PlayTrigger = "Play";
    public const float PopSeconds = 0.25f;
    public const float HoldUntil = 1.6f;
    public const float Duration = 1.9f;

    private RigBone? _self;
    private bool _playing;

    public KeyMessageAnimation(Animator animator)
        : base(animator)
    {
    }

    public override string CurrentClip => _playing ? "Message" : "Hidden";

    public override void Update(float dt)
    {
        _self ??= new RigBone(Animator.Transform);
        if (Animator.ConsumeTrigger(PlayTrigger))
        {
            _playing = true;
            ClipTime = 0f;
        }
        if (!_playing)
        {
            _self.Pose(Vector3.Zero, Vector3.Zero, 0f);
            return;
        }
        ClipTime += dt;
        float scale = ClipTime < PopSeconds ? Easing.Evaluate(Ease.OutBack, ClipTime / PopSeconds)
            : ClipTime < HoldUntil ? 1f + 0.04f * MathF.Sin((ClipTime - PopSeconds) * 8f)
            : 1f - Easing.Evaluate(Ease.InBack, (ClipTime - HoldUntil) / (Duration - HoldUntil));
        if (ClipTime >= Duration)
        {
            _playing = false;
            scale = 0f;
        }
        // Only the scale: the key places the message on the screen itself.
        _self.Transform.LocalScale = new Vector3(MathF.Max(scale, 0f));
    }
}
