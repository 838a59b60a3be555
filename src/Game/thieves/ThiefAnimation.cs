using System.Numerics;
using Engine;

/// <summary>
/// The thief's clips, posed on its rig (Body, Body/Hips with LegL and LegR, Body/Hips/Torso with Face, ArmL
/// and ArmR): idle and run blended by "Velocity" (legs and arms swing, the body bobs and leans); "Fall", a
/// trip, a fall on the face and a getting up that raises "OnFall" as the body hits the floor and "OnEndFall"
/// at its end, always running its full length; "Winning", a cheering hop toward the camera, looped.
/// Bones the rig lacks are skipped, so a bare object still gets the events.
/// </summary>
public sealed class ThiefAnimation : AnimationGraph
{
    public const string VelocityParameter = "Velocity";
    public const string FallTrigger = "Fall";
    public const string WinningTrigger = "Winning";
    public const string OnFallEvent = "OnFall";
    public const string OnEndFallEvent = "OnEndFall";

    /// <summary>Seconds from the trip to standing again.</summary>
    public const float FallDuration = 1.2f;

    /// <summary>Seconds into the fall at which the loot leaves the thief.</summary>
    public const float FallEventTime = 0.3f;

    private const float StepsPerSecond = 2.6f;
    private const float HopSeconds = 0.7f;

    private bool _rigged;
    private RigBone? _body, _hips, _legL, _legR, _torso, _face, _armL, _armR;
    private ThiefClip _clip = ThiefClip.Locomotion;
    private float _blend;
    private float _stride;
    private float _breath;

    public ThiefAnimation(Animator animator)
        : base(animator)
    {
    }

    public override string CurrentClip => _clip switch
    {
        ThiefClip.Fall => "Fall",
        ThiefClip.Winning => "Winning",
        _ => _blend > 0.05f ? "Run" : "Idle",
    };

    /// <summary>The run's share of the pose, 0 standing to 1 running, eased toward "Velocity".</summary>
    public float RunBlend => _blend;

    public override void Update(float dt)
    {
        EnsureRig();
        // A second "Fall" while falling is spent without a restart: each fall throws the loot once.
        if (Animator.ConsumeTrigger(FallTrigger))
        {
            if (_clip != ThiefClip.Fall) Start(ThiefClip.Fall);
        }
        else if (_clip != ThiefClip.Fall && Animator.ConsumeTrigger(WinningTrigger))
        {
            Start(ThiefClip.Winning);
        }

        float target = Math.Clamp(Animator.GetFloat(VelocityParameter), 0f, 1f);
        _blend = MoveTowards(_blend, target, dt * (target > _blend ? 6f : 10f));
        _breath += dt * MathF.Tau * 0.5f;
        _stride += dt * MathF.Tau * StepsPerSecond * MathF.Max(_blend, 0.35f);

        switch (_clip)
        {
            case ThiefClip.Fall:
                AdvanceFall(dt);
                break;
            case ThiefClip.Winning:
                ClipTime += dt;
                PoseWinning(ClipTime);
                break;
            default:
                ClipTime += dt;
                PoseLocomotion();
                break;
        }
    }

    private void Start(ThiefClip clip)
    {
        _clip = clip;
        ClipTime = 0f;
    }

    private void AdvanceFall(float dt)
    {
        float before = ClipTime;
        ClipTime = before + MathF.Max(dt, 0f);
        if (before < FallEventTime && ClipTime >= FallEventTime) Animator.RaiseEvent(OnFallEvent);
        if (ClipTime >= FallDuration)
        {
            Start(ThiefClip.Locomotion);
            PoseLocomotion();
            Animator.RaiseEvent(OnEndFallEvent);
            return;
        }
        PoseFall(ClipTime);
    }

    private void PoseLocomotion()
    {
        float b = _blend;
        float swing = MathF.Sin(_stride);
        float breathe = MathF.Sin(_breath);
        _body?.Pose(new Vector3(0f, MathF.Abs(swing) * 0.09f * b + breathe * 0.008f * (1f - b), 0f), new Vector3(14f * b, 0f, 0f));
        _hips?.Pose(Vector3.Zero, new Vector3(0f, -swing * 6f * b, 0f));
        _legL?.Pose(Vector3.Zero, new Vector3(-swing * 50f * b, 0f, 0f));
        _legR?.Pose(Vector3.Zero, new Vector3(swing * 50f * b, 0f, 0f));
        _torso?.Pose(Vector3.Zero, new Vector3(breathe * 1.5f * (1f - b), swing * 12f * b, 0f));
        _armL?.Pose(Vector3.Zero, new Vector3(swing * 55f * b, 0f, -6f - 4f * (1f - b) * breathe));
        _armR?.Pose(Vector3.Zero, new Vector3(-swing * 55f * b, 0f, 6f + 4f * (1f - b) * breathe));
        _face?.Pose(Vector3.Zero, new Vector3(-8f * b + breathe * 2f * (1f - b), 0f, 0f));
    }

