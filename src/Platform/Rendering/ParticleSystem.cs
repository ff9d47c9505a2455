using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Platform.Rendering;

/// <summary>Directions in which particles leave the emitter.</summary>
public enum ParticleShape
{
    /// <summary>Directions spread over the whole sphere.</summary>
    Sphere = 0,
    /// <summary>Directions within <see cref="ParticleSystem.ConeAngle"/> of the object's +y.</summary>
    Cone = 1,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color Color;
    public float Rotation;
}

/// <summary>
/// A small CPU particle effect. The frame loop simulates it on scaled time; the host draws each live particle of
/// <see cref="Particles"/> (the first <see cref="ParticleCount"/> entries) as a camera-facing square of
/// <see cref="Particle.Size"/> in <see cref="Particle.Color"/>, with <see cref="Texture"/> when set, blended
/// additively when <see cref="Additive"/> is on.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] particles = new Particle[DefaultMaxParticles];
    private Random random = new(0x5eed);
    private int count;
    private float emitCarry;
    private float playTime;

    public const int DefaultMaxParticles = 256;
    private const float Gravity = 9.81f;

    public bool PlayOnStart { get; set; } = true;

    public bool Looping { get; set; } = true;

    /// <summary>Length of one cycle of emission, seconds.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once when play starts.</summary>
    public int Burst { get; set; }

    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 1f;
    public float SizeMin { get; set; } = 0.1f;
    public float SizeMax { get; set; } = 0.1f;

    /// <summary>Size at the end of life as a multiple of the start size (linear in between).</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life; the colour runs linearly from <see cref="StartColor"/> to this.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Multiple of Earth's gravity pulling along −y.</summary>
    public float GravityModifier { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles start this far from the centre, in a random direction.</summary>
    public float Radius { get; set; }

    public Texture? Texture { get; set; }

    public bool Additive { get; set; }

    public bool IsPlaying { get; private set; }

    public int ParticleCount => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Seed(int seed) => random = new Random(seed);

    public void Play()
    {
        IsPlaying = true;
        playTime = 0f;
        emitCarry = 0f;
        if (Burst > 0) Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => count = 0;

    public void Emit(int n)
    {
        var o = Owner;
        var origin = o.Position;
        var rot = o.Rotation;
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            var dir = RandomDirection();
            var worldDir = Vector3.Transform(dir, rot);
            ref var p = ref particles[count++];
            p.Position = origin + RandomUnit() * Radius;
            p.Velocity = worldDir * Range(SpeedMin, SpeedMax);
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.001f, Range(LifetimeMin, LifetimeMax));
            p.StartSize = Range(SizeMin, SizeMax);
            p.Size = p.StartSize;
            p.Color = StartColor;
            p.Rotation = (float)random.NextDouble() * 360f;
        }
    }

    protected override void Start()
    {
        if (PlayOnStart) Play();
    }

    /// <summary>Advances every particle and the emission by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var g = new Vector3(0f, -Gravity * GravityModifier, 0f);
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (EndSizeFactor - 1f) * t);
            p.Color = Color.Lerp(StartColor, EndColor, t);
            particles[w++] = p;
        }
        count = w;
        if (!IsPlaying) return;
        playTime += dt;
        if (!Looping && playTime >= Duration)
        {
            IsPlaying = false;
            return;
        }
        emitCarry += EmissionRate * dt;
        int n = (int)emitCarry;
        if (n > 0)
        {
            emitCarry -= n;
            Emit(n);
        }
    }

    private float Range(float a, float b) => a + (b - a) * (float)random.NextDouble();

    private Vector3 RandomUnit()
    {
        float z = Range(-1f, 1f);
        float a = Range(0f, MathF.Tau);
        float r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private Vector3 RandomDirection()
    {
        if (Shape == ParticleShape.Sphere) return RandomUnit();
        float cosMax = MathF.Cos(ConeAngle * MathUtil.Deg2Rad);
        float y = Range(cosMax, 1f);
        float a = Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }

    protected override void OnCopied(Component original, CopyMap map)
    {
        particles = new Particle[particles.Length];
        count = 0;
        random = new Random(random.Next());
        IsPlaying = false;
    }

    internal override void Register(Scene scene) => scene.ParticleSystems.Add(this);

    internal override void Unregister(Scene scene) => scene.ParticleSystems.Remove(this);
}
