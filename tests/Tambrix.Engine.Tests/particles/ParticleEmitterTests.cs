/*
 * Checks how a ParticleEmitter emits, moves, caps, colours and retires its particles, and how a
 * ColorGradient evaluates when its keys change. Fx builds a headless host with one configured
 * emitter; a test then steps the host and reads ParticleCount or the live Particles view. Emission
 * happens inside a step: the starting burst and Emit calls are only queued, so a change made
 * before the next step still affects them. The tests that reckon in seconds use frames of 0.01 s,
 * so ages and totals follow from the number of steps.
 */
using System.Numerics;

namespace Tambrix.Engine.Tests;

public sealed class ParticleEmitterTests
{
    /// <summary>A scene with one object "fx" carrying an emitter configured by the caller.</summary>
    private static (HeadlessHost Host, ParticleEmitter Emitter) Fx(float dt, Action<ParticleEmitter> setup, int seed = 7)
    {
        // Filled in by the scene callback, which has to run inside the HeadlessHost constructor
        // for the return below to hold a real emitter.
        ParticleEmitter? emitter = null;
        var host = new HeadlessHost(scene =>
        {
            scene.Random.Seed(seed);
            var e = new ParticleEmitter();
            // Settings go in before AddComponent, so the emitter already has them when it is
            // enabled and queues its first burst.
            setup(e);
            emitter = scene.CreateObject("fx").AddComponent(e);
        }, dt);
        return (host, emitter!);
    }

    [Fact]
    public void Burst_emits_its_count_at_the_next_step_and_they_expire_after_their_lifetime()
    {
        var (host, fx) = Fx(0.01f, e =>
        {
            e.RateOverTime = 0f;
            e.BurstCount = 12;
            e.Lifetime = 0.5f;
        });

        Assert.Equal(0, fx.ParticleCount); // queued by Play on enable, emitted in the frame
        host.Step();
        Assert.Equal(12, fx.ParticleCount);
        // Frame 21 after this. The five from Emit appear in frame 22, so the two groups are 21
        // frames apart and expire separately.
        host.Step(20);
        fx.Emit(5);
        host.Step();
        Assert.Equal(17, fx.ParticleCount);

        host.Step(26); // the first burst is 0.47 s old, the second 0.26 s
        Assert.Equal(17, fx.ParticleCount);
        // Frame 53: the first burst is 0.52 s old and past its 0.5 s lifetime, the second only
        // 0.31 s, so just the five remain.
        host.Step(5);
        Assert.Equal(5, fx.ParticleCount);
        Assert.True(fx.IsAlive);
        host.Step(25);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void Force_over_lifetime_accelerates_each_particle_step_by_step()
    {
        const float dt = 0.01f;
        var force = new Vector3(1f, -9.8f, 0.5f);
        var (host, fx) = Fx(dt, e =>
        {
            e.RateOverTime = 0f;
            e.BurstCount = 1;
            e.Lifetime = 10f;
            e.StartSpeedMin = e.StartSpeedMax = 2f;
            e.SpreadAngle = 0f;
            e.ForceOverLifetime = force;
        });
        // The burst is still queued here, so it leaves from this position and along this rotation,
        // not from where the object was created.
        fx.Transform.Position = new Vector3(3f, 4f, 0f);
        fx.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f); // up is now -x

        // Kept apart from the hundred steps because a particle does not move in the frame that
        // emits it; counting this frame as motion would put the sum below one step off.
        host.Step(); // emitted at rest on the object
        host.Step(100);

        // velocity += force·dt, then position += velocity·dt, a hundred times.
        const int n = 100;
        var v0 = new Vector3(-2f, 0f, 0f);
        // The velocity is updated before the position, so step k adds k·force·dt² and the sum is
        // n(n+1)/2 = 5050 times dt², or 0.505·force; the continuous formula would give 0.5. In x
        // that is 3 - 2 + 0.505 = 1.505, in y 4 - 4.949 = -0.949.
        var expected = new Vector3(3f, 4f, 0f) + v0 * (n * dt) + force * (dt * dt * n * (n + 1) / 2f);
        var p = fx.Particles[0];
        Assert.Equal(expected.X, p.Position.X, 3);
        Assert.Equal(expected.Y, p.Position.Y, 3);
        Assert.Equal(expected.Z, p.Position.Z, 3);
        Assert.Equal(v0.X + force.X * n * dt, p.Velocity.X, 3);
        Assert.Equal(force.Y * n * dt, p.Velocity.Y, 3);
    }

