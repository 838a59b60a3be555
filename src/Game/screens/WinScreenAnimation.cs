using System.Numerics;
using Engine;

/// <summary>
/// The win screen's cheer: "Winning" pops its "Title" in and then lets it breathe, and swells the "Glow"
/// behind it in slow pulses, for as long as the screen is shown.
/// </summary>
public sealed class WinScreenAnimation : AnimationGraph
{
    public const string WinningTrigger = "Winning";

    private bool _rigged;
    private bool _playing;
    private RigBone? _title, _glow, _reward;

    public WinScreenAnimation(Animator animator)
        : base(animator)
    {
    }

    public override string CurrentClip => _playing ? "Winning" : "Idle";

    public override void Update(float dt)
    {
        EnsureRig();
        if (Animator.ConsumeTrigger(WinningTrigger))
        {
            _playing = true;
            ClipTime = 0f;
        }
        if (!_playing) return;
        ClipTime += dt;
        float t = ClipTime;
        float pop = Easing.Evaluate(Ease.OutBack, t / 0.45f);
        float breathe = t < 0.45f ? 0f : 0.04f * MathF.Sin((t - 0.45f) * 4f);
        _title?.Pose(Vector3.Zero, Vector3.Zero, pop + breathe);
        _glow?.Pose(Vector3.Zero, Vector3.Zero, Easing.Evaluate(Ease.OutCubic, t / 0.6f) * (1f + 0.08f * MathF.Sin(t * 2.5f)));
        _reward?.Pose(Vector3.Zero, Vector3.Zero, Easing.Evaluate(Ease.OutBack, (t - 0.25f) / 0.4f));
    }

    private void EnsureRig()
    {
        if (_rigged) return;
        _rigged = true;
        var root = Animator.Owner;
        _title = RigBone.Find(root, "Title");
        _glow = RigBone.Find(root, "Glow");
        _reward = RigBone.Find(root, "Reward");
    }
}
