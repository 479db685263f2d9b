using System.Numerics;
using Rampart.Engine.Core;

namespace Rampart.Engine.UI;

/// <summary>One line of a laid-out label: its first character (in the source text), width and height in canvas units.</summary>
public readonly record struct TextLine(int startCharIdx, float width, float height);

/// <summary>How a label is laid out.</summary>
public struct TextSettings
{
    public Font font;
    public int fontSize;
    public FontStyle fontStyle;
    /// <summary>Screen pixels per canvas unit: glyphs are made at the size they are drawn at.</summary>
    public float scale;
    public float lineSpacing;
    public TextAnchor alignment;
    public bool wrap;
    public bool truncate;
    public bool richText;
    public Color color;
}

/// <summary>
/// Lays out a label: reads its tags, breaks it into lines at spaces (or inside a word longer than the
/// line), aligns the lines, and makes one quad per glyph, on whole pixels. Keeps where each character
/// went for the caret of an input field. Buffers are reused from layout to layout.
/// </summary>
public sealed class TextGenerator
{
    private readonly List<RichChar> _chars = new();
    private float[] _adv = new float[64];
    private int[] _px = new int[64];
    private float[] _x = new float[64];
    private int[] _line = new int[64];
    private readonly List<Line> _lines = new();

    private struct Line
    {
        public int start, end;
        public float width, ascent, descent, height, baseline, startX, endX;
    }

    /// <summary>Width and height of the last layout, in canvas units.</summary>
    public float width { get; private set; }
    public float height { get; private set; }
    public int lineCount => _lines.Count;
    /// <summary>How many characters (after tags) were shown; fewer than the text's when truncated.</summary>
    public int visibleCharacterCount { get; private set; }
    /// <summary>The size the label was drawn at (the best fit, when used).</summary>
    public int fontSizeUsed { get; private set; }
    private float _scale = 1f;

    private static bool IsBreak(int cp) => cp is ' ' or '\t' or 0x200B;

    /// <summary>Lays out <paramref name="text"/> in <paramref name="rect"/>; adds glyph quads when <paramref name="quads"/> is given.</summary>
    public void Populate(string text, in TextSettings s, Rect rect, UIQuadBuffer? quads)
    {
        RichText.Parse(text ?? "", s.richText, _chars);
        Layout(s, s.fontSize, rect, quads);
    }

