using System.Numerics;
using Rampart.Engine.Core;

namespace Rampart.Engine.Tweening;

/// <summary>
/// A tween of one value read through a getter and written through a setter: a float, a
/// <see cref="Vector2"/>, a <see cref="Vector3"/> or a <see cref="Color"/>.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private static readonly TweenValue<T> s_math = TweenValue.For<T>();

    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _endInput;
    private T _start, _end;

    /// <summary>Turns the end value once the start is known (the shortest way round for angles).</summary>
    internal Func<T, T, T>? _endFromStart;

    internal Tweener(TweenManager manager, Func<T> getter, Action<T> setter, T endValue, float duration)
        : base(manager, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _endInput = endValue;
        _end = endValue;
        Register();
    }

    /// <summary>The value taken when the tween started (default before that).</summary>
    public T StartValue => _start;

    /// <summary>The value of the end of the first cycle (for a relative tween, known once it started).</summary>
    public T EndValue => _end;

    private protected override void Startup()
    {
        _start = _getter();
        _end = _relative ? s_math.Add(_start, _endInput) : _endInput;
        if (_endFromStart != null) _end = _endFromStart(_start, _end);
    }

    private protected override void ApplyValue(float eased, int cycle)
    {
        var a = _start;
        var b = _end;
        if (_loopType == LoopType.Incremental && cycle > 0)
        {
            var shift = s_math.Scale(s_math.Subtract(_end, _start), cycle);
            a = s_math.Add(a, shift);
            b = s_math.Add(b, shift);
        }
        _setter(s_math.Lerp(a, b, eased));
    }
}

/// <summary>The arithmetic a tween needs on its value type. Lerp does not clamp, so Back and Elastic overshoot.</summary>
internal abstract class TweenValue<T>
{
    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
    public abstract T Subtract(T a, T b);
    public abstract T Scale(T a, float k);
}

internal static class TweenValue
{
    public static TweenValue<T> For<T>()
    {
        object math = typeof(T) == typeof(float) ? new FloatValue()
            : typeof(T) == typeof(Vector2) ? new Vector2Value()
            : typeof(T) == typeof(Vector3) ? new Vector3Value()
            : typeof(T) == typeof(Color) ? new ColorValue()
            : throw new NotSupportedException($"Tweens of {typeof(T).Name} are not supported.");
        return (TweenValue<T>)math;
    }

    private sealed class FloatValue : TweenValue<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Add(float a, float b) => a + b;
        public override float Subtract(float a, float b) => a - b;
        public override float Scale(float a, float k) => a * k;
    }

    private sealed class Vector2Value : TweenValue<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
        public override Vector2 Scale(Vector2 a, float k) => a * k;
    }

    private sealed class Vector3Value : TweenValue<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
        public override Vector3 Scale(Vector3 a, float k) => a * k;
    }

    private sealed class ColorValue : TweenValue<Color>
    {
        public override Color Lerp(Color a, Color b, float t) =>
            new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
        public override Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
        public override Color Subtract(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
        public override Color Scale(Color a, float k) => a * k;
    }
}
