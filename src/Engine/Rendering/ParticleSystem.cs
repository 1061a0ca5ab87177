using System.Numerics;

namespace Kavel.Engine.Rendering;

/// <summary>Camera-facing particles emitted from its object: spray, dust, sparks.</summary>
/// <remarks>
/// Particles live in world space and are simulated each frame with scaled time. Emission runs at
/// <see cref="RateOverTime"/> × <see cref="RateMultiplier"/> × <see cref="QualitySettings.ParticleFraction"/> particles a second while playing and
/// <see cref="EmissionEnabled"/>; the game drives <see cref="RateMultiplier"/> (wheel spray by speed)
/// or switches emission. Stopping ends emission and lets live particles fade out. Particles start
/// at the object (within <see cref="ShapeRadius"/>) moving along its forward (+z) spread by
/// <see cref="ConeAngle"/>. The pool is fixed at <see cref="MaxParticles"/>; nothing allocates per frame.
/// </remarks>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] particles = new Particle[256];
    private int count;
    private float emitAccumulator;
    private uint rng = 0x9E3779B9u;
    private int maxParticles = 256;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Whether it is emitting (or would emit when <see cref="EmissionEnabled"/>).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool IsAlive => IsPlaying || count > 0;

    /// <summary>Switches emission without stopping the system.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles a second at a multiplier of 1.</summary>
    public float RateOverTime { get; set; } = 20f;

    /// <summary>A factor on the rate the game drives (0 stops emission).</summary>
    public float RateMultiplier { get; set; } = 1f;

    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1.5f;
    public float StartSpeedMin { get; set; } = 2f;
    public float StartSpeedMax { get; set; } = 4f;
    public float StartSizeMin { get; set; } = 0.2f;
    public float StartSizeMax { get; set; } = 0.35f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the start colour over each particle's life; null keeps it constant.</summary>
    public Gradient? ColorOverLifetime { get; set; } = Gradient.FadeOut();

    /// <summary>Size at the end of life as a fraction of the start size (linear in between).</summary>
    public float SizeAtEnd { get; set; } = 1.5f;

    /// <summary>Multiples of <see cref="Gravity"/> applied (0 floats, 1 falls).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Acceleration for a gravity modifier of 1, m/s².</summary>
    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Half-angle of the emission cone around forward, degrees (0 a jet, 180 all round).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the sphere particles start in, metres.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>How particles are drawn; an additive or transparent material with a soft round texture is usual.</summary>
    public Material Material { get; set; } = new("Particle", ShaderKind.Transparent);

    /// <summary>Largest number alive at once; emission pauses at the cap.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Clamp(value, 1, 100_000);
            if (particles.Length < maxParticles)
                Array.Resize(ref particles, maxParticles);
            count = Math.Min(count, maxParticles);
        }
    }

    /// <summary>Seed of the particle randomness (same seed, same spray).</summary>
    public uint Seed
    {
        set => rng = value == 0 ? 0x9E3779B9u : value;
    }

    /// <summary>Live particles.</summary>
    public int ParticleCount => count;

    /// <summary>The live particles, oldest first not guaranteed.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts emitting.</summary>
    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; with <paramref name="clear"/> removes live particles too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        emitAccumulator = 0;
        if (clear)
            Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && count < maxParticles; i++)
            Spawn();
    }

    /// <summary>Colour of a particle now: start colour times the life gradient.</summary>
    public Color EvaluateColor(in Particle p) => ColorOverLifetime is null ? StartColor : StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge);

    /// <summary>Diameter of a particle now.</summary>
    public float EvaluateSize(in Particle p) => p.StartSize * (1f + (SizeAtEnd - 1f) * p.NormalizedAge);

    /// <summary>Advances by <paramref name="dt"/> seconds: ages, moves and removes particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0))
            return;
        var accel = Gravity * GravityModifier;
        float keep = MathF.Max(0, 1f - Drag * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + accel * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!IsPlaying || !EmissionEnabled)
        {
            emitAccumulator = 0;
            return;
        }
        float rate = MathF.Max(0, RateOverTime * RateMultiplier * QualitySettings.ParticleFraction);
        emitAccumulator += rate * dt;
        while (emitAccumulator >= 1f)
        {
            emitAccumulator -= 1f;
            if (count >= maxParticles)
                continue;
            Spawn();
            // Spread births over the frame so a burst does not start as one clump.
            ref var p = ref particles[count - 1];
            float back = emitAccumulator / MathF.Max(rate, 1e-6f);
            p.Age = MathF.Min(back, p.Lifetime * 0.5f);
            p.Position += p.Velocity * p.Age;
        }
    }

    private void Spawn()
    {
        var t = Transform;
        var forward = t.Forward;
        var dir = ConeDirection(forward, ConeAngle);
        var pos = t.Position;
        if (ShapeRadius > 0)
            pos += InsideUnitSphere() * ShapeRadius;
        particles[count++] = new Particle
        {
            Position = pos,
            Velocity = dir * Range(StartSpeedMin, StartSpeedMax),
            Age = 0,
            Lifetime = MathF.Max(0.01f, Range(StartLifetimeMin, StartLifetimeMax)),
            StartSize = MathF.Max(0, Range(StartSizeMin, StartSizeMax)),
            Rotation = Next01() * MathF.Tau,
        };
    }

    private Vector3 ConeDirection(Vector3 axis, float halfAngleDegrees)
    {
        float half = Math.Clamp(halfAngleDegrees, 0f, 180f) * MathF.PI / 180f;
        // Uniform over the spherical cap: cos θ uniform in [cos half, 1].
        float cosT = 1f - Next01() * (1f - MathF.Cos(half));
        float sinT = MathF.Sqrt(MathF.Max(0, 1f - cosT * cosT));
        float phi = Next01() * MathF.Tau;
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return Vector3.Normalize(axis * cosT + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sinT);
    }

    private Vector3 InsideUnitSphere()
    {
        for (int i = 0; i < 16; i++)
        {
            var p = new Vector3(Next01() * 2 - 1, Next01() * 2 - 1, Next01() * 2 - 1);
            if (p.LengthSquared() <= 1f)
                return p;
        }
        return Vector3.Zero;
    }

    private float Range(float min, float max) => max > min ? min + (max - min) * Next01() : min;

    private float Next01()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }

    protected override void Awake()
    {
        if (PlayOnAwake)
            Play();
    }

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.ParticleSystems, this);

    protected override void OnDisable() => RenderRegistry.ParticleSystems.Remove(this);

    protected override void Update()
    {
        // Particles only ever show: a headless run has no picture to show them in.
        if (!HeadlessBackend.PictureWorkSkipped)
            Simulate(Time.DeltaTime);
    }
}