    /// <summary>The largest size from <paramref name="max"/> down to <paramref name="min"/> at which the text fits the rectangle.</summary>
    public int BestFit(string text, in TextSettings s, Rect rect, int min, int max)
    {
        RichText.Parse(text ?? "", s.richText, _chars);
        min = Math.Max(1, min);
        if (max < min) max = min;
        int lo = min, hi = max, best = min;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            Measure(s, mid, rect.width, s.wrap);
            var fits = height <= rect.height + 0.01f && (s.wrap || width <= rect.width + 0.01f);
            if (fits) { best = mid; lo = mid + 1; } else hi = mid - 1;
        }
        return best;
    }

    /// <summary>
    /// The largest size from <paramref name="own"/> to <paramref name="max"/> at which the text still fits
    /// the rectangle in no more lines than at its own size (a one-line label stays on one line); never
    /// below <paramref name="own"/>.
    /// </summary>
    public int Grow(string text, in TextSettings s, Rect rect, int own, int max)
    {
        RichText.Parse(text ?? "", s.richText, _chars);
        own = Math.Max(1, own);
        if (max <= own) return own;
        Measure(s, own, rect.width, s.wrap);
        var lines = lineCount;
        int lo = own + 1, hi = max, best = own;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            Measure(s, mid, rect.width, s.wrap);
            var fits = height <= rect.height + 0.01f && lineCount <= lines && (s.wrap || width <= rect.width + 0.01f);
            if (fits) { best = mid; lo = mid + 1; } else hi = mid - 1;
        }
        return best;
    }

    /// <summary>Measures without drawing: the width and height of the text, wrapped at <paramref name="wrapWidth"/> when <paramref name="wrap"/>.</summary>
    public Vector2 Measure(string text, in TextSettings s, float wrapWidth, bool wrap)
    {
        RichText.Parse(text ?? "", s.richText, _chars);
        Measure(s, s.fontSize, wrapWidth, wrap);
        return new Vector2(width, height);
    }

    private void Measure(in TextSettings s, int size, float wrapWidth, bool wrap)
    {
        var st = s; st.wrap = wrap;
        Layout(st, size, new Rect(0, -1e6f, wrapWidth, 1e6f), null);
    }

    private void Ensure(int n)
    {
        if (_adv.Length >= n) return;
        var m = Math.Max(n, _adv.Length * 2);
        Array.Resize(ref _adv, m); Array.Resize(ref _px, m); Array.Resize(ref _x, m); Array.Resize(ref _line, m);
    }

    private FontFace FaceOf(in TextSettings s, in RichChar c, out bool slant)
    {
        var style = s.fontStyle;
        if (c.bold) style |= FontStyle.Bold;
        if (c.italic) style |= FontStyle.Italic;
        return s.font.Face(style, out slant);
    }

    private void Layout(in TextSettings s, int size, Rect rect, UIQuadBuffer? quads)
    {
        var scale = s.scale > 0 ? s.scale : 1f;
        _scale = scale;
        fontSizeUsed = size;
        var n = _chars.Count;
        Ensure(n + 1);
        var basePx = Math.Max(1, (int)MathF.Round(size * scale));

        // Advances, with kerning between neighbours of the same face and size.
        FontFace? prevFace = null; var prevPx = 0; var prevId = -1;
        for (var i = 0; i < n; i++)
        {
            var c = _chars[i];
            var px = c.size > 0 ? Math.Max(1, (int)MathF.Round(c.size * scale)) : basePx;
            _px[i] = px;
            if (c.codepoint is '\n' or '\r') { _adv[i] = 0; prevFace = null; continue; }
            var face = FaceOf(s, c, out _);
            if (c.codepoint == '\t') { _adv[i] = 4 * face.Glyph(' ', px, false).advance; prevFace = null; continue; }
            var g = face.Glyph(c.codepoint, px, false);
            float adv = g.advance;
            if (prevFace == face && prevPx == px && prevId >= 0 && g.glyphId >= 0 && i > 0) _adv[i - 1] += face.Kerning(prevId, g.glyphId, px);
            _adv[i] = adv;
            prevFace = face; prevPx = px; prevId = g.glyphId;
        }

        // Lines: greedy, breaking at the last space that fits, else inside the word.
        _lines.Clear();
        var limit = s.wrap ? rect.width * scale + 0.01f : float.PositiveInfinity;
        var start = 0; var x = 0f; var lastBreak = -1;
        for (var i = 0; i < n; i++)
        {
            var cp = _chars[i].codepoint;
            if (cp == '\n')
            {
                AddLine(start, i);
                start = i + 1; x = 0; lastBreak = -1;
                continue;
            }
            if (x + _adv[i] > limit && i > start && !IsBreak(cp))
            {
                if (lastBreak >= start)
                {
                    AddLine(start, lastBreak);
                    start = lastBreak + 1;
                }
                else
                {
                    AddLine(start, i);
                    start = i;
                }
                lastBreak = -1;
                x = 0;
                for (var k = start; k < i; k++) x += _adv[k];
            }
            x += _adv[i];
            if (IsBreak(cp)) lastBreak = i;
        }
        AddLine(start, n);

        // Line heights from the faces and sizes used on each line.
        var total = 0f; var maxW = 0f;
        for (var li = 0; li < _lines.Count; li++)
        {
            var L = _lines[li];
            float asc = 0, desc = 0, lh = 0;
            for (var i = L.start; i < L.end; i++)
            {
                var m = FaceOf(s, _chars[i], out _).Metrics(_px[i]);
                asc = MathF.Max(asc, m.ascent); desc = MathF.Min(desc, m.descent); lh = MathF.Max(lh, m.lineHeight);
            }
            if (lh == 0)
            {
                var m = s.font.regular.Metrics(basePx);
                asc = m.ascent; desc = m.descent; lh = m.lineHeight;
            }
            var w = 0f;
            var end = L.end;
            while (end > L.start && IsBreak(_chars[end - 1].codepoint)) end--;
            for (var i = L.start; i < end; i++) w += _adv[i];
            L.width = w; L.ascent = asc; L.descent = desc;
            L.height = lh * (s.lineSpacing > 0 ? s.lineSpacing : 1f);
            total += L.height;
            maxW = MathF.Max(maxW, w);
            _lines[li] = L;
        }
        width = maxW / scale;
        height = total / scale;

        // Placement inside the rectangle, on whole pixels.
        var rx = rect.x * scale; var ry = rect.y * scale; var rw = rect.width * scale; var rh = rect.height * scale;
        var h = AnchorMath.Horizontal(s.alignment);
        var v = AnchorMath.FromTop(s.alignment);
        var top = MathF.Round(ry + rh - (rh - total) * v);
        visibleCharacterCount = n;
        for (var li = 0; li < _lines.Count; li++)
        {
            var L = _lines[li];
            var lineBottom = top - L.height;
            if (s.truncate && lineBottom < ry - 0.5f && quads != null)
            {
                // Lines that do not fit whole are not drawn.
                visibleCharacterCount = L.start;
                _lines.RemoveRange(li, _lines.Count - li);
                break;
            }
            // Extra line spacing is shared above and below the glyphs.
            L.baseline = MathF.Round(top - L.ascent - (L.height - (L.ascent - L.descent)) * 0.5f);
            var lx = MathF.Round(rx + (rw - L.width) * h);
            L.startX = lx;
            _lines[li] = L;
            for (var i = L.start; i < L.end; i++)
            {
                _x[i] = lx;
                _line[i] = li;
                var c = _chars[i];
                if (quads != null && c.codepoint is not ('\n' or '\r' or '\t' or ' '))
                {
                    var face = FaceOf(s, c, out var slant);
                    var g = face.Glyph(c.codepoint, _px[i], true);
                    if (g.page != null)
                    {
                        float l = lx + g.x0, r = lx + g.x1, t = L.baseline - g.y0, b = L.baseline - g.y1;
                        ref var q = ref quads.Next();
                        q.texture = g.page;
                        var k = 1f / scale;
                        var sTop = slant ? (t - L.baseline) * 0.2f : 0f;
                        var sBottom = slant ? (b - L.baseline) * 0.2f : 0f;
                        q.tl = new Vector2(l + sTop, t) * k; q.tr = new Vector2(r + sTop, t) * k;
                        q.bl = new Vector2(l + sBottom, b) * k; q.br = new Vector2(r + sBottom, b) * k;
                        q.uvTl = new Vector2(g.uv.X, g.uv.Y); q.uvTr = new Vector2(g.uv.Z, g.uv.Y);
                        q.uvBl = new Vector2(g.uv.X, g.uv.W); q.uvBr = new Vector2(g.uv.Z, g.uv.W);
                        q.ownColor = c.hasColor;
                        q.color = c.hasColor ? c.color : Color.white;
                    }
                }
                lx += _adv[i];
            }
            L.endX = lx;
            _lines[li] = L;
            top = lineBottom;
        }
    }

    /// <summary>Line <paramref name="index"/> of the last layout: its first character in the source text and its size in canvas units.</summary>
    public TextLine GetLine(int index)
    {
        var L = _lines[index];
        var start = L.start < _chars.Count ? _chars[L.start].sourceIndex : (_chars.Count == 0 ? 0 : _chars[^1].sourceIndex + 1);
        return new TextLine(start, L.width / _scale, L.height / _scale);
    }

    private void AddLine(int start, int end) => _lines.Add(new Line { start = start, end = end });

    /// <summary>
    /// Where the caret before source character <paramref name="sourceIndex"/> stands, in canvas units:
    /// x, and the bottom and top of its line. Past the end: after the last character.
    /// </summary>
    public bool GetCaret(int sourceIndex, out float x, out float bottom, out float top)
    {
        x = bottom = top = 0;
        if (_lines.Count == 0) return false;
        var li = _lines.Count - 1;
        var cx = _lines[li].endX;
        for (var i = 0; i < _chars.Count; i++)
        {
            if (_chars[i].sourceIndex < sourceIndex) continue;
            var found = false;
            for (var k = 0; k < _lines.Count; k++)
                if (i >= _lines[k].start && i < _lines[k].end) { li = k; cx = _x[i]; found = true; break; }
            if (!found)
                // A line break or the space a line was broken at: the end of the line it closes.
                for (var k = 0; k < _lines.Count; k++)
                    if (_lines[k].end == i) { li = k; cx = _lines[k].endX; found = true; break; }
            if (!found && i >= _lines[^1].end) { li = _lines.Count - 1; cx = _lines[li].endX; }
            break;
        }
        var L = _lines[li];
        x = cx / _scale;
        bottom = (L.baseline + L.descent) / _scale;
        top = (L.baseline + L.ascent) / _scale;
        return true;
    }

    /// <summary>The source index of the caret place nearest a point (canvas units, in the label's rectangle space).</summary>
    public int GetIndexAt(Vector2 point, int textLength)
    {
        if (_lines.Count == 0) return 0;
        var px = point * _scale;
        var li = _lines.Count - 1;
        for (var i = 0; i < _lines.Count; i++)
            if (px.Y >= _lines[i].baseline + _lines[i].descent) { li = i; break; }
        var L = _lines[li];
        if (px.X <= L.startX && L.start < L.end) return _chars[L.start].sourceIndex;
        for (var i = L.start; i < L.end; i++)
            if (px.X < _x[i] + _adv[i] * 0.5f) return _chars[i].sourceIndex;
        return L.end < _chars.Count ? _chars[L.end].sourceIndex : textLength;
    }
}
