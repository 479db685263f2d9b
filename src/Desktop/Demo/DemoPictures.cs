/*
 * Paints the demo's small textures pixel by pixel. Each factory passes Make a function from a
 * position (u, v) to a colour, and Make turns the results into premultiplied bytes. Panel also
 * records its nine-slice border in a shared table, which BorderOf reads when the scene builds a
 * sprite from the texture.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;

namespace Rampart.Desktop.Demo;

/// <summary>Pictures drawn by code for the demonstration scene (premultiplied RGBA, rows from the top).</summary>
internal static class DemoPictures
{
    /// <summary>
    /// Nine-slice borders by texture, in pixels. Entries stay for the life of the process and keep
    /// their textures alive.
    /// </summary>
    private static readonly Dictionary<Texture, Vector4> s_borders = new();

    private static Texture Make(string name, int w, int h, Func<float, float, Color> paint)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // u, v from the bottom-left corner, at pixel centres.
                var c = paint((x + 0.5f) / w, 1f - (y + 0.5f) / h);
                // Paint functions return straight alpha; the colour is multiplied by it here.
                // Adding 0.5 before the cast rounds to nearest: red 1 at alpha 0.5 is stored as
                // 128.
                var a = Math.Clamp(c.a, 0, 1);
                var i = (y * w + x) * 4;
                px[i] = (byte)(Math.Clamp(c.r, 0, 1) * a * 255 + 0.5f);
                px[i + 1] = (byte)(Math.Clamp(c.g, 0, 1) * a * 255 + 0.5f);
                px[i + 2] = (byte)(Math.Clamp(c.b, 0, 1) * a * 255 + 0.5f);
                px[i + 3] = (byte)(a * 255 + 0.5f);
            }
        return new Texture(name, w, h, px);
    }

    /// <summary>
    /// A texture without an entry gets a zero border, so callers can ask about any picture.
    /// </summary>
    public static Vector4 BorderOf(Texture t) => s_borders.TryGetValue(t, out var b) ? b : Vector4.Zero;

    public static Texture Gradient(Color bottom, Color top) => Make("gradient", 64, 64, (_, v) => Color.Lerp(bottom, top, v));

    public static Texture Disc(int size, Color colour) => Make("disc", size, size, (u, v) =>
    {
        // Distance from the centre in pixels, so the edge and rim keep their width at any size.
        // With size 64, a distance of 31.5 gives an edge of 0.5, half transparent.
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * size;
        var edge = Math.Clamp(size * 0.5f - d, 0f, 1f);           // one pixel of soft edge
        var outline = Math.Clamp(size * 0.5f - 2.5f - d, 0f, 1f);  // a darker rim
        var shade = Color.Lerp(colour * 0.55f, colour, outline);
        return new Color(shade.r, shade.g, shade.b, colour.a * edge);
    });

    public static Texture Box(Color colour) => Make("box", 32, 32, (u, v) =>
    {
        // On 32 pixels 0.09 is 2.88 pixels, so the three outermost pixel centres (0.5, 1.5, 2.5)
        // fall in the rim.
        var rim = u < 0.09f || u > 0.91f || v < 0.09f || v > 0.91f;
        // Runs from about 0.85 to 1.15; Make's clamp cuts whatever goes over 1.
        var light = 1f + (v - 0.5f) * 0.2f - (u - 0.5f) * 0.1f;   // lit from the top left
        var c = rim ? colour * 0.5f : colour * light;
        return new Color(c.r, c.g, c.b, colour.a);
    });

    public static Texture Triangle(Color colour) => Make("triangle", 32, 32, (u, v) =>
    {
        // The half width shrinks from 0.5 at the bottom to 0 at the top, so the base fills the
        // picture's width.
        var half = (1f - v) * 0.5f;
        var inside = MathF.Abs(u - 0.5f) <= half;
        return inside ? colour : Color.clear;
    });

    public static Texture Cross(Color colour) => Make("sail", 64, 64, (u, v) =>
    {
        var inBar = MathF.Abs(u - 0.5f) < 0.08f || MathF.Abs(v - 0.5f) < 0.08f;
        var hub = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) < 0.12f;
        return hub ? new Color(0.4f, 0.3f, 0.2f) : inBar ? colour : Color.clear;
    });

    public static Texture GroundStrip() => Make("ground", 64, 32, (u, v) =>
    {
        // Eight waves across the strip, the edge moving between 0.68 and 0.76 of the height.
        var grassTop = 0.72f + MathF.Sin(u * MathF.PI * 16f) * 0.04f;
        if (v > grassTop) return Color.clear;
        if (v > grassTop - 0.18f) return new Color(0.36f, 0.68f, 0.3f);
        return Color.Lerp(new Color(0.42f, 0.3f, 0.2f), new Color(0.52f, 0.38f, 0.25f), v / grassTop);
    });

    /// <summary>A wooden sign with an 8-pixel frame, drawn nine-sliced.</summary>
    public static Texture Panel()
    {
        const int size = 24, frame = 8;
        var t = Make("panel", size, size, (u, v) =>
        {
            // Back to pixels, so that the painted frame matches the 8-pixel border recorded below;
            // change both through the one constant.
            float x = u * size, y = v * size;
            var edge = x < frame || x > size - frame || y < frame || y > size - frame;
            var rim = x < 2 || x > size - 2 || y < 2 || y > size - 2;
            return rim ? new Color(0.3f, 0.2f, 0.12f) : edge ? new Color(0.55f, 0.36f, 0.2f) : new Color(0.85f, 0.7f, 0.48f);
        });
        s_borders[t] = new Vector4(frame, frame, frame, frame);
        return t;
    }
}