    [Fact]
    public void Particles_stay_where_emitted_while_the_object_moves_leaving_a_trail()
    {
        var (host, fx) = Fx(0.01f, e =>
        {
            e.RateOverTime = 200f; // two a frame
            e.Lifetime = 5f;
            e.StartSpeedMin = e.StartSpeedMax = 0f;
        });

        for (int i = 0; i < 50; i++)
        {
            fx.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
            host.Step();
        }
        Assert.Equal(100, fx.ParticleCount);
        // A copy is needed because Particles shows the emitter's current storage, which the next
        // step changes.
        var before = fx.Particles.ToArray();
        fx.Transform.Position = new Vector3(100f, 100f, 0f);
        host.Step();

        // Comparing by index works because nothing expires within the 5 s lifetime, so the older
        // particles keep their places and new ones follow them.
        for (int i = 0; i < before.Length; i++) Assert.Equal(before[i].Position, fx.Particles[i].Position);
        // Oldest first, spread along the path the object took, each frame's pair between its two positions.
        Assert.Equal(0f, before[0].Position.X, 4);
        // In the last loop frame the object goes from 4.8 to 4.9, and its two particles land
        // halfway, at 4.85, and at the end, at 4.9.
        Assert.Equal(4.9f, before[^1].Position.X, 4);
        Assert.Equal(4.85f, before[^2].Position.X, 4);
        // Equal neighbours are allowed: in the first frame the object has not moved, so both of
        // its particles sit at 0.
        for (int i = 1; i < before.Length; i++) Assert.True(before[i].Position.X >= before[i - 1].Position.X);
        Assert.All(fx.Particles[before.Length..].ToArray(), p => Assert.True(p.Position.X > 4.9f && p.Position.Y > 0f));
    }

    [Fact]
    public void Pool_caps_the_particles_and_emission_beyond_it_is_dropped()
    {
        var (host, fx) = Fx(0.01f, e =>
        {
            e.MaxParticles = 16;
            e.RateOverTime = 1000f;
            e.BurstCount = 40;
            e.Lifetime = 1f;
        });

        // Each frame asks for 10 particles on top of the burst of 40, and 0.2 s is too short for
        // any to expire, so only the cap can hold the count at 16.
        host.Step(20);
        Assert.Equal(16, fx.ParticleCount);
        Assert.Equal(16, fx.MaxParticles);

        // Lowering the maximum trims the live particles at once, without a step; the step after it
        // shows that further emission does not grow past the new cap.
        fx.MaxParticles = 4;
        Assert.Equal(4, fx.ParticleCount);
        host.Step();
        Assert.Equal(4, fx.Particles.Length);
    }

