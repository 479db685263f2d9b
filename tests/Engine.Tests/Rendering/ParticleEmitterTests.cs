/*
 * Checks the particle emitter by its counts, its motion and the quads it gives out, without a
 * Runtime or a window. Each test builds an emitter from settings and a seeded RandomSource, calls
 * Play, moves time on with Update or Run, and then reads the result. Several repeat one span of
 * time with different steps, because the outcome must not depend on how time is cut into frames.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Engine.Rendering.Particles;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    private static void Run(ParticleEmitter emitter, float total, float step)
    {
        // Rounded, because a float division such as 1.05 / 0.01 can land just under the whole
        // number and a plain cast would lose a step. The total should be a multiple of the step.
        var steps = (int)Math.Round(total / step);
        for (var i = 0; i < steps; i++) emitter.Update(step);
    }

    // 10 per second from 0 s, each living 0.52 s: at 1.05 s the ones emitted at 0.6 to 1.0 are alive,
    // however the time was cut into frames.
    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.05f)]
    [InlineData(0.35f)]
    [InlineData(1.05f)]
    public void A_steady_rate_keeps_the_same_count_alive_whatever_the_frame_time(float step)
    {
        var emitter = new ParticleEmitter(new ParticleSettings { Rate = 10, Lifetime = new(0.52f), Duration = 5 }, new RandomSource(1));
        emitter.Play();
        Run(emitter, 1.05f, step);
        Assert.Equal(5, emitter.AliveCount);
        // One at 0 s and then one each 0.1 s up to 1.0 s make 11.
        Assert.Equal(11, emitter.Emitted);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(3.25f)]
    public void A_looping_burst_fires_once_per_cycle(float step)
    {
        var emitter = new ParticleEmitter(new ParticleSettings
        {
            Looping = true, Duration = 1, Bursts = [new ParticleBurst(0, 8)], Lifetime = new(0.5f),
        }, new RandomSource(2));
        emitter.Play();
        Run(emitter, 3.25f, step);
        // Cycles start at 0, 1, 2 and 3 s, so 4 x 8 = 32, even when a single update of 3.25 s
        // crosses them all. Only the last burst, 0.25 s old, is still within its life of 0.5 s.
        Assert.Equal(32, emitter.Emitted);
        Assert.Equal(8, emitter.AliveCount);
        Assert.True(emitter.IsEmitting);
    }

    [Fact]
    public void A_one_shot_emits_its_burst_once_then_dies_out()
    {
        var emitter = new ParticleEmitter(new ParticleSettings
        {
            Duration = 1, Bursts = [new ParticleBurst(0, 8), new ParticleBurst(1, 2)], Lifetime = new(0.2f, 0.4f),
        }, new RandomSource(3));
        emitter.Play();
        // An update of no time still fires the burst set at 0.
        emitter.Update(0);
        Assert.Equal(8, emitter.AliveCount);
        Run(emitter, 1f, 0.1f);
        // The burst at 1 s falls exactly on the end of the duration and still counts: 8 + 2.
        Assert.Equal(10, emitter.Emitted);
        Assert.False(emitter.IsEmitting);
        // The longest life is 0.4 s, so 0.5 s more outlasts even the last burst.
        Run(emitter, 0.5f, 0.1f);
        Assert.Equal(0, emitter.AliveCount);
        Assert.False(emitter.IsAlive);
    }

    [Fact]
    public void Lifetimes_stay_within_their_range()
    {
        var emitter = new ParticleEmitter(new ParticleSettings { Bursts = [new ParticleBurst(0, 50)], Lifetime = new(0.2f, 0.4f) }, new RandomSource(4));
        emitter.Play();
        // The ages reached are 0.19, 0.30 and 0.41 s: below the range, inside it and above it. So
        // all live, then some, then none.
        emitter.Update(0.19f);
        Assert.Equal(50, emitter.AliveCount);
        emitter.Update(0.11f);
        Assert.InRange(emitter.AliveCount, 1, 49);
        emitter.Update(0.11f);
        Assert.Equal(0, emitter.AliveCount);
    }

    [Fact]
    public void The_pool_never_grows_past_its_capacity()
    {
        var emitter = new ParticleEmitter(new ParticleSettings { Capacity = 5, Bursts = [new ParticleBurst(0, 8)] }, new RandomSource(5));
        emitter.Play();
        emitter.Update(0.1f);
        Assert.Equal(5, emitter.AliveCount);
        // The burst asks for 8 and the pool holds 5, so 3 are dropped.
        Assert.Equal(3, emitter.Dropped);
        emitter.Emit(2);
        Assert.Equal(5, emitter.AliveCount);
    }

    [Theory]
    [InlineData(0.3f, 0.01f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0.5f, 0.1f)]
    public void Particles_fly_with_their_speed_and_direction_and_fall_with_gravity(float time, float step)
    {
        var emitter = new ParticleEmitter(new ParticleSettings
        {
            Speed = new(2), Angle = new(90), Gravity = new Vector2(0, -10), Lifetime = new(5), Bursts = [new ParticleBurst(0, 1)],
        }, new RandomSource(6)) { Position = new Vector2(1, 1), Rotation = -90 };
        // The angle of 90 and the rotation of -90 add up to 0, which is along +x. Gravity is not
        // turned with the emitter.
        emitter.Play();
        Run(emitter, time, step);
        // Rotated to point along +x: x = 1 + 2t, y = 1 - 5t².
        var p = emitter.GetPosition(0);
        Assert.Equal(1 + 2 * time, p.X, 1e-3f);
        // At 0.3 s this is 1 - 0.45 = 0.55, in one step or in thirty. Simple Euler steps would
        // miss it by far more than the tolerance, so the fall has to be worked out exactly for any
        // step.
        Assert.Equal(1 - 5 * time * time, p.Y, 1e-3f);
    }

    [Fact]
    public void Colour_alpha_and_size_follow_the_particle_life()
    {
        var emitter = new ParticleEmitter(new ParticleSettings
        {
            Speed = new(0), Lifetime = new(2), StartSize = new(0.5f), Bursts = [new ParticleBurst(0, 1)],
            StartColor = new Color(1, 0.5f, 1, 1),
            ColorOverLife = new ColorGradient(new GradientKey(0, Color.white), new GradientKey(1, Color.white.WithAlpha(0))),
            SizeOverLife = new FloatCurve(new CurveKey(0, 1), new CurveKey(1, 3)),
            Path = "Effects/spark",
        }, new RandomSource(7)) { Position = new Vector2(2, 3) };
        emitter.Play();
        // Half of the life of 2 s: alpha is halfway from 1 to 0, and the size curve halfway from 1
        // to 3, which is 2.
        emitter.Update(1f);
        var buffer = new QuadBuffer();
        Assert.Equal(1, emitter.FillQuads(buffer));
        var q = buffer[0];
        Assert.Equal("Effects/spark", q.Path);
        Assert.Equal(0.5f, q.Color.a, 1e-4f);
        Assert.Equal(0.5f, q.Color.g, 1e-4f);
        Assert.Equal(1f, Vector2.Distance(q.BottomLeft, q.BottomRight), 1e-4f); // 0.5 x 2 at half life
        Assert.Equal(new Vector2(2, 3), q.Center);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_others()
    {
        static SpriteQuad[] Quads(int seed)
        {
            var emitter = new ParticleEmitter(new ParticleSettings
            {
                Rate = 30, Duration = 2, Speed = new(1, 3), Angle = new(0, 180), Lifetime = new(0.5f, 1.5f),
                StartRotation = new(0, 360), AngularVelocity = new(-90, 90), SpawnRadius = 0.3f,
            }, new RandomSource(seed));
            emitter.Play();
            Run(emitter, 1f, 1 / 60f);
            var buffer = new QuadBuffer();
            emitter.FillQuads(buffer);
            // Copied to an array, so that two runs can be compared quad by quad.
            return buffer.AsSpan().ToArray();
        }
        var a = Quads(42);
        Assert.Equal(a, Quads(42));
        Assert.NotEqual(a, Quads(43));
    }
}
