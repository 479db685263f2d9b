using System.Numerics;
using Rampart.Engine.Rendering;

namespace Rampart.Game.Battle;

/// <summary>The pictures the battle's effects draw in memory rather than load: the spell arrows' streak and the soft glow.</summary>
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
}
