using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// Emits and simulates particles in world space: once emitted, a particle no longer follows its
/// object, so a moving emitter leaves a trail. Particles start on a disc of
/// <see cref="ShapeRadius"/> in the object's plane, heading along the object's up axis turned by
/// up to half of <see cref="SpreadAngle"/> either way, and feel <see cref="ForceOverLifetime"/>.
/// <para>At most <see cref="MaxParticles"/> particles live at once; emission beyond that is
/// dropped. The pool is sized on the first emission to what the emitter's burst and rate can keep
/// alive at once and grows (up to the maximum) only if more ever are. The emitter draws from its own generator, never the scene's shared one, so effects
/// never shift the game's random sequence.</para>
/// <para>Each frame (step 6), in this order: live particles age, move (velocity += force × dt, then
/// position += velocity × dt) and those past their lifetime are removed; queued bursts are
/// emitted; then emission over time, spread along the path the object moved this frame. New
/// particles take the start values current at that moment, so a colour set right after
/// <see cref="Play"/> or <see cref="Emit"/> in the same frame still applies.</para>
/// </summary>
public sealed class ParticleEmitter : Component, IReusable
{
    private const int DefaultSeed = 0x5EED;
    private const int DefaultMaxParticles = 200;

    private readonly GameRandom random = new(DefaultSeed);
    private Particle[] pool = [];
    private int maxParticles = DefaultMaxParticles;
    private int count;
    private int pendingBurst;
    private float emitDebt;
    private float playTime;
    private bool durationRunning;
    private bool played;
    private bool seedSet;
    private int seed;
    private Vector3 lastOrigin;
    private bool hasLastOrigin;
    private Built built;

    private readonly record struct Built(bool Emitting, float RateOverTime, int BurstCount, float Duration, bool PlayOnEnable, bool DestroyWhenFinished,
        float Lifetime, float StartSpeedMin, float StartSpeedMax, float StartSize, Curve? SizeOverLifetime, Color StartColor, ColorGradient? ColorOverLifetime,
        Vector3 ForceOverLifetime, float ShapeRadius, float SpreadAngle, int SortingOrder, int MaxParticles, int Seed, bool SeedSet);

    /// <summary>Emission over time on or off. Live particles go on either way.</summary>
    public bool Emitting { get; set; }

    /// <summary>Particles per second while <see cref="Emitting"/>.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles emitted at once by each <see cref="Play"/>.</summary>
    public int BurstCount { get; set; }

    /// <summary>Seconds of emission over time after <see cref="Play"/>; 0 emits until stopped.</summary>
    public float Duration { get; set; }

