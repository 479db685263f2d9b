using Rampart.Engine.Logging;

namespace Rampart.Engine.Tweening;

/// <summary>
/// The chained settings of a tween: <c>Tween.To(...).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(...)</c>.
/// Each returns the tween it was called on. Delay, loops, relative and the time mode are read when the
/// tween starts or advances, so set them before the next tween pass; callbacks replace earlier ones.
/// </summary>
public static class TweenSettings
{
    /// <summary>Seconds to wait before the tween starts and takes its start value.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        if (float.IsNaN(delay) || delay < 0f)
        {
            Log.Warning($"Tween {tween.Describe()} was given the delay {delay}; it starts at once instead.");
            delay = 0f;
        }
        tween._delay = delay;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween._ease = ease;
        tween._customEase = null;
        return tween;
    }

    /// <summary>A custom curve from time progress (0..1) to value progress; it should give 0 at 0 and 1 at 1.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween._customEase = curve;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (-1 or any negative: for ever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween._loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween._loopType = loopType;
        return tween;
    }

    /// <summary>With true the tween runs in unscaled time and goes on while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween._unscaled = unscaled;
        return tween;
    }

    /// <summary>The end value is added to the start value taken when the tween starts.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween._relative = relative;
        return tween;
    }

    /// <summary>
    /// Attaches the tween to <paramref name="target"/>: <see cref="Tween.Kill(object, bool)"/> finds it by
    /// this, and when the target is a game object or component that gets destroyed the tween dies with it.
    /// </summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween._target = target;
        return tween;
    }

    /// <summary>A name or key that <see cref="Tween.Kill(object, bool)"/> also finds the tween by.</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween._id = id;
        return tween;
    }

    /// <summary>Called once, when the delay is over and the start value was taken.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onStart = callback;
        return tween;
    }

    /// <summary>Called each time the tween wrote a new value.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onUpdate = callback;
        return tween;
    }

    /// <summary>Called once, when the last cycle ends or the tween is completed.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onComplete = callback;
        return tween;
    }

    /// <summary>Called once, when the tween is killed or after it completed (not when its target was destroyed).</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onKill = callback;
        return tween;
    }

    /// <summary>Stops advancing the tween (its delay too) until <see cref="Play{T}"/>.</summary>
    public static T Pause<T>(this T tween) where T : Tween
    {
        tween.PauseTween();
        return tween;
    }

    public static T Play<T>(this T tween) where T : Tween
    {
        tween.PlayTween();
        return tween;
    }
}
