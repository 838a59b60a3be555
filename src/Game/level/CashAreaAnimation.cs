/*
 * Update drives the whole effect: it looks up the bones on its first call, takes the trigger, then
 * poses pad and label from one clock, ClipTime. A new trigger restarts that clock mid-play. The
 * last step lands exactly on Duration before the play ends, so the final tint stays.
 */
using System.Numerics;
using Engine;

/// <summary>
/// A cash area's loss: "Play" shakes its "Pad" and "Label" with a dying wobble and dulls the pad's colour,
/// which stays dull.
/// </summary>
public sealed class CashAreaAnimation : AnimationGraph
{
    public const string PlayTrigger = "Play";
    public const float Duration = 0.8f;

    private static readonly Color Dull = new(0.55f, 0.55f, 0.58f);

    private bool _rigged;
    private bool _playing;
    private RigBone? _pad, _label;
    private MeshRenderer? _padRenderer;
    private Color _padColor;

    public CashAreaAnimation(Animator animator)
        : base(animator)
    {
    }

    public override string CurrentClip => _playing ? "Lose" : "Idle";

    public override void Update(float dt)
    {
        EnsureRig();
        if (Animator.ConsumeTrigger(PlayTrigger))
        {
            _playing = true;
            ClipTime = 0f;
        }
        if (!_playing) return;
        ClipTime = MathF.Min(ClipTime + dt, Duration);
        float u = ClipTime / Duration;
        // The factor 1 - u shrinks the swing to zero by the end: at 0.4 s its reach is 0.09, half
        // of 0.18.
        float shake = MathF.Sin(ClipTime * 45f) * 0.18f * (1f - u);
        _pad?.Pose(new Vector3(shake, 0f, 0f), Vector3.Zero);
        _label?.Pose(new Vector3(-shake, -0.25f * u, 0f), new Vector3(0f, 0f, shake * 40f));
        if (_padRenderer is not null) _padRenderer.color = Color.Lerp(_padColor, Dull, u * 0.7f);
        if (ClipTime >= Duration) _playing = false;
    }

    private void EnsureRig()
    {
        if (_rigged) return;
        _rigged = true;
        var root = Animator.Owner;
        _pad = RigBone.Find(root, "Pad");
        _label = RigBone.Find(root, "Label");
        _padRenderer = root.Find("Pad")?.GetBehaviour<MeshRenderer>();
        // Read once, before the first tint, so a repeated play blends from this colour and not
        // from a dulled one.
        if (_padRenderer is not null) _padColor = _padRenderer.color;
    }
}
