/*
 * Holds a colour as four floats and offers blending, equality and conversion from bytes and text.
 * The constructor stores channels as given, so products and scaled colours can leave the 0 to 1
 * range; Lerp clamps its blend factor, not the channels. TryParse passes hex digits and several
 * names through FromBytes, which divides by 255, and takes the other names from the static
 * properties, so a parsed name need not equal the property of that name.
 */
using System.Globalization;

namespace Rampart.Engine.Core;

/// <summary>A colour with red, green, blue and alpha channels from 0 to 1 (not premultiplied).</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    /// <summary>
    /// Equals bytes 255, 235, 4, while TryParse reads the name "yellow" as 255, 255, 0.
    /// </summary>
    public static Color yellow => new(1, 0.92156863f, 0.015686275f, 1);
    public static Color cyan => new(0, 1, 1, 1);
    public static Color magenta => new(1, 0, 1, 1);
    public static Color grey => new(0.5f, 0.5f, 0.5f, 1);
    public static Color gray => grey;

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Without the clamp, t outside 0 to 1 would run past either end. For t = 0.25, a channel
        // going from 0.2 to 0.6 becomes 0.2 + 0.4 * 0.25 = 0.3.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha as well: white * 0.5f is half transparent. Follow with WithAlpha where the
    /// opacity must stay.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Exact comparison with no tolerance, so colours reached by different arithmetic may differ in
    /// the last bits.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");

    /// <summary>Bytes 0-255, straight alpha.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Reads "#RRGGBB", "#RRGGBBAA" (the '#' optional) or one of the named colours of rich text.</summary>
    public static bool TryParse(string text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        // A leading '#' commits the text to hex, so "#red" fails without a name lookup; bare text
        // counts as hex only with 6 or 8 hex digits.
        if (s[0] == '#' || (s.Length is 6 or 8 && s.All(Uri.IsHexDigit)))
        {
            var hex = s[0] == '#' ? s[1..] : s;
            if (hex.Length is not (6 or 8) || !hex.All(Uri.IsHexDigit)) return false;
            byte P(int i) => byte.Parse(hex.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            // "#FF8000" gives bytes 255, 128, 0, so about (1, 0.502, 0) with alpha 1; the fourth
            // pair is read only when there are 8 digits.
            color = FromBytes(P(0), P(2), P(4), hex.Length == 8 ? P(6) : (byte)255);
            return true;
        }
        switch (s.ToLowerInvariant())
        {
            case "white": color = white; return true;
            case "black": color = black; return true;
            case "red": color = red; return true;
            case "green": color = FromBytes(0, 128, 0); return true;
            case "lime": color = FromBytes(0, 255, 0); return true;
            case "blue": color = blue; return true;
            case "yellow": color = FromBytes(255, 255, 0); return true;
            case "cyan": case "aqua": color = cyan; return true;
            case "magenta": case "fuchsia": color = magenta; return true;
            case "grey": case "gray": color = FromBytes(128, 128, 128); return true;
            case "orange": color = FromBytes(255, 165, 0); return true;
            case "purple": color = FromBytes(128, 0, 128); return true;
            case "brown": color = FromBytes(165, 42, 42); return true;
            case "silver": color = FromBytes(192, 192, 192); return true;
            case "navy": color = FromBytes(0, 0, 128); return true;
            case "olive": color = FromBytes(128, 128, 0); return true;
            case "teal": color = FromBytes(0, 128, 128); return true;
            case "maroon": color = FromBytes(128, 0, 0); return true;
            default: return false;
        }
    }
}
