using Rampart.Engine.Core;
using Rampart.Engine.Input;

namespace Rampart.Engine.UI;

/// <summary>One character of a label after its tags are read: the character and how it is drawn.</summary>
public struct RichChar
{
    public int codepoint;
    public bool bold, italic;
    /// <summary>The size from a size tag, or 0 for the label's own size.</summary>
    public float size;
    public bool hasColor;
    public Color color;
    /// <summary>Index of the character in the source text.</summary>
    public int sourceIndex;
}

/// <summary>
/// Reads the tags of a label: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;color=name&gt;</c>,
/// <c>&lt;color=#RRGGBB&gt;</c> or <c>#RRGGBBAA</c>, <c>&lt;size=N&gt;</c> and their closing tags, nested.
/// Tags are never shown. A tag that is unknown or malformed (a bad colour, a closing tag with no
/// opening one, a "&lt;" with no "&gt;") is kept as plain text; a tag left open runs to the end.
/// </summary>
public static class RichText
{
    public static void Parse(string text, bool rich, List<RichChar> into)
    {
        into.Clear();
        var bold = 0; var italic = 0;
        Span<Color> colors = stackalloc Color[16]; var colorDepth = 0;
        Span<float> sizes = stackalloc float[16]; var sizeDepth = 0;
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (rich && ch == '<' && TryTag(text, i, out var end, out var kind, out var color, out var size))
            {
                var ok = true;
                switch (kind)
                {
                    case Tag.Bold: bold++; break;
                    case Tag.BoldEnd: if (bold > 0) bold--; else ok = false; break;
                    case Tag.Italic: italic++; break;
                    case Tag.ItalicEnd: if (italic > 0) italic--; else ok = false; break;
                    case Tag.Color: if (colorDepth < colors.Length) colors[colorDepth++] = color; else ok = false; break;
                    case Tag.ColorEnd: if (colorDepth > 0) colorDepth--; else ok = false; break;
                    case Tag.Size: if (sizeDepth < sizes.Length) sizes[sizeDepth++] = size; else ok = false; break;
                    case Tag.SizeEnd: if (sizeDepth > 0) sizeDepth--; else ok = false; break;
                }
                if (ok) { i = end; continue; }
            }
            int cp = ch;
            var len = 1;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(ch, text[i + 1]); len = 2; }
            into.Add(new RichChar
            {
                codepoint = cp, bold = bold > 0, italic = italic > 0,
                size = sizeDepth > 0 ? sizes[sizeDepth - 1] : 0f,
                hasColor = colorDepth > 0, color = colorDepth > 0 ? colors[colorDepth - 1] : default,
                sourceIndex = i,
            });
            i += len;
        }
    }

    /// <summary>The text as shown: tags taken out.</summary>
    public static string Strip(string text)
    {
        var list = new List<RichChar>(text.Length);
        Parse(text, true, list);
        var sb = new System.Text.StringBuilder(list.Count);
        foreach (var c in list) sb.Append(char.ConvertFromUtf32(c.codepoint));
        return sb.ToString();
    }

    private enum Tag { Bold, BoldEnd, Italic, ItalicEnd, Color, ColorEnd, Size, SizeEnd }

    private static bool TryTag(string text, int start, out int end, out Tag kind, out Color color, out float size)
    {
        end = 0; kind = default; color = default; size = 0;
        var close = text.IndexOf('>', start + 1);
        if (close < 0 || close - start > 40) return false;
        var inner = text.AsSpan(start + 1, close - start - 1);
        if (inner.IndexOf('<') >= 0) return false;
        end = close + 1;
        if (inner.SequenceEqual("b")) { kind = Tag.Bold; return true; }
        if (inner.SequenceEqual("/b")) { kind = Tag.BoldEnd; return true; }
        if (inner.SequenceEqual("i")) { kind = Tag.Italic; return true; }
        if (inner.SequenceEqual("/i")) { kind = Tag.ItalicEnd; return true; }
        if (inner.SequenceEqual("/color")) { kind = Tag.ColorEnd; return true; }
        if (inner.SequenceEqual("/size")) { kind = Tag.SizeEnd; return true; }
        if (inner.StartsWith("color="))
        {
            var v = Unquote(inner[6..]);
            if (v.Length == 0 || (v[0] != '#' && !IsName(v))) return false;
            if (!Color.TryParse(v.ToString(), out color)) return false;
            kind = Tag.Color;
            return true;
        }
        if (inner.StartsWith("size="))
        {
            var v = Unquote(inner[5..]);
            if (!float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out size)) return false;
            if (!(size > 0 && size <= 500)) return false;
            kind = Tag.Size;
            return true;
        }
        return false;
    }

    private static bool IsName(ReadOnlySpan<char> v)
    {
        foreach (var c in v) if (!char.IsAsciiLetter(c)) return false;
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }
}
