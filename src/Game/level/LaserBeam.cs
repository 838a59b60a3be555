using System.Numerics;
using Engine;

/// <summary>
/// Lays out a laser between its two emitters: the emitters at both ends of <see cref="length"/> along the
/// object's x axis, the beam, its glow and its catch volume between them; then lets the glow pulse gently.
/// The layout is done when the scene is built, before anything asks for paths round it.
/// </summary>
public sealed class LaserBeam : Behaviour
{
    public float length = 4f;
    [Required] public Transform emitterA = null!;
    [Required] public Transform emitterB = null!;
    [Required] public MeshRenderer beam = null!;
    [Required] public MeshRenderer glow = null!;
    [Required] public BoxCollider volume = null!;

    /// <summary>Seconds of one swell of the glow.</summary>
    public float pulsePeriod = 1.4f;

    private Color _glowColor;
    private Color _beamColor;
    private float _time;

    protected override void OnCreate()
    {
        float half = length / 2f;
        emitterA.LocalPosition = emitterA.LocalPosition with { X = -half };
        emitterB.LocalPosition = emitterB.LocalPosition with { X = half };
        beam.size = beam.size with { X = length };
        glow.size = glow.size with { X = length };
        volume.size = volume.size with { X = length };
        _glowColor = glow.color;
        _beamColor = beam.color;
    }

    protected override void OnUpdate()
    {
        _time = (_time + Time.DeltaTime) % pulsePeriod;
        float swell = 0.5f + 0.5f * MathF.Sin(_time / pulsePeriod * MathF.Tau);
        glow.color = _glowColor.WithAlpha(_glowColor.A * (0.55f + 0.45f * swell));
        beam.color = Color.Lerp(_beamColor, Color.White, 0.25f * swell) with { A = _beamColor.A };
    }
}
