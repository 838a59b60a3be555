/*
 * Drives a timed effect from one clock: each Update finds the rig if needed, takes a waiting
 * trigger, then poses the lights from ClipTime until the clip runs out. Lamps, tint, spin and size
 * are recomputed from that clock every frame. Parts the rig lacks stay null and are skipped.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The catch effect over a thief: "Play" shows the siren's "Lights" for <see cref="Duration"/> seconds, spinning,
/// flashing its "Red" and "Blue" lamps in turn and tinting its "Glow" to match; then the lights go out.
/// </summary>
public sealed class SirenAnimation : AnimationGraph
{
    public const string PlayTrigger = "Play";
    public const float Duration = 1.5f;
    private const float FlashSeconds = 0.12f;

    private static readonly Color RedGlow = new(1f, 0.15f, 0.15f, 0.35f);
    private static readonly Color BlueGlow = new(0.2f, 0.4f, 1f, 0.35f);

    private bool _rigged;
    private bool _playing;
    private SceneObject? _lights;
    private RigBone? _spin;
    private MeshRenderer? _red, _blue, _glow;

    public SirenAnimation(Animator animator)
        : base(animator)
    {
    }

    public override string CurrentClip => _playing ? "Siren" : "Off";

    public override void Update(float dt)
    {
        // Must come before the trigger check, since the first call hides the lights and would undo
        // a start made in the same frame.
        EnsureRig();
        // A trigger during play restarts the clock from zero.
        if (Animator.ConsumeTrigger(PlayTrigger))
        {
            _playing = true;
            ClipTime = 0f;
            _lights?.SetActive(true);
        }
        if (!_playing) return;
        ClipTime += dt;
        if (ClipTime >= Duration)
        {
            _playing = false;
            _lights?.SetActive(false);
            return;
        }
        // At 0.30 s, 0.30 / 0.12 truncates to 2, which is even, so red is lit; at 0.15 s it gives
        // 1, so blue.
        bool redTurn = (int)(ClipTime / FlashSeconds) % 2 == 0;
        if (_red is not null) _red.Enabled = redTurn;
        if (_blue is not null) _blue.Enabled = !redTurn;
        if (_glow is not null) _glow.color = redTurn ? RedGlow : BlueGlow;
        float pop = Easing.Evaluate(Ease.OutBack, ClipTime / 0.2f);
        float fade = Math.Clamp((Duration - ClipTime) / 0.15f, 0f, 1f);
        // The 0.01 floor keeps the scale above zero as the fade ends.
        _spin?.Pose(Vector3.Zero, new Vector3(0f, ClipTime * 540f, 0f), MathF.Max(pop * fade, 0.01f));
    }

    private void EnsureRig()
    {
        if (_rigged) return;
        _rigged = true;
        var root = Animator.Owner;
        _lights = root.Find("Lights");
        _spin = RigBone.Find(root, "Lights");
        _red = root.Find("Lights/Red")?.GetBehaviour<MeshRenderer>();
        _blue = root.Find("Lights/Blue")?.GetBehaviour<MeshRenderer>();
        _glow = root.Find("Lights/Glow")?.GetBehaviour<MeshRenderer>();
        _lights?.SetActive(false);
    }
}
