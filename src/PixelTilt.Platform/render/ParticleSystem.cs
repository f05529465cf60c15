using System.Numerics;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Render;

/// <summary>
/// A burst effect: <see cref="Play"/> emits <see cref="burstCount"/> particles (and keeps emitting
/// <see cref="rateOverTime"/> a second while playing), <see cref="Emit(int)"/> adds some at once. Particles
/// fly from the object under gravity and drag, spin, and shrink and fade at the end of their life.
/// Confetti is a palette of colours and flat spinning pieces. Simulated in the frame step, so it
/// runs the same headless.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Seconds a particle lives, drawn from this range.</summary>
    public float minLifetime = 0.8f, maxLifetime = 1.4f;
    /// <summary>Launch speed range, world units per second.</summary>
    public float minSpeed = 3f, maxSpeed = 6f;
    /// <summary>Particle edge length range, world units.</summary>
    public float minSize = 0.12f, maxSize = 0.22f;
    public Color startColor = Color.White;
    /// <summary>If not empty, each particle takes one of these colours at random (confetti).</summary>
    public Color[] palette = Array.Empty<Color>();
    /// <summary>Downward acceleration, world units per second squared.</summary>
    public float gravity = 9.81f;
    /// <summary>Share of speed lost per second, 0 to 1-ish (air drag; confetti flutters with a high value).</summary>
    public float drag = 0.5f;
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Half-angle of the cone around the object's up axis, degrees.</summary>
    public float coneAngle = 35f;
    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int burstCount = 30;
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime;
    /// <summary>Seconds a play lasts (for <see cref="rateOverTime"/>); the particles outlive it.</summary>
    public float duration = 1f;
    public int maxParticles = 1000;
    /// <summary>Flat spinning pieces (confetti) instead of small cubes.</summary>
    public bool flat;
    /// <summary>Spin speed range, degrees per second.</summary>
    public float maxSpin = 360f;
    public bool playOnAwake;

    internal struct Particle
    {
        public Vector3 position, velocity, axis;
        public float age, lifetime, size, angle, spin;
        public Color color;
    }

    [NonSerialized] internal Particle[] particles = Array.Empty<Particle>();
    [NonSerialized] int count;
    [NonSerialized] float playTime = -1, rateCarry;
    // Effects keep their own random stream so they never shift the game's seeded sequence.
    [NonSerialized] readonly Random rng = new(0x5eed);

    /// <summary>Times <see cref="Play"/> was called, so headless runs can tell an effect fired.</summary>
    [NonSerialized] public int playCount;

    public int particleCount => count;
    public bool isPlaying => playTime >= 0 && playTime < duration;
    public bool isEmittingOrAlive => isPlaying || count > 0;

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnEnable() => RenderRegistry.Of(world).particles.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(world).particles.Remove(this);

    public void Play()
    {
        playCount++;
        playTime = 0;
        rateCarry = 0;
        Emit(burstCount);
    }

    public void Stop() => playTime = -1;

    public void Clear() => count = 0;

    /// <summary>Room for <see cref="maxParticles"/> alive, made now: a run of bursts in play then grows nothing.</summary>
    public void Reserve()
    {
        if (particles.Length < maxParticles) Array.Resize(ref particles, maxParticles);
    }

    /// <summary>Emits <paramref name="n"/> particles now, up to <see cref="maxParticles"/> alive.</summary>
    public void Emit(int n) => Emit(n, 1f);

    /// <summary>Emits <paramref name="n"/> particles now, their sizes <paramref name="sizeScale"/> times the system's.</summary>
    public void Emit(int n, float sizeScale)
    {
        if (n <= 0) return;
        n = Math.Min(n, maxParticles - count);
        if (n <= 0) return;
        if (particles.Length < count + n) Array.Resize(ref particles, Math.Max(count + n, particles.Length * 2));
        var origin = transform.position;
        var rot = transform.rotation;
        for (int i = 0; i < n; i++)
        {
            var dir = shape == ParticleShape.Sphere ? RandomDirection() : Vector3.Transform(ConeDirection(), rot);
            ref var p = ref particles[count++];
            p.position = origin;
            p.velocity = dir * Lerp(minSpeed, maxSpeed);
            p.age = 0;
            p.lifetime = MathF.Max(0.01f, Lerp(minLifetime, maxLifetime));
            p.size = Lerp(minSize, maxSize) * sizeScale;
            p.color = palette.Length > 0 ? palette[rng.Next(palette.Length)] : startColor;
            p.axis = RandomDirection();
            p.angle = Lerp(0, 360);
            p.spin = Lerp(-maxSpin, maxSpin);
        }
    }

    float Lerp(float a, float b) => a + (b - a) * (float)rng.NextDouble();

    Vector3 RandomDirection()
    {
        while (true)
        {
            var v = new Vector3(Lerp(-1, 1), Lerp(-1, 1), Lerp(-1, 1));
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1) return v / MathF.Sqrt(l);
        }
    }

    Vector3 ConeDirection()
    {
        float maxA = coneAngle * MathF.PI / 180f;
        float cosA = 1 - (1 - MathF.Cos(maxA)) * (float)rng.NextDouble();
        float sinA = MathF.Sqrt(MathF.Max(0, 1 - cosA * cosA));
        float phi = Lerp(0, 2 * MathF.PI);
        return new Vector3(sinA * MathF.Cos(phi), cosA, sinA * MathF.Sin(phi));
    }

    protected internal override void Update()
    {
        float dt = time.deltaTime;
        if (playTime >= 0)
        {
            if (playTime < duration && rateOverTime > 0)
            {
                rateCarry += rateOverTime * dt;
                int k = (int)rateCarry;
                rateCarry -= k;
                Emit(k);
            }
            playTime += dt;
        }
        float keep = MathF.Max(0, 1 - drag * dt);
        var g = new Vector3(0, -gravity * dt, 0);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.velocity = p.velocity * keep + g;
            p.position += p.velocity * dt;
            p.angle += p.spin * dt;
        }
    }
}
