using System.Numerics;

namespace Digsite.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    /// <summary>Fixed per particle so a burst does not look like one stamped shape.</summary>
    public float SizeScale;

    /// <summary>Progress through its life in [0, 1].</summary>
    public readonly float T => Life > 0 ? MathUtil.Clamp01(Age / Life) : 1f;
}

/// <summary>Looks the renderer knows how to draw: soft round puffs, or bright sparks that add light.</summary>
public enum ParticleLook { Soft, Spark }

/// <summary>
/// Billboard particles (puffs, sprays, bursts) with settings the game chooses per effect. Game code triggers
/// them with <see cref="Emit"/>, by switching <see cref="Emitting"/> on and off, or by activating an object
/// whose emitter has a <see cref="BurstOnEnable"/>. The simulation runs here, headless; the front end only draws
/// <see cref="Particles"/>. Particles use their own random source, so effects never shift the game's
/// seeded random sequence. Storage is fixed at <see cref="MaxParticles"/>: a full emitter drops new particles.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Random? random;
    private Particle[] particles = [];
    private float rateCarry;
    private bool hadParticles;

    public int MaxParticles { get; set; } = 256;
    public ParticleLook Look { get; set; } = ParticleLook.Soft;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.6f;
    public float MinLifetime { get; set; } = 0.6f;
    public float MaxLifetime { get; set; } = 1.0f;
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 2f;

    /// <summary>Main direction of emission in the emitter's local axes.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>0 shoots along <see cref="Direction"/> only, 1 spreads over the whole hemisphere around it.</summary>
    public float Spread { get; set; } = 0.35f;

    /// <summary>Random start offset from the emitter, in world units.</summary>
    public float Radius { get; set; } = 0.1f;

    /// <summary>Downward acceleration; negative values make the particles rise.</summary>
    public float Gravity { get; set; } = 9.81f;

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; } = 0.5f;

    /// <summary>Particles per second while <see cref="Emitting"/> is on.</summary>
    public float Rate { get; set; } = 30f;
    public bool Emitting { get; set; }

    /// <summary>Particles emitted each time the component becomes enabled (its object activated or copied).</summary>
    public int BurstOnEnable { get; set; }

    /// <summary>Destroys the object once it has emitted and its last particle is gone (one-shot effects).</summary>
    public bool DestroyWhenDone { get; set; }

    public int Count { get; private set; }
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, Count);

    protected internal override void OnCreate() => particles = new Particle[Math.Max(1, MaxParticles)];

    protected internal override void OnEnable()
    {
        if (BurstOnEnable > 0) Emit(BurstOnEnable);
    }

    protected internal override void OnDisable()
    {
        Count = 0;
        rateCarry = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles at once from the emitter's current pose.</summary>
    public void Emit(int count)
    {
        if (particles.Length != Math.Max(1, MaxParticles)) Array.Resize(ref particles, Math.Max(1, MaxParticles));
        var origin = Transform.Position;
        var dir = Transform.TransformDirection(Direction.LengthSquared() > 0 ? Vector3.Normalize(Direction) : Vector3.UnitY);
        for (int i = 0; i < count && Count < particles.Length; i++)
        {
            ref var p = ref particles[Count++];
            p.Position = origin + RandomInSphere() * Radius;
            var d = Vector3.Normalize(dir + RandomInSphere() * (Spread * 2f) + dir * 1e-3f);
            p.Velocity = d * Lerp(MinSpeed, MaxSpeed);
            p.Age = 0;
            p.Life = MathF.Max(0.01f, Lerp(MinLifetime, MaxLifetime));
            p.SizeScale = 0.75f + 0.5f * (float)Rng.NextDouble();
        }
        hadParticles |= Count > 0;
    }

    protected internal override void OnUpdate() => Advance(Time.DeltaTime);

    /// <summary>Moves the simulation on by <paramref name="dt"/> seconds (the frame hook calls it).</summary>
    public void Advance(float dt)
    {
        if (Emitting && Rate > 0)
        {
            rateCarry += Rate * dt;
            int n = (int)rateCarry;
            rateCarry -= n;
            if (n > 0) Emit(n);
        }
        float keep = MathF.Max(0f, 1f - Drag * dt);
        var gravity = new Vector3(0, -Gravity * dt, 0);
        int write = 0;
        for (int i = 0; i < Count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity = p.Velocity * keep + gravity;
            p.Position += p.Velocity * dt;
            particles[write++] = p;
        }
        Count = write;
        if (DestroyWhenDone && hadParticles && Count == 0 && !Emitting) Destroy(SceneObject);
    }

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.T);

    /// <summary>Edge length of a particle's billboard at its age, in world units.</summary>
    public float SizeAt(in Particle p) => MathUtil.Lerp(StartSize, EndSize, p.T) * p.SizeScale;

    // Seeded from the scene on first use, so the same game shows the same effects, and one-shot effects
    // go away on the same frame in every replay.
    private Random Rng => random ??= new Random(Scene.NextEffectSeed());

    private float Lerp(float a, float b) => a + (b - a) * (float)Rng.NextDouble();

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var v = new Vector3((float)Rng.NextDouble() * 2 - 1, (float)Rng.NextDouble() * 2 - 1, (float)Rng.NextDouble() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