    /// <summary>Calls <see cref="Play"/> whenever the component becomes enabled and active.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Once played and finished (nothing live, nothing more to emit), the object is destroyed.</summary>
    public bool DestroyWhenFinished { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Lowest start speed, world units per second.</summary>
    public float StartSpeedMin { get; set; } = 1f;

    /// <summary>Highest start speed, world units per second.</summary>
    public float StartSpeedMax { get; set; } = 1f;

    /// <summary>Diameter of a new particle in world units.</summary>
    public float StartSize { get; set; } = 0.1f;

    /// <summary>Multiplies the start size over the particle's life (time 0 … 1); none keeps it.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>One constant colour for every new particle.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the start colour over the particle's life (time 0 … 1); alpha keys to 0 fade it out.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Constant acceleration of every particle, world units per second², x y z.</summary>
    public Vector3 ForceOverLifetime { get; set; }

    /// <summary>Radius in world units of the disc particles start on; 0 is a point.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Full angle in degrees of the cone of start directions about the object's up axis; 360 is all round.</summary>
    public float SpreadAngle { get; set; } = 360f;

    /// <summary>Higher orders draw on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Seed of the emitter's own generator; unset, it derives from the component's place in the scene.</summary>
    public int Seed
    {
        get => seed;
        set
        {
            seed = value;
            seedSet = true;
            random.Seed(value);
        }
    }

    /// <summary>Most particles alive at once. Lowering it drops the newest live particles that no longer fit.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            maxParticles = value;
            count = Math.Min(count, value);
        }
    }

    public int ParticleCount => count;

    /// <summary>The live particles, oldest first, for the renderer.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);

    /// <summary>Particles are live, queued, or still to come from emission over time.</summary>
    public bool IsAlive => count > 0 || pendingBurst > 0 || (Emitting && RateOverTime > 0f);

    /// <summary>Starts emitting: queues <see cref="BurstCount"/> particles, switches emission on and restarts <see cref="Duration"/>.</summary>
    public void Play()
    {
        played = true;
        Emitting = true;
        playTime = 0f;
        durationRunning = Duration > 0f;
        emitDebt = 0f;
        pendingBurst += BurstCount;
        hasLastOrigin = false;
    }

    /// <summary>Switches emission off and drops queued bursts; live particles live on.</summary>
    public void Stop()
    {
        Emitting = false;
        pendingBurst = 0;
        durationRunning = false;
    }

    /// <summary>Removes every live and queued particle.</summary>
    public void Clear()
    {
        count = 0;
        pendingBurst = 0;
        emitDebt = 0f;
    }

    /// <summary>Queues a burst of particles, emitted at this frame's particle step.</summary>
    public void Emit(int particles)
    {
        if (particles <= 0) return;
        played = true;
        pendingBurst += particles;
    }

    internal override void RememberAsBuilt() => built = new Built(Emitting, RateOverTime, BurstCount, Duration, PlayOnEnable, DestroyWhenFinished,
        Lifetime, StartSpeedMin, StartSpeedMax, StartSize, SizeOverLifetime, StartColor, ColorOverLifetime,
        ForceOverLifetime, ShapeRadius, SpreadAngle, SortingOrder, maxParticles, seed, seedSet);

    /// <summary>The particle pool stays (cleared), as big as the burst ever needed; the generator is seeded again at Awake.</summary>
    public void ResetForReuse()
    {
        (Emitting, RateOverTime, BurstCount, Duration, PlayOnEnable, DestroyWhenFinished, Lifetime, StartSpeedMin, StartSpeedMax, StartSize, SizeOverLifetime, StartColor,
            ColorOverLifetime, ForceOverLifetime, ShapeRadius, SpreadAngle, SortingOrder, maxParticles, seed, seedSet) = built;
        Array.Clear(pool);
        count = 0;
        pendingBurst = 0;
        emitDebt = 0f;
        playTime = 0f;
        durationRunning = false;
        played = false;
        lastOrigin = default;
        hasLastOrigin = false;
    }

    internal override void JoinedObject()
    {
        if (pool.Length == 0) Grow();
    }

    protected internal override void Awake()
    {
        // Seeded here even when a seed was given, so a reused copy starts the same sequence a fresh one would.
        random.Seed(seedSet ? seed : unchecked(DefaultSeed + CreationIndex * 7919));
    }

    protected internal override void OnEnable()
    {
        hasLastOrigin = false;
        if (PlayOnEnable) Play();
    }

    internal override bool HasEngineStep => true;

    internal override void EngineStep(float dt)
    {
        AdvanceParticles(dt);

        var origin = Transform.Position;
        var from = hasLastOrigin ? lastOrigin : origin;
        int burst = 0;
        if (pendingBurst > 0)
        {
            burst = pendingBurst;
            pendingBurst = 0;
        }
        int overTime = 0;
        if (Emitting && RateOverTime > 0f)
        {
            emitDebt += RateOverTime * dt;
            overTime = (int)emitDebt;
            emitDebt -= overTime;
        }
        if (burst + overTime > 0)
        {
            // The object's axes are the same for every particle of this step.
            var up = Transform.Up;
            var right = Transform.Right;
            for (int i = 0; i < burst; i++) Spawn(origin, up, right);
            for (int i = 0; i < overTime; i++) Spawn(Vector3.Lerp(from, origin, (i + 1f) / overTime), up, right);
        }
        lastOrigin = origin;
        hasLastOrigin = true;

        if (durationRunning)
        {
            playTime += dt;
            if (playTime >= Duration)
            {
                durationRunning = false;
                Emitting = false;
            }
        }

        if (played && DestroyWhenFinished && !IsAlive) Scene.Destroy(Owner);
    }

    private void AdvanceParticles(float dt)
    {
        var force = ForceOverLifetime;
        var sizeCurve = SizeOverLifetime;
        var colors = ColorOverLifetime;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += force * dt;
            p.Position += p.Velocity * dt;
            float t = p.NormalizedAge;
            p.Size = sizeCurve is null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(t);
            p.Color = colors is null ? p.StartColor : p.StartColor * colors.Evaluate(t);
            if (kept != i) pool[kept] = p;
            kept++;
        }
        count = kept;
    }

    /// <summary>First to what a burst and a lifetime of emission keep alive together, then doubling; never past <see cref="MaxParticles"/>.</summary>
    private void Grow()
    {
        int expected = BurstCount + (int)MathF.Ceiling(RateOverTime * Lifetime) + 1;
        int size = Math.Min(maxParticles, pool.Length == 0 ? Math.Max(expected, 8) : pool.Length * 2);
        var next = new Particle[size];
        pool.AsSpan(0, count).CopyTo(next);
        pool = next;
    }

    private void Spawn(Vector3 origin, Vector3 up, Vector3 right)
    {
        if (count >= maxParticles) return;
        if (count == pool.Length) Grow();
        var position = origin;
        if (ShapeRadius > 0f)
        {
            // Uniform over the disc: the square root keeps the centre from crowding.
            float r = ShapeRadius * MathF.Sqrt(random.Value());
            float a = random.Value() * MathF.Tau;
            position += (right * MathF.Cos(a) + up * MathF.Sin(a)) * r;
        }

        float half = SpreadAngle * 0.5f * (MathF.PI / 180f);
        float turn = half > 0f ? random.Range(-half, half) : 0f;
        var direction = up * MathF.Cos(turn) + right * MathF.Sin(turn);
        float speed = StartSpeedMin == StartSpeedMax ? StartSpeedMin : random.Range(StartSpeedMin, StartSpeedMax);

        float size0 = SizeOverLifetime is { } curve ? StartSize * curve.Evaluate(0f) : StartSize;
        var color0 = ColorOverLifetime is { } g ? StartColor * g.Evaluate(0f) : StartColor;
        pool[count++] = new Particle
        {
            Position = position,
            Velocity = direction * speed,
            Age = 0f,
            Lifetime = Lifetime,
            StartSize = StartSize,
            StartColor = StartColor,
            Size = size0,
            Color = color0,
        };
    }
}
