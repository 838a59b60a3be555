using System.Numerics;

namespace Engine;

/// <summary>
/// A burst of particles at its object's position, simulated in game time; the renderer draws
/// <see cref="Particles"/>. Play() starts a new burst; the effect needs no per-frame work while idle.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private Particle[] _particles = [];
    private int _count;

    public ParticleKind kind = ParticleKind.Smoke;
    public int count = 16;

    /// <summary>How long a particle lives, in seconds.</summary>
    public float lifetime = 1.2f;

    public float speed = 2f;
    public float size = 0.35f;
    public float gravity;
    public Color color = new(0.95f, 0.95f, 0.97f, 0.85f);

    /// <summary>Colours picked at random per particle; empty uses <see cref="color"/>.</summary>
    public List<Color> palette = new();

    public bool playOnBegin;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (_particles.Length < count) _particles = new Particle[count];
        _count = count;
        var random = Runtime.Random;
        var origin = Transform.Position;
        for (int i = 0; i < _count; i++)
        {
            var dir = RandomDirection(random, kind);
            _particles[i] = new Particle
            {
                Position = origin + dir * (kind == ParticleKind.Smoke ? 0.2f : 0.05f),
                Velocity = dir * speed * random.Range(0.5f, 1f),
                Life = lifetime * random.Range(0.7f, 1f),
                Size = size * random.Range(0.7f, 1.3f),
                Spin = random.Range(-6f, 6f),
                Color = palette.Count > 0 ? palette[random.Range(0, palette.Count)] : color,
            };
        }
        IsPlaying = true;
    }

    public void Stop()
    {
        _count = 0;
        IsPlaying = false;
    }

    // The burst's storage is made with the effect (as its level loads), not at its first play.
    protected override void OnCreate() => _particles = new Particle[Math.Max(0, count)];

    protected override void OnBegin()
    {
        if (playOnBegin) Play();
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying) return;
        float dt = Time.DeltaTime;
        bool any = false;
        float drag = kind == ParticleKind.Confetti ? 1.5f : 2.5f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            p.Velocity += new Vector3(0, -gravity, 0) * dt;
            p.Velocity *= 1f / (1f + drag * dt);
            p.Position += p.Velocity * dt;
            any |= p.Alive;
        }
        IsPlaying = any;
    }

    private static Vector3 RandomDirection(RandomSource random, ParticleKind kind)
    {
        float yaw = random.Range(0f, MathF.Tau);
        float up = kind switch
        {
            ParticleKind.Confetti => random.Range(1.5f, 3f),
            ParticleKind.Smoke => random.Range(0.2f, 0.8f),
            _ => random.Range(-0.5f, 1f),
        };
        return Vector3.Normalize(new Vector3(MathF.Cos(yaw), up, MathF.Sin(yaw)));
    }
}
