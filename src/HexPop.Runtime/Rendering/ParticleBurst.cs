using System.Numerics;

namespace HexPop.Runtime;

/// <summary>
/// Short bursts of particles (merges, bombs) thrown out from the transform, pulled by gravity, fading as they
/// age. Particles live in a reusable array, so a warm burst emits and simulates without allocating.
/// </summary>
public sealed class ParticleBurst : Renderer, IHasColor
{
    private Particle[] _particles = new Particle[32];
    private Random _random = new(0x5EED);

    internal override WorldDrawKind Kind => WorldDrawKind.Particles;

    /// <summary>The colour <see cref="Play"/> emits with.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>How many particles <see cref="Play"/> emits.</summary>
    public int BurstCount { get; set; } = 16;

    public float MinSpeed { get; set; } = 1.5f;

    public float MaxSpeed { get; set; } = 4f;

    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity { get; set; } = 6f;

    /// <summary>Fraction of velocity kept per second (air drag); 1 keeps it all.</summary>
    public float Damping { get; set; } = 0.25f;

    public float MinLifetime { get; set; } = 0.45f;

    public float MaxLifetime { get; set; } = 0.8f;

    /// <summary>Diameter in world units when born.</summary>
    public float StartSize { get; set; } = 0.22f;

    /// <summary>Diameter in world units at the end of its life.</summary>
    public float EndSize { get; set; } = 0.05f;

    /// <summary>Scatter of the spawn points around the transform, in world units.</summary>
    public float SpawnRadius { get; set; } = 0.15f;

    /// <summary>The sprite each particle is drawn with.</summary>
    public string SpriteName { get; set; } = SpriteNames.Circle;

    public int ParticleCount { get; private set; }

    public bool IsPlaying => ParticleCount > 0;

    /// <summary>The live particles, valid until the next emit or simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    /// <summary>Makes the scatter repeatable (tests, replays); bursts never draw on the game's random source.</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    public void Play() => Emit(BurstCount, Color);

    /// <summary>Throws <paramref name="count"/> particles of <paramref name="color"/> out from the transform.</summary>
    public void Emit(int count, Color color)
    {
        if (count <= 0)
        {
            return;
        }

        EnsureCapacity(ParticleCount + count);
        var origin = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var angle = (float)(_random.NextDouble() * Math.PI * 2.0);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var speed = Lerp(MinSpeed, MaxSpeed, (float)_random.NextDouble());
            var spawn = SpawnRadius * (float)_random.NextDouble();
            ref var p = ref _particles[ParticleCount++];
            p.Position = new Vector2(origin.X, origin.Y) + (dir * spawn);
            p.Velocity = dir * speed;
            p.Color = color;
            p.Age = 0f;
            p.Lifetime = Lerp(MinLifetime, MaxLifetime, (float)_random.NextDouble());
            p.Size = StartSize;
            p.Rotation = angle;
            p.Spin = Lerp(-6f, 6f, (float)_random.NextDouble());
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => ParticleCount = 0;

    /// <summary>Advances the particles by <paramref name="dt"/> seconds; dead ones are dropped in place.</summary>
    public void Simulate(float dt)
    {
        if (ParticleCount == 0 || dt <= 0f)
        {
            return;
        }

        var keep = MathF.Pow(Math.Clamp(Damping, 0f, 1f), dt);
        var write = 0;
        for (var read = 0; read < ParticleCount; read++)
        {
            var p = _particles[read];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity.Y -= Gravity * dt;
            p.Velocity *= keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            p.Size = Lerp(StartSize, EndSize, p.Progress);
            _particles[write++] = p;
        }

        ParticleCount = write;
    }

    /// <summary>Opacity of a particle: full for the first half of its life, then fading out.</summary>
    public static float AlphaOf(in Particle p)
    {
        var t = p.Progress;
        return t < 0.5f ? 1f : 1f - ((t - 0.5f) * 2f);
    }

    protected internal override void OnDisable()
    {
        Clear();
        base.OnDisable();
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private void EnsureCapacity(int needed)
    {
        if (needed <= _particles.Length)
        {
            return;
        }

        var size = _particles.Length;
        while (size < needed)
        {
            size *= 2;
        }

        Array.Resize(ref _particles, size);
    }
}
