using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.UI;

namespace Rampart.Game.Battle;

/// <summary>How each kind of piece moves over its life: <c>k</c> runs from 0 at its start to 1 at its end.</summary>
public sealed partial class BattleFeedback
{
    // Grows out behind the arrow's head over its first tenth of a second, along the arrow.
    private static void TrailMotion(ref Piece p, float grown)
    {
        p.Rect.anchoredPosition = p.From * 100f;
        p.Rect.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Spin * Mathf.Deg2Rad);
        p.Rect.localScale = new Vector3(p.Size * Math.Max(0.15f, grown), 1f, 1f);
        var c = p.Color; c.a = 0.85f;
        p.Graphic.color = c;
    }

    // Swells fast and fades.
    private static void GlowMotion(ref Piece p, float k)
    {
        p.Rect.anchoredPosition = p.From * 100f;
        var size = p.Size * (0.35f + 0.65f * (1f - (1f - k) * (1f - k)));
        p.Rect.localScale = new Vector3(size, size, 1f);
        var c = p.Color; c.a = 1f - k * k;
        p.Graphic.color = c;
    }

    // Flies out, slows, turns, and fades.
    private static void SparkMotion(ref Piece p, float k)
    {
        var t = k * p.Life;
        var at = p.From + p.Velocity * (t * (1f - 0.5f * k));
        p.Rect.anchoredPosition = at * 100f;
        p.Rect.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Spin * t * Mathf.Deg2Rad);
        var size = p.Size * (1.2f - 0.7f * k);
        p.Rect.localScale = new Vector3(size, size, 1f);
        var c = p.Color; c.a = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
        p.Graphic.color = c;
    }

    // Drops in large, settles, holds, then fades.
    private void BannerMotion(float k)
    {
        if (_banner == null) return;
        var scale = k < 0.08f ? 1.6f - 0.6f * (k / 0.08f) : 1f;
        _banner.localScale = new Vector3(scale, scale, 1f);
        var alpha = k < 0.08f ? k / 0.08f : k > 0.8f ? 1f - (k - 0.8f) / 0.2f : 1f;
        foreach (var g in _bannerGraphics ??= _banner.GetComponentsInChildren<Graphic>(true))
        {
            var c = g.color; c.a = alpha; g.color = c;
        }
    }

    private Graphic[]? _bannerGraphics;

    // Rises, slowing down, a quick swell at the start, and fades over the last half.
    private static void NumberMotion(ref Piece p, float k)
    {
        var rise = 1f - (1f - k) * (1f - k);
        var at = p.From + p.Velocity * (rise * p.Life);
        p.Rect.anchoredPosition = at * 100f;
        var swell = k < 0.15f ? 1f + 0.35f * (1f - k / 0.15f) : 1f;
        p.Rect.localScale = new Vector3(swell, swell, 1f);
        var alpha = k < 0.5f ? 1f : 1f - (k - 0.5f) * 2f;
        var c = p.Color; c.a = alpha;
        p.Graphic.color = c;
    }

    // Pops up for the first third, then flies in a curve into the gold counter, shrinking a little.
    private static void CoinMotion(ref Piece p, float k)
    {
        const float pop = 0.3f;
        Vector2 at;
        if (k < pop)
        {
            var t = k / pop * (pop * p.Life);
            at = p.From + p.Velocity * t + new Vector2(0, -6f * t * t);
        }
        else
        {
            var t0 = pop * p.Life;
            var top = p.From + p.Velocity * t0 + new Vector2(0, -6f * t0 * t0);
            var u = (k - pop) / (1f - pop);
            u = u * u;
            at = Vector2.Lerp(top, p.To, u) + new Vector2(0, MathF.Sin(u * MathF.PI) * 0.8f);
        }
        p.Rect.anchoredPosition = at * 100f;
        var size = 1f - 0.3f * k;
        p.Rect.localScale = new Vector3(size, size, 1f);
        p.Graphic.color = p.Color;
    }

    // Flies off the wall, falls, turns, and fades at the end.
    private static void ChipMotion(ref Piece p, float k)
    {
        var t = k * p.Life;
        var at = p.From + p.Velocity * t + new Vector2(0, -7f * t * t);
        p.Rect.anchoredPosition = at * 100f;
        p.Rect.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Spin * t * Mathf.Deg2Rad);
        var c = p.Color; c.a = k < 0.7f ? 1f : 1f - (k - 0.7f) / 0.3f;
        p.Graphic.color = c;
    }
}
