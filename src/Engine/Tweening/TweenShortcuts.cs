using System.Numerics;
using Rampart.Engine.Core;

namespace Rampart.Engine.Tweening;

/// <summary>How a rotation tween goes to its end angle.</summary>
public enum RotateMode
{
    /// <summary>The shortest way round (never more than half a turn).</summary>
    Fast,
    /// <summary>Straight from the start angle to the end angle, however many turns lie between.</summary>
    FastBeyond360,
}

/// <summary>
/// Tweens of a transform or of a colour. Each is attached to the transform or the coloured object
/// (<see cref="TweenSettings.SetTarget{T}"/>), so it dies with it and <see cref="Tween.Kill(object, bool)"/>
/// on that object stops it. The one-axis moves change only their axis, so moves on x and on y can run
/// together.
/// </summary>
public static class TweenShortcuts
{
    public static Tweener<Vector3> DOMove(this Transform transform, Vector3 endValue, float duration) =>
        Tween.To(() => transform.position, v => transform.position = v, endValue, duration).SetTarget(transform);

    public static Tweener<float> DOMoveX(this Transform transform, float endValue, float duration) =>
        Tween.To(() => transform.position.X, x => { var p = transform.position; p.X = x; transform.position = p; }, endValue, duration)
            .SetTarget(transform);

    public static Tweener<float> DOMoveY(this Transform transform, float endValue, float duration) =>
        Tween.To(() => transform.position.Y, y => { var p = transform.position; p.Y = y; transform.position = p; }, endValue, duration)
            .SetTarget(transform);

    public static Tweener<Vector3> DOLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Tween.To(() => transform.localPosition, v => transform.localPosition = v, endValue, duration).SetTarget(transform);

    public static Tweener<float> DOLocalMoveX(this Transform transform, float endValue, float duration) =>
        Tween.To(() => transform.localPosition.X, x => { var p = transform.localPosition; p.X = x; transform.localPosition = p; }, endValue, duration)
            .SetTarget(transform);

    public static Tweener<float> DOLocalMoveY(this Transform transform, float endValue, float duration) =>
        Tween.To(() => transform.localPosition.Y, y => { var p = transform.localPosition; p.Y = y; transform.localPosition = p; }, endValue, duration)
            .SetTarget(transform);

    /// <summary>Tweens the local scale.</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, Vector3 endValue, float duration) =>
        Tween.To(() => transform.localScale, v => transform.localScale = v, endValue, duration).SetTarget(transform);

    /// <summary>Tweens the local scale to <paramref name="endValue"/> on every axis.</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, float endValue, float duration) =>
        transform.DOScale(new Vector3(endValue), duration);

    /// <summary>Turns the world rotation about z to <paramref name="endAngle"/> degrees.</summary>
    public static Tweener<float> DORotate(this Transform transform, float endAngle, float duration, RotateMode mode = RotateMode.Fast)
    {
        var t = Tween.To(() => transform.eulerAngles.Z, z => { var e = transform.eulerAngles; e.Z = z; transform.eulerAngles = e; }, endAngle, duration)
            .SetTarget(transform);
        if (mode == RotateMode.Fast) t._endFromStart = ShortestTurn;
        return t;
    }

    /// <summary>Turns the local rotation about z to <paramref name="endAngle"/> degrees.</summary>
    public static Tweener<float> DOLocalRotate(this Transform transform, float endAngle, float duration, RotateMode mode = RotateMode.Fast)
    {
        var t = Tween.To(() => transform.localEulerAngles.Z, z => { var e = transform.localEulerAngles; e.Z = z; transform.localEulerAngles = e; }, endAngle, duration)
            .SetTarget(transform);
        if (mode == RotateMode.Fast) t._endFromStart = ShortestTurn;
        return t;
    }

    private static readonly Func<float, float, float> ShortestTurn = static (start, end) => start + Mathf.DeltaAngle(start, end);

    /// <summary>
    /// Pushes the local scale by <paramref name="punch"/> and lets it spring back to where it was, swinging
    /// <paramref name="vibrato"/> times; <paramref name="elasticity"/> (0..1) sizes the swings past the rest
    /// scale. Ends exactly at the scale it started from.
    /// </summary>
    public static Tweener<Vector3> DOPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var swings = Math.Max(1, vibrato);
        var back = Mathf.Clamp01(elasticity);
        return Tween.To(() => transform.localScale, v => transform.localScale = v, punch, duration)
            .SetTarget(transform)
            .SetRelative()
            .SetEase(p =>
            {
                if (p <= 0f || p >= 1f) return 0f;
                var s = MathF.Sin(p * swings * MathF.PI) * (1f - p);
                return s < 0f ? s * back : s;
            });
    }

    /// <summary>Tweens the alpha of the colour; red, green and blue are left as they are.</summary>
    public static Tweener<float> DOFade(this IHasColor graphic, float alpha, float duration) =>
        Tween.To(() => graphic.color.a, a => { var c = graphic.color; c.a = a; graphic.color = c; }, alpha, duration).SetTarget(graphic);

    public static Tweener<Color> DOColor(this IHasColor graphic, Color endValue, float duration) =>
        Tween.To(() => graphic.color, c => graphic.color = c, endValue, duration).SetTarget(graphic);
}

/// <summary>Stopping the tweens attached to an object, in the shortcut style.</summary>
public static class TweenKillShortcuts
{
    /// <summary>Kills the tweens whose target is this transform (its moves, scales, turns). Returns how many.</summary>
    public static int DOKill(this Transform transform, bool complete = false) => Tween.Kill(transform, complete);

    /// <summary>Kills the tweens whose target is this game object (not those of its transform). Returns how many.</summary>
    public static int DOKill(this GameObject gameObject, bool complete = false) => Tween.Kill(gameObject, complete);

    /// <summary>Kills the fades and colour tweens of this graphic. Returns how many.</summary>
    public static int DOKill(this IHasColor graphic, bool complete = false) => Tween.Kill(graphic, complete);
}
