using System.Numerics;
using Rampart.Engine.Rendering;

namespace Rampart.Game.Battle;

/// <summary>The pictures the battle's effects draw in memory rather than load: the spell arrows' streak, the soft glow and a leader's aura.</summary>
internal static class EffectPictures
{
    private static Sprite? s_streak;

    /// <summary>
    /// A white streak, clear at its tail and bright at its head, soft across: tinted, it is every spell
    /// arrow's trail. Drawn once, in memory.
    /// </summary>
    internal static Sprite Streak()
    {
        if (s_streak != null) return s_streak;
        const int w = 128, h = 24;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var across = (y + 0.5f) / h * 2f - 1f;
            var soft = MathF.Exp(-across * across * 4.5f);
            for (var x = 0; x < w; x++)
            {
                var along = (x + 0.5f) / w;
                // Rises to the head, then rounds off in its last few pixels.
                var ramp = along * along * (along > 0.94f ? (1f - along) / 0.06f : 1f);
                var a = (byte)Math.Clamp(MathF.Round(255f * soft * ramp), 0, 255);
                var i = (y * w + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = a;
            }
        }
        return s_streak = new Sprite("SpellStreak", new Texture("SpellStreak", w, h, pixels), new PixelRect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f);
    }

    private static Sprite? s_dot;

    /// <summary>A soft white disc, bright in the middle: tinted, the glow of a cast and of the bow.</summary>
    internal static Sprite SoftDot()
    {
        if (s_dot != null) return s_dot;
        const int size = 96;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var k = r >= 1f ? 0f : MathF.Pow(1f - r, 1.4f);
                var a = (byte)Math.Clamp(MathF.Round(255f * k), 0, 255);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = a;
            }
        return s_dot = new Sprite("SpellGlowDot", new Texture("SpellGlowDot", size, size, pixels), new PixelRect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f);
    }

    private static Sprite? s_tongues;

    /// <summary>
    /// A boss's aura in white: three glowing shells, each an oval standing on the ground whose top breaks
    /// into tongues of flame, the inner ones brighter. Tinted, it is a boss wave leader's glow. The pivot
    /// is at the middle of its foot.
    /// </summary>
    internal static Sprite Tongues()
    {
        if (s_tongues != null) return s_tongues;
        const int w = 128, h = 128;
        var pixels = new byte[w * h * 4];
        ReadOnlySpan<(float size, float opacity)> shells = [(1f, 0.26f), (0.82f, 0.32f), (0.62f, 0.4f)];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // u across (-1 to 1), v up from the foot (0 to 1); rows run from the top.
                float u = (x + 0.5f) / w * 2f - 1f, v = 1f - (y + 0.5f) / h;
                var clear = 1f;
                foreach (var (size, opacity) in shells)
                {
                    float rx = 0.92f * size, ry = 0.42f * size, cy = ry;
                    float du = u / rx, dv = (v - cy) / ry;
                    var d = MathF.Sqrt(du * du + dv * dv);
                    var up = d > 0 ? Math.Max(0f, dv / d) : 0f;
                    var angle = MathF.Atan2(dv, du);
                    // Seven tongues over the top half, none at the sides or the foot.
                    var reach = 1f + 0.34f * up * up * MathF.Pow(MathF.Abs(MathF.Sin(angle * 3.5f)), 1.5f);
                    var inside = Math.Clamp((reach - d) / 0.08f, 0f, 1f);
                    clear *= 1f - opacity * inside;
                }
                var a = (byte)Math.Clamp(MathF.Round(255f * (1f - clear)), 0, 255);
                var i = (y * w + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = a;
            }
        return s_tongues = new Sprite("LeaderAura", new Texture("LeaderAura", w, h, pixels), new PixelRect(0, 0, w, h), new Vector2(0.5f, 0f), 100f);
    }
}
