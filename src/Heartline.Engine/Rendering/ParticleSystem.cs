using System.Numerics;

namespace Heartline.Engine;

/// <summary>One live particle, in the system's local space and units.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Current size (start size blended toward the end size over the lifetime).</summary>
    public float Size;
    /// <summary>Current rotation in degrees about the view axis.</summary>
    public float Rotation;
    public float Spin;
    /// <summary>Current colour, faded by age when the system fades out.</summary>
    public Color32 Color;
    internal Color32 BaseColor;
    internal float StartSize;
}

/// <summary>
/// A small particle effect (confetti, sparkles, bursts) simulated headlessly in fixed-size arrays; the host
/// draws the particles. Particles live in the system's local space, so they follow the object. Only playing
/// systems cost anything per frame.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Length of one emission cycle in seconds.</summary>
    [Range(0, 3600)]
    public float duration = 1f;
    public bool looping;
    public bool playOnAwake = true;
    [Range(0, 3600)]
    public float startDelay;
    [Range(0, 3600)]
    public float startLifetime = 1.5f;
    /// <summary>Each particle's lifetime and speed vary by up to this fraction either way.</summary>
    public float randomness = 0.3f;
    [Range(-100000, 100000)]
    public float startSpeed = 5f;
    [Range(0, 100000)]
    public float startSize = 0.2f;
    /// <summary>Size at the end of a particle's life as a multiple of its start size.</summary>
    public float endSizeScale = 1f;
    /// <summary>Each particle takes one of these colours at random.</summary>
    public Color32[] colors = { Color32.White };
    /// <summary>Alpha falls to zero over each particle's lifetime.</summary>
    public bool fadeOut = true;
    /// <summary>Acceleration in local units per second squared.</summary>
    public Vector3 gravity = new(0f, -9.81f, 0f);
    /// <summary>Fraction of velocity lost per second (air resistance; confetti flutters down).</summary>
    public float drag;
    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    [Range(0, 10000)]
    public int burstCount = 30;
    /// <summary>Particles emitted per second over the cycle.</summary>
    [Range(0, 10000)]
    public float rateOverTime;
    [Range(0, 10000)]
    public int maxParticles = 200;
    /// <summary>Emission axis in local space.</summary>
    public Vector3 direction = Vector3.UnitY;
    /// <summary>Half-angle of the emission cone in degrees (180 = every direction).</summary>
    public float spreadAngle = 30f;
    /// <summary>Particles start at random points within this radius of the origin.</summary>
    public float shapeRadius;
    /// <summary>Largest spin in degrees per second, either way.</summary>
    public float maxSpin = 180f;
    /// <summary>Fixed seed for a repeatable pattern; 0 picks a new one on each play.</summary>
    public int randomSeed;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float time;
    private float emitCarry;
    private int cycle = -1;
    private bool emitting;
    private bool running;
    private uint rng = 1;

    /// <summary>Systems with live particles or still emitting; hosts draw world-space ones from this list.</summary>
    public static IReadOnlyList<ParticleSystem> Running => EngineWorld.Current.particles.running;

    internal bool IsRunning { get => running; set => running = value; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => emitting || count > 0;
    public bool IsEmitting => emitting;
    public int ParticleCount => count;
    /// <summary>Seconds since the system was started (including the start delay).</summary>
    public float PlaybackTime => time;

    /// <summary>The live particles; valid until the next frame step.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts emitting from the beginning of the cycle; a playing system keeps playing.</summary>
    public void Play()
    {
        if (emitting) return;
        EnsureCapacity();
        emitting = true;
        time = 0f;
        emitCarry = 0f;
        cycle = -1;
        rng = (uint)(randomSeed != 0 ? randomSeed : OwnWorld.particles.NextSeed() * 7919) | 1u;
        Run();
    }

    /// <summary>Stops emitting; live particles finish their lives unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        for (int i = 0; i < n; i++) Spawn();
        if (count > 0) Run();
    }

    /// <summary>Sizes the particle buffer now (a pool does this at level load), so the first play allocates nothing.</summary>
    public void Reserve() => EnsureCapacity();

    /// <summary>Sizes the buffers of every particle system under root, hidden ones included (a level or a pool does this when it loads).</summary>
    public static void ReserveAll(GameObject root)
    {
        var all = root.GetComponentsInChildren<ParticleSystem>(true);
        foreach (var ps in all) ps.Reserve();
        // and room for all of them to run at once
        if (all.Length > 0) all[0].OwnWorld.particles.running.EnsureCapacity(all[0].OwnWorld.particles.running.Count + all.Length);
    }

    private void EnsureCapacity()
    {
        int cap = Math.Max(1, maxParticles);
        if (particles.Length != cap)
        {
            var next = new Particle[cap];
            int keep = Math.Min(count, cap);
            Array.Copy(particles, next, keep);
            particles = next;
            count = keep;
        }
    }

    private void Run()
    {
        if (running) return;
        running = true;
        OwnWorld.particles.running.Add(this);
    }

    internal override void OnEngineEnable()
    {
        if (playOnAwake) Play();
    }

    internal override void OnEngineDisable() => Stop(clear: true);

    /// <summary>Advances the system by dt seconds (the frame step does this; tests may call it).</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        UpdateParticles(dt);
        if (!emitting) return;
        time += dt;
        float t = time - startDelay;
        if (t < 0f) return;
        float prev = MathF.Max(0f, t - dt);
        float len = duration > 0f ? duration : 0.0001f;
        if (!looping)
        {
            if (cycle < 0) { cycle = 0; Burst(); }
            EmitRate(MathF.Min(t, len) - MathF.Min(prev, len));
            if (t >= len) emitting = false;
            return;
        }
        int c = (int)(t / len);
        if (c != cycle) { cycle = c; Burst(); }
        EmitRate(t - prev);
    }

    private void Burst()
    {
        for (int i = 0; i < burstCount; i++) Spawn();
    }

    private void EmitRate(float dt)
    {
        if (rateOverTime <= 0f || dt <= 0f) return;
        emitCarry += rateOverTime * dt;
        while (emitCarry >= 1f) { emitCarry -= 1f; Spawn(); }
    }

    private void UpdateParticles(float dt)
    {
        float damp = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[count - 1];
                count--;
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * damp;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            float k = p.Age / p.Lifetime;
            p.Size = p.StartSize * Mathf.LerpUnclamped(1f, endSizeScale, k);
            p.Color = fadeOut ? p.BaseColor.WithAlpha((byte)(p.BaseColor.A * (1f - k))) : p.BaseColor;
        }
    }

    private void Spawn()
    {
        if (count >= particles.Length) return;
        ref var p = ref particles[count++];
        float life = startLifetime * (1f + randomness * Signed());
        p.Lifetime = life > 0.01f ? life : 0.01f;
        p.Age = 0f;
        p.Position = shapeRadius > 0f ? RandomInSphere() * shapeRadius : Vector3.Zero;
        p.Velocity = RandomInCone() * (startSpeed * (1f + randomness * Signed()));
        p.StartSize = p.Size = startSize;
        p.Rotation = Next01() * 360f;
        p.Spin = maxSpin * Signed();
        var palette = colors;
        p.BaseColor = p.Color = palette is { Length: > 0 } ? palette[(int)(Next01() * palette.Length) % palette.Length] : Color32.White;
    }

    private Vector3 RandomInCone()
    {
        var axis = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Vector3.UnitY;
        float spread = Math.Clamp(spreadAngle, 0f, 180f) * Mathf.Deg2Rad;
        float cosT = Mathf.LerpUnclamped(1f, MathF.Cos(spread), Next01());
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = Next01() * MathF.PI * 2f;
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cosT + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sinT;
    }

    private Vector3 RandomInSphere()
    {
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3(Signed(), Signed(), Signed());
            if (p.LengthSquared() <= 1f) return p;
        }
        return Vector3.Zero;
    }

    private float Signed() => Next01() * 2f - 1f;

    private float Next01()
    {
        // xorshift32: cheap, allocation-free and repeatable for a given seed.
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}

/// <summary>Steps one world's running particle systems (animation phase, after the animators).</summary>
internal sealed class ParticleRunner(TimeState time) : IFrameSystem
{
    internal readonly List<ParticleSystem> running = new();
    private int seedCounter;

    internal int NextSeed() => ++seedCounter;

    public void Step()
    {
        if (running.Count == 0) return;
        float dt = time.DeltaTime;
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var ps = running[i];
            if (!ps.destroyed && ps.IsActiveAndEnabled) ps.Simulate(dt);
            if (ps.destroyed || !ps.IsActiveAndEnabled || !ps.IsPlaying)
            {
                ps.IsRunning = false;
                running.RemoveAt(i);
            }
        }
    }
}
