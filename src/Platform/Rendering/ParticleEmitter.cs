using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public Color color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Progress => lifetime > 0 ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Bursts of small coloured squares thrown out in a cone around the object's up axis, pulled
/// down by gravity, shrinking and fading out. Simulated headless (counts are testable); the host
/// only draws them.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    public Color startColor = Color.white;
    /// <summary>Random blend towards this colour per particle, for a little variety.</summary>
    public Color colorVariation = Color.white;
    public float startSize = 0.15f;
    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float endSizeFactor = 0.3f;
    public float startSpeed = 4f;
    /// <summary>Random spread of speed, size and lifetime as a fraction (0.3 = ±30 %).</summary>
    public float variation = 0.3f;
    public float lifetime = 0.8f;
    /// <summary>Multiplies 9.81 m/s² downwards; 0 floats.</summary>
    public float gravity = 1f;
    /// <summary>Half-angle in degrees of the cone around the object's up axis; 180 throws everywhere.</summary>
    public float spreadAngle = 35f;
    /// <summary>How many a <see cref="Play"/> throws.</summary>
    public int burstCount = 20;
    public int maxParticles = 256;
    public bool playOnEnable;


    private Particle[] particles = [];
    private int count;
    private uint rngState = 0x9E3779B9u;

    public int particleCount => count;
    public bool isPlaying => count > 0;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Throws a burst of <see cref="burstCount"/> from the object's position.</summary>
    public void Play() => Emit(burstCount);

    public void Emit(int emitCount)
    {
        if (!gameObject.activeInHierarchy) return;
        Emit(emitCount, transform.position);
    }

    /// <summary>Throws <paramref name="emitCount"/> particles from a world position; beyond the cap the oldest make room.</summary>
    public void Emit(int emitCount, Vector3 worldPosition)
    {
        if (emitCount <= 0 || isDestroyed || !gameObject.activeInHierarchy) return;
        // Nobody would see them, and nothing steps them out of a world that is not drawn.
        if (!gameObject.engine.Drawn) return;
        int cap = Math.Max(1, maxParticles);
        // Storage grows with use up to the cap: most emitters throw small bursts, and a new one
        // (every money pile has one) should not pay for the cap up front.
        if (particles.Length > cap) Resize(cap);
        int needed = Math.Min(cap, count + emitCount);
        if (particles.Length < needed) Resize(Math.Min(cap, Math.Max(needed, particles.Length * 2)));
        var up = MathX.SafeNormalize(transform.up);
        if (up == Vector3.Zero) up = MathX.Up;
        float spread = Math.Clamp(spreadAngle, 0f, 180f) * MathX.Deg2Rad;
        for (int n = 0; n < emitCount; n++)
        {
            if (count == cap) DropOldest();
            ref var p = ref particles[count++];
            p.position = worldPosition;
            p.velocity = RandomInCone(up, spread) * startSpeed * Vary();
            p.age = 0;
            p.lifetime = MathF.Max(0.01f, lifetime * Vary());
            p.size = MathF.Max(0f, startSize * Vary());
            p.color = Color.Lerp(startColor, colorVariation, Next01());
        }
    }

    public void Clear() => count = 0;
    public void Stop() => Clear();

    /// <summary>Seeds this emitter's own random stream, so bursts never disturb the game's random source.</summary>
    public void SetSeed(uint seed) => rngState = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Current size of a particle, shrinking over its life.</summary>
    public float SizeOf(in Particle p) => p.size * MathX.LerpUnclamped(1f, endSizeFactor, p.Progress);

    /// <summary>Current colour of a particle, fading out over the last part of its life.</summary>
    public static Color ColorOf(in Particle p)
    {
        float t = p.Progress;
        float fade = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        return p.color.WithAlpha(p.color.a * fade);
    }

    public override Bounds bounds
    {
        get
        {
            if (count == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(particles[0].position, Vector3.Zero);
            for (int i = 1; i < count; i++) b.Encapsulate(particles[i].position);
            b.Expand(startSize);
            return b;
        }
    }

    internal void Simulate(float dt)
    {
        if (count == 0 || dt <= 0) return;
        var g = new Vector3(0, -9.81f * gravity * dt, 0);
        int i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.velocity += g;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private void Resize(int cap)
    {
        var next = TakeSpare(cap) ?? new Particle[cap];
        int keep = Math.Min(count, cap);
        Array.Copy(particles, next, keep);
        GiveSpare(particles);
        particles = next;
        count = keep;
    }

    // Storage of emitters that went, for the next ones of the same size: every money pile has a
    // trail that bursts once it is taken, and piles are made and collected all the time.
    [ThreadStatic] private static Dictionary<int, Stack<Particle[]>>? spare;
    private const int MaxSparePerSize = 64;

    private static Particle[]? TakeSpare(int length) =>
        spare is not null && spare.TryGetValue(length, out var stack) && stack.Count > 0 ? stack.Pop() : null;

    private static void GiveSpare(Particle[] storage)
    {
        if (storage.Length == 0) return;
        var byLength = spare ??= [];
        if (!byLength.TryGetValue(storage.Length, out var stack))
        {
            if (byLength.Count >= 16) return;
            byLength[storage.Length] = stack = new Stack<Particle[]>();
        }
        if (stack.Count >= MaxSparePerSize) return;
        Array.Clear(storage);
        stack.Push(storage);
    }

    private void DropOldest()
    {
        int oldest = 0;
        for (int i = 1; i < count; i++)
            if (particles[i].age > particles[oldest].age) oldest = i;
        particles[oldest] = particles[--count];
    }

    private float Vary() => 1f + (Next01() * 2f - 1f) * Math.Clamp(variation, 0f, 1f);

    private float Next01()
    {
        // xorshift32: cheap, deterministic per emitter.
        uint x = rngState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rngState = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomInCone(Vector3 axis, float halfAngle)
    {
        // Uniform over the spherical cap: cos θ uniform in [cos half, 1].
        float cosMin = MathF.Cos(halfAngle);
        float cosT = 1f - Next01() * (1f - cosMin);
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = Next01() * MathF.PI * 2f;
        var t1 = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, MathX.Up)) : MathX.Right;
        var t2 = Vector3.Cross(axis, t1);
        return axis * cosT + (t1 * MathF.Cos(phi) + t2 * MathF.Sin(phi)) * sinT;
    }

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    internal override void EngineActivate()
    {
        base.EngineActivate();
        RenderWorld.Of(gameObject.engine).Add(this);
    }

    internal override void EngineDeactivate(bool destroying)
    {
        RenderWorld.Of(gameObject.engine).Remove(this);
        count = 0;
        base.EngineDeactivate(destroying);
    }

    internal override void EngineDestroy()
    {
        count = 0;
        GiveSpare(particles);
        particles = [];
        base.EngineDestroy();
    }
}