    [Fact]
    public void Effects_draw_from_their_own_generator_and_leave_the_scenes_sequence_alone()
    {
        // Both runs create the object and differ only in the emitter, whose speed, radius and
        // spread all call for random numbers. If it drew them from scene.Random, the eight values
        // read afterwards would shift.
        static uint[] SceneDraws(bool withFx)
        {
            SceneObject? fxObject = null;
            var host = new HeadlessHost(scene =>
            {
                scene.Random.Seed(1234);
                fxObject = scene.CreateObject("fx");
                if (withFx)
                    fxObject.AddComponent(new ParticleEmitter
                    {
                        RateOverTime = 500f,
                        BurstCount = 50,
                        StartSpeedMin = 1f,
                        StartSpeedMax = 3f,
                        ShapeRadius = 0.5f,
                        SpreadAngle = 120f,
                    });
            });
            host.Step(30);
            var draws = new uint[8];
            for (int i = 0; i < draws.Length; i++) draws[i] = host.Scene.Random.NextUInt();
            // Guards against an empty comparison: a count above the burst of 50 shows that
            // emission over time ran as well.
            if (withFx) Assert.True(fxObject!.GetComponent<ParticleEmitter>()!.ParticleCount > 50);
            return draws;
        }

        Assert.Equal(SceneDraws(withFx: false), SceneDraws(withFx: true));
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_and_directions_stay_inside_the_spread()
    {
        static Particle[] Burst(int seed)
        {
            var (host, fx) = Fx(0.01f, e =>
            {
                // Fx seeds the scene with 7 in each run, so the difference between 99 and 100 can
                // only come from the emitter's own seed.
                e.Seed = seed;
                e.RateOverTime = 0f;
                e.BurstCount = 200;
                e.StartSpeedMin = 1f;
                e.StartSpeedMax = 2f;
                e.SpreadAngle = 90f;
                e.ShapeRadius = 0.25f;
            });
            host.Step();
            return fx.Particles.ToArray();
        }

        var a = Burst(99);
        Assert.Equal(a, Burst(99));
        Assert.NotEqual(a, Burst(100));
        Assert.All(a, p =>
        {
            float speed = p.Velocity.Length();
            // The bounds are 0.01 wider than the configured 1 to 2, since the length is recomputed
            // from rounded velocity components.
            Assert.InRange(speed, 0.99f, 2.01f);
            // Within 45° of the object's up axis (+y), on a disc of 0.25 around the object: new
            // particles first move in the frame after they are emitted.
            Assert.True(p.Velocity.Y / speed >= MathF.Cos(MathF.PI / 4f) - 1e-4f);
            Assert.True(new Vector2(p.Position.X, p.Position.Y).Length() <= 0.25f + 1e-4f);
        });
    }

    [Fact]
    public void Start_colour_set_just_after_the_effect_is_made_colours_its_burst_and_fade_and_size_follow_the_lifetime()
    {
        SceneObject? explosion = null;
        var red = new Color(1f, 0f, 0f, 0.5f);
        var template = new Template("explosion", scene =>
        {
            var o = scene.CreateObject("explosion");
            o.AddComponent(new ParticleEmitter
            {
                RateOverTime = 0f,
                BurstCount = 30,
                Lifetime = 1f,
                StartSize = 0.2f,
                SizeOverLifetime = new Curve(new CurveKey(0f, 1f), new CurveKey(1f, 0f)),
                ColorOverLifetime = new ColorGradient([new(Color.White, 0f), new(Color.White, 1f)], [new(1f, 0f), new(0f, 1f)]),
                DestroyWhenFinished = true,
            });
            return o;
        });
        var host = new HeadlessHost(_ => { }, 0.01f);

        explosion = host.Scene.Instantiate(template, new Vector3(1f, 2f, 0f));
        var fx = explosion.GetComponent<ParticleEmitter>()!;
        // Set after Instantiate but before any step. The burst is only queued by then, so its
        // particles take this colour.
        fx.StartColor = red;
        host.Step();
        Assert.Equal(30, fx.ParticleCount);
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(red, p.Color));

        host.Step(50);
        var half = fx.Particles[0];
        // At half the 1 s lifetime the size curve gives 0.5, so 0.2 becomes 0.1. The gradient's
        // alpha is 0.5 too and multiplies the start alpha of 0.5 to 0.25, while its white keys
        // leave red at 1.
        Assert.Equal(0.1f, half.Size, 3);
        Assert.Equal(0.25f, half.Color.A, 3);
        Assert.Equal(1f, half.Color.R);
        Assert.False(explosion.IsDestroyed);

        host.Step(52); // a little past the lifetime: float ages may land just short of 1 s
        Assert.True(explosion.IsDestroyed);
    }

