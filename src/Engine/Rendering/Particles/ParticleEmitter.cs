using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Rendering.Particles;

/// <summary>A value drawn evenly between two bounds.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public float Sample(RandomSource random) => Min == Max ? Min : Min + (Max - Min) * random.NextFloat();
}

/// <summary>A colour at a point of a particle's life (0 born, 1 dead).</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>Colours over life, straight between keys, held before the first and after the last.</summary>
public sealed class ColorGradient
{
    private readonly GradientKey[] _keys;

    public ColorGradient(params GradientKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    public IReadOnlyList<GradientKey> Keys => _keys;

    public Color Evaluate(float t)
    {
        var keys = _keys;
        if (t <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var span = keys[i].Time - keys[i - 1].Time;
                return span <= 0 ? keys[i].Color : Color.Lerp(keys[i - 1].Color, keys[i].Color, (t - keys[i - 1].Time) / span);
            }
        }
        return keys[^1].Color;
    }
}

/// <summary>A number at a point of a particle's life.</summary>
public readonly record struct CurveKey(float Time, float Value);

/// <summary>Numbers over life, straight between keys, held before the first and after the last.</summary>
public sealed class FloatCurve
{
    private readonly CurveKey[] _keys;

    public FloatCurve(params CurveKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    public IReadOnlyList<CurveKey> Keys => _keys;

    public float Evaluate(float t)
    {
        var keys = _keys;
        if (t <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var span = keys[i].Time - keys[i - 1].Time;
                return span <= 0 ? keys[i].Value : keys[i - 1].Value + (keys[i].Value - keys[i - 1].Value) * (t - keys[i - 1].Time) / span;
            }
        }
        return keys[^1].Value;
    }
}

/// <summary>A number of particles emitted at once, at a time of each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>How an emitter emits and how its particles move and look. Shared by many emitters.</summary>
public sealed class ParticleSettings
{
    /// <summary>Largest number of particles alive at once; more are not emitted.</summary>
    public int Capacity = 64;
    /// <summary>Seconds of one emission cycle; a looping emitter repeats it.</summary>
    public float Duration = 1f;
    public bool Looping;
    /// <summary>Particles per second during the cycle.</summary>
    public float Rate;
    public ParticleBurst[] Bursts = [];

    public FloatRange Lifetime = new(1f);
    /// <summary>Units per second.</summary>
    public FloatRange Speed = new(1f);
    /// <summary>Direction in degrees, counter-clockwise from +x, turned by the emitter's rotation.</summary>
    public FloatRange Angle = new(0f, 360f);
    /// <summary>Particles start anywhere in a disc of this radius around the emitter.</summary>
    public float SpawnRadius;
    /// <summary>Units per second squared.</summary>
    public Vector2 Gravity;

    /// <summary>Side of the square quad in units, multiplied by <see cref="SizeOverLife"/>.</summary>
    public FloatRange StartSize = new(0.2f);
    public FloatCurve? SizeOverLife;
    /// <summary>Degrees.</summary>
    public FloatRange StartRotation = new(0f);
    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity = new(0f);

    public Color StartColor = Color.white;
    /// <summary>Colour and alpha over life, multiplying <see cref="StartColor"/>.</summary>
    public ColorGradient? ColorOverLife;

    /// <summary>The picture drawn for each particle.</summary>
    public string? Path;
    public object? Handle;
    internal bool HandleBound;
}

/// <summary>
/// A particle emitter with a fixed pool: bursts and a steady rate over an emission cycle, a life,
/// a speed in a range of directions, gravity, colour, size and rotation over life. Motion is
/// computed from each particle's age, so the result does not depend on how time is cut into frames.
/// Randomness comes only from the generator it is given.
/// </summary>
public sealed class ParticleEmitter
{
    private struct Particle
    {
        public Vector2 Origin, Velocity;
        public float Age, Lifetime, Size, Rotation, AngularVelocity;
    }

    private readonly Particle[] _particles;
    private readonly RandomSource _random;
    private double _time;
    private bool _started;

    public ParticleEmitter(ParticleSettings settings, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(random);
        Settings = settings;
        _random = random;
        _particles = new Particle[Math.Max(0, settings.Capacity)];
    }

    public ParticleSettings Settings { get; }

    /// <summary>World position new particles start from; particles already out stay where they are.</summary>
    public Vector2 Position;
    /// <summary>Degrees added to every emission direction.</summary>
    public float Rotation;

    public int AliveCount { get; private set; }
    public int Capacity => _particles.Length;
    public bool IsEmitting { get; private set; }
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => IsEmitting || AliveCount > 0;

    /// <summary>Particles emitted since creation (those born and gone within one step too).</summary>
    public long Emitted { get; private set; }

    /// <summary>Particles that could not be emitted because the pool was full, since creation.</summary>
    public long Dropped { get; private set; }