    /// <summary>Trips forward onto the floor by the event time, lies a moment, then springs back up.</summary>
    private void PoseFall(float t)
    {
        float pitch, lift, arms, legs, wobble = 0f;
        if (t < FallEventTime)
        {
            float u = t / FallEventTime;
            pitch = 90f * u * u;
            lift = MathF.Sin(MathF.PI * u) * 0.25f + 0.16f * u;
            arms = -160f * Easing.Evaluate(Ease.OutQuad, u);
            legs = 25f * u;
        }
        else if (t < 0.75f)
        {
            float u = (t - FallEventTime) / (0.75f - FallEventTime);
            pitch = 90f;
            lift = 0.16f + MathF.Abs(MathF.Sin(MathF.PI * 2f * u)) * 0.05f * (1f - u);
            arms = -160f;
            legs = 25f + MathF.Sin(u * MathF.PI * 6f) * 20f;
        }
        else
        {
            float u = Easing.Evaluate(Ease.OutBack, (t - 0.75f) / (FallDuration - 0.75f));
            pitch = 90f * (1f - u);
            lift = 0.16f * (1f - u);
            arms = -160f * (1f - u);
            legs = 25f * (1f - u);
            wobble = MathF.Sin((t - 0.75f) * 30f) * 12f * (1f - (t - 0.75f) / (FallDuration - 0.75f));
        }
        _body?.Pose(new Vector3(0f, lift, 0f), new Vector3(pitch, 0f, 0f));
        _hips?.Pose(Vector3.Zero, Vector3.Zero);
        _legL?.Pose(Vector3.Zero, new Vector3(legs, 0f, 0f));
        _legR?.Pose(Vector3.Zero, new Vector3(legs * 0.6f, 0f, 0f));
        _torso?.Pose(Vector3.Zero, Vector3.Zero);
        _armL?.Pose(Vector3.Zero, new Vector3(arms, 0f, -15f));
        _armR?.Pose(Vector3.Zero, new Vector3(arms, 0f, 15f));
        _face?.Pose(Vector3.Zero, new Vector3(-20f * (pitch / 90f), 0f, wobble));
    }

    /// <summary>Hops on the spot with both arms up, turned toward the camera (the world's -z).</summary>
    private void PoseWinning(float t)
    {
        float phase = t % HopSeconds / HopSeconds;
        float hop = MathF.Sin(MathF.PI * phase);
        float wave = MathF.Sin(MathF.Tau * phase * 2f);
        var owner = Animator.Transform;
        float turn = Math.Clamp(t / 0.3f, 0f, 1f);
        float toCamera = EulerMath.Wrap(180f - owner.EulerAngles.Y);
        if (toCamera > 180f) toCamera -= 360f;
        _body?.Pose(new Vector3(0f, hop * 0.45f, 0f), new Vector3(0f, toCamera * turn, 0f));
        _hips?.Pose(Vector3.Zero, Vector3.Zero);
        _legL?.Pose(Vector3.Zero, new Vector3(-25f * hop, 0f, -4f));
        _legR?.Pose(Vector3.Zero, new Vector3(-25f * hop, 0f, 4f));
        _torso?.Pose(Vector3.Zero, new Vector3(-6f * hop, 0f, 0f));
        _armL?.Pose(Vector3.Zero, new Vector3(0f, 0f, -150f + wave * 15f));
        _armR?.Pose(Vector3.Zero, new Vector3(0f, 0f, 150f - wave * 15f));
        _face?.Pose(Vector3.Zero, new Vector3(-10f * hop, 0f, wave * 6f));
    }

    private void EnsureRig()
    {
        if (_rigged) return;
        _rigged = true;
        var root = Animator.Owner;
        _body = RigBone.Find(root, "Body");
        _hips = RigBone.Find(root, "Body/Hips");
        _legL = RigBone.Find(root, "Body/Hips/LegL");
        _legR = RigBone.Find(root, "Body/Hips/LegR");
        _torso = RigBone.Find(root, "Body/Hips/Torso");
        _face = RigBone.Find(root, "Body/Hips/Torso/Face");
        _armL = RigBone.Find(root, "Body/Hips/Torso/ArmL");
        _armR = RigBone.Find(root, "Body/Hips/Torso/ArmR");
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