    [Fact]
    public void Duration_ends_emission_over_time_and_stop_keeps_live_particles()
    {
        var (host, fx) = Fx(0.01f, e =>
        {
            e.RateOverTime = 100f;
            e.Duration = 0.2f;
            e.Lifetime = 10f;
        });

        host.Step(50);
        Assert.False(fx.Emitting);
        // 100 a second for 0.2 s makes 20; one either way is allowed for rounding in the summed
        // frame times. With a 10 s lifetime none have expired.
        Assert.InRange(fx.ParticleCount, 19, 21);

        fx.Emitting = true; // a later switch-on is not undone by the old duration
        host.Step(10);
        Assert.True(fx.Emitting);
        int live = fx.ParticleCount;
        fx.Stop();
        // Ten more frames of emission would have added about ten particles, so an unchanged count
        // shows both that emission stopped and that the live ones stayed.
        host.Step(10);
        Assert.Equal(live, fx.ParticleCount);
        fx.Clear();
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Simulating_does_not_allocate()
    {
        var (host, fx) = Fx(0.01f, e =>
        {
            e.MaxParticles = 300;
            e.RateOverTime = 300f;
            e.Lifetime = 0.5f;
            e.StartSpeedMin = 0.5f;
            e.StartSpeedMax = 1.5f;
            e.ShapeRadius = 0.1f;
            e.ForceOverLifetime = new Vector3(0f, -1f, 0f);
            e.SizeOverLifetime = new Curve(new CurveKey(0f, 1f), new CurveKey(1f, 0f));
            e.ColorOverLifetime = new ColorGradient();
        });
        // 0.6 s is longer than the 0.5 s lifetime, so particles are already expiring as well as
        // appearing when the measurement starts.
        host.Step(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            fx.Transform.Position = new Vector3(i * 0.01f, 0f, 0f);
            if (i % 100 == 0) fx.Emit(20);
            // Steps the emitter directly, so the host's own frame work stays out of the byte
            // count.
            fx.EngineStep(0.01f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves the loop simulated something: 300 a second living 0.5 s keeps about 150 alive,
        // below the pool's 300 even with the 20 extra.
        Assert.True(fx.ParticleCount > 100);
    }

    [Theory]
    [InlineData(36, 0f, 0, 36)]     // a burst: all of it, no more room than it needs
    [InlineData(5, 0f, 60, 65)]     // bursts queued later than the pool was sized for still all appear
    [InlineData(40, 0f, 400, 200)]  // never past the default maximum
    public void The_pool_holds_what_the_emitter_emits_up_to_its_maximum(int burst, float rate, int extra, int expected)
    {
        var (host, fx) = Fx(0.01f, e =>
        {
            e.BurstCount = burst;
            e.RateOverTime = rate;
            e.Lifetime = 5f;
            e.PlayOnEnable = true;
        });
        host.Step();
        // The first burst is already out, so this queues on top of a pool in use. Nothing expires
        // in 5 s, so the total is burst plus extra, cut at the maximum: 40 + 400 gives 200.
        fx.Emit(extra);
        host.Step();
        Assert.Equal(expected, fx.ParticleCount);
    }

    [Fact]
    public void A_gradient_changing_its_number_of_keys_keeps_evaluating_right_without_allocating()
    {
        var g = new ColorGradient();
        Span<GradientColorKey> four = [new(Color.Black, 0.49f), new(Color.White, 0.5f), new(Color.White, 0.5f), new(Color.Black, 0.51f)];
        Span<GradientAlphaKey> alphas = [new(1f, 0f), new(1f, 1f)];
        // Both ways of setting keys run once before the counter is read, so the loop measures only
        // switching between four keys and two.
        g.SetKeys(four, alphas);
        g.SetEnds(Color.White, Color.White);
        // Results are kept in locals and asserted after the counter is read again, because
        // assertions may allocate.
        Color middle = default, side = default, end = default;
        int fourCount = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            g.SetKeys(four, alphas);
            fourCount = g.ColorKeys.Count;
            middle = g.Evaluate(0.5f);
            side = g.Evaluate(0.2f);
            g.SetEnds(Color.Black, Color.White);
            end = g.Evaluate(1f);
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, used);
        Assert.Equal(4, fourCount);
        Assert.Equal(Color.White, middle);
        Assert.Equal(Color.Black, side);
        // The loop ends on SetEnds(Black, White), so two keys remain, black at 0 and white at 1.
        // The four-key results were read earlier in the same round.
        Assert.Equal(2, g.ColorKeys.Count);
        Assert.Equal(Color.White, end);
        Assert.Equal(Color.Black, g.Evaluate(0f));
    }
}