    /// <summary>Starts an emission cycle from its beginning; particles already out live on.</summary>
    public void Play()
    {
        IsEmitting = true;
        _time = 0;
        _started = false;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) Clear();
    }

    public void Clear() => AliveCount = 0;

    /// <summary>Emits <paramref name="count"/> particles now, outside the cycle.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn(0);
    }

    public void Update(float deltaTime)
    {
        if (!(deltaTime > 0) || !float.IsFinite(deltaTime)) deltaTime = 0;

        // Age and retire.
        for (var i = 0; i < AliveCount;)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime) { _particles[i] = _particles[--AliveCount]; continue; }
            i++;
        }

        if (IsEmitting) EmitOver(deltaTime);
    }

    private void EmitOver(float deltaTime)
    {
        var s = Settings;
        var duration = (double)Math.Max(s.Duration, 1e-4f);
        var t0 = _time;
        var t1 = _time + deltaTime;
        var end = s.Looping ? t1 : Math.Min(t1, duration);
        // Each step covers the span (t0, t1]; the first step after Play also covers its start,
        // so a burst at 0 comes out even in a step of no time.
        var first = !_started;
        _started = true;
        if (s.Bursts.Length > 0)
        {
            var cycle = Math.Floor(t0 / duration);
            var lastCycle = s.Looping ? Math.Floor(t1 / duration) : 0;
            for (; cycle <= lastCycle; cycle++)
            {
                foreach (var b in s.Bursts)
                {
                    var bt = cycle * duration + Math.Clamp(b.Time, 0, duration);
                    if (bt > t1 || bt < t0 || (bt == t0 && !first)) continue;
                    for (var i = 0; i < b.Count; i++) Spawn((float)(t1 - bt));
                }
            }
        }

        // Steady rate: emission instants n / rate (a one-shot cycle stops before its end).
        if (s.Rate > 0)
        {
            var rate = (double)s.Rate;
            var from = first ? (long)Math.Ceiling(t0 * rate) : (long)Math.Floor(t0 * rate) + 1;
            var to = (long)Math.Floor(end * rate);
            if (!s.Looping) to = Math.Min(to, (long)Math.Ceiling(duration * rate) - 1);
            for (var n = from; n <= to; n++) Spawn((float)(t1 - n / rate));
        }

        _time = t1;
        if (!s.Looping && t1 >= duration) IsEmitting = false;
    }

    private void Spawn(float age)
    {
        var s = Settings;
        if (AliveCount == _particles.Length) { Dropped++; return; }
        Emitted++;
        var lifetime = Math.Max(1e-4f, s.Lifetime.Sample(_random));
        var angle = (Rotation + s.Angle.Sample(_random)) * Mathf.Deg2Rad;
        var speed = s.Speed.Sample(_random);
        var origin = Position;
        if (s.SpawnRadius > 0)
        {
            var a = _random.NextFloat() * MathF.Tau;
            var r = s.SpawnRadius * MathF.Sqrt(_random.NextFloat());
            origin += new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        var size = s.StartSize.Sample(_random);
        var rotation = s.StartRotation.Sample(_random);
        var spin = s.AngularVelocity.Sample(_random);
        if (age >= lifetime) return; // born and gone within this step
        _particles[AliveCount++] = new Particle
        {
            Origin = origin,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Age = Math.Max(0, age),
            Lifetime = lifetime,
            Size = size,
            Rotation = rotation,
            AngularVelocity = spin,
        };
    }

    /// <summary>World position of a living particle (0 to <see cref="AliveCount"/> - 1).</summary>
    public Vector2 GetPosition(int index)
    {
        if ((uint)index >= (uint)AliveCount) throw new ArgumentOutOfRangeException(nameof(index));
        ref var p = ref _particles[index];
        return p.Origin + p.Velocity * p.Age + 0.5f * p.Age * p.Age * Settings.Gravity;
    }

    /// <summary>Appends one square quad per living particle; fully transparent ones are skipped.</summary>
    public int FillQuads(QuadBuffer buffer)
    {
        var s = Settings;
        var added = 0;
        for (var i = 0; i < AliveCount; i++)
        {
            ref var p = ref _particles[i];
            var life = p.Age / p.Lifetime;
            var color = s.ColorOverLife == null ? s.StartColor : s.StartColor * s.ColorOverLife.Evaluate(life);
            if (color.a <= 0) continue;
            var size = p.Size * (s.SizeOverLife?.Evaluate(life) ?? 1f);
            if (size <= 0) continue;
            var center = p.Origin + p.Velocity * p.Age + 0.5f * p.Age * p.Age * s.Gravity;
            var r = (p.Rotation + p.AngularVelocity * p.Age) * Mathf.Deg2Rad;
            var h = size * 0.5f;
            var ax = new Vector2(MathF.Cos(r), MathF.Sin(r)) * h;
            var ay = new Vector2(-ax.Y, ax.X);
            buffer.Add(new SpriteQuad
            {
                Path = s.Path,
                Handle = s.Handle,
                BottomLeft = center - ax - ay,
                BottomRight = center + ax - ay,
                TopRight = center + ax + ay,
                TopLeft = center - ax + ay,
                Color = color,
            });
            added++;
        }
        return added;
    }
}
