using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A label: text (with rich-text tags unless <see cref="supportRichText"/> is off), size, colour, one of
/// nine alignments, wrapping, truncation, line spacing, font style, and an optional best fit. Glyphs are
/// made at the size they are drawn at on the screen and placed on whole pixels.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string _text = "";
    private Font? _font;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _hWrap = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vWrap = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1f;
    private bool _rich = true, _bestFit;
    private int _minSize = 10, _maxSize = 40;
    private Color _outlineColor;
    private float _outlineWidth;
    private UIQuad[] _outlineScratch = [];

    private TextGenerator _generator = new();
    private TextGenerator _measure = new();
    private float _builtScale = -1;
    private int _builtGeneration = -1;
    private float _builtTextScale = -1;
    private bool _fontFailed;
    private int _measuredFor = -1;
    private float _measuredWidth = float.NaN, _measuredScale = -1;
    private float _prefW, _prefH;
    private int _changes;

    /// <summary>Labels start dark grey, like the usual default.</summary>
    public static readonly Color DefaultColor = new(0.19607843f, 0.19607843f, 0.19607843f, 1f);

    public Text() { pixelSnap = true; color = DefaultColor; }

    public string text
    {
        get => _text;
        set { value ??= ""; if (value == _text) return; _text = value; Changed(); }
    }

    /// <summary>The font family; the run's interface font when not set.</summary>
    public Font? font { get => _font; set { _font = value; _fontFailed = false; Changed(); } }
    public int fontSize { get => _fontSize; set { var v = Math.Clamp(value, 0, 1000); if (v == _fontSize) return; _fontSize = v; Changed(); } }
    public FontStyle fontStyle { get => _fontStyle; set { if (value == _fontStyle) return; _fontStyle = value; Changed(); } }
    /// <summary>Italic on or off, keeping bold as it is.</summary>
    public bool italic
    {
        get => (_fontStyle & FontStyle.Italic) != 0;
        set => fontStyle = value ? _fontStyle | FontStyle.Italic : _fontStyle & ~FontStyle.Italic;
    }
    public TextAnchor alignment { get => _alignment; set { _alignment = value; SetVerticesDirty(); } }
    public HorizontalWrapMode horizontalOverflow { get => _hWrap; set { _hWrap = value; Changed(); } }
    public VerticalWrapMode verticalOverflow { get => _vWrap; set { _vWrap = value; SetVerticesDirty(); } }
    public float lineSpacing { get => _lineSpacing; set { _lineSpacing = value; Changed(); } }
    public bool supportRichText { get => _rich; set { _rich = value; Changed(); } }
    public bool resizeTextForBestFit { get => _bestFit; set { _bestFit = value; Changed(); } }
    public int resizeTextMinSize { get => _minSize; set { _minSize = value; Changed(); } }
    public int resizeTextMaxSize { get => _maxSize; set { _maxSize = value; Changed(); } }

    /// <summary>
    /// The colour of a ring drawn around every glyph (titles, light labels on bright plates); its alpha
    /// is the label's. No ring while <see cref="outlineWidth"/> is 0.
    /// </summary>
    public Color outlineColor { get => _outlineColor; set { if (value == _outlineColor) return; _outlineColor = value; SetVerticesDirty(); } }
    /// <summary>The ring's width in canvas units (0: none).</summary>
    public float outlineWidth { get => _outlineWidth; set { var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 16f) : 0f; if (v == _outlineWidth) return; _outlineWidth = v; SetVerticesDirty(); } }

    /// <summary>The layout of the last draw (lines, caret places).</summary>
    public TextGenerator cachedTextGenerator => _generator;

    private void Changed()
    {
        _changes++;
        SetVerticesDirty();
        // Only a layout around the label, or a fitter on it, cares about its size.
        if (_gameObject != null && (GetComponent<ILayoutController>() != null || transform.parent?.gameObject.GetComponent<ILayoutController>() != null))
            LayoutChanges.Bump();
    }

    /// <summary>Screen pixels per canvas unit of the canvas this label is on.</summary>
    internal float PixelScale() => Canvas.RootOf(transform)?.scaleFactor ?? 1f;

    private bool TryFont([NotNullWhen(true)] out Font? f)
    {
        f = _font;
        if (f != null) return true;
        if (_fontFailed) return false;
        try { f = Font.GetDefault(Rt); return true; }
        catch (FontNotFoundException e)
        {
            _fontFailed = true;
            // Said once a run, not once a label.
            if (Rt.TryGetService<FontFailure>() == null) { Rt.SetService(new FontFailure(e.Message)); Log.Error(e.Message); }
            return false;
        }
    }

    internal bool Settings(out TextSettings s, float scale)
    {
        s = default;
        if (!TryFont(out var f)) return false;
        s = new TextSettings
        {
            font = f, fontSize = _fontSize, fontStyle = _fontStyle, scale = scale, lineSpacing = _lineSpacing,
            alignment = _alignment, wrap = _hWrap == HorizontalWrapMode.Wrap, truncate = _vWrap == VerticalWrapMode.Truncate,
            richText = _rich, color = color,
        };
        return true;
    }

    protected override bool NeedsRebuild() => PixelScale() != _builtScale || _builtGeneration != Font.Atlas.Generation || TextScale() != _builtTextScale;

    /// <summary>The player's text size for the interface (1 normally; 1.25 or 1.5 larger).</summary>
    private float TextScale() => UISystem.For(Rt).TextScale;

    /// <summary>The interface text size of a runtime: every label grows by this much as far as its box allows.</summary>
    public static float GetInterfaceScale(Runtime runtime) => UISystem.For(runtime).TextScale;
    public static void SetInterfaceScale(Runtime runtime, float scale) => UISystem.For(runtime).TextScale = scale;

    /// <summary>The size the text was last laid out at: its own, grown with the player's text size as far as its box allows, or its best fit.</summary>
    public int shownFontSize { get; private set; }

    protected override void OnPopulateMesh(UIQuadBuffer quads)
    {
        var scale = PixelScale();
        _builtScale = scale;
        _builtGeneration = Font.Atlas.Generation;
        var textScale = TextScale();
        _builtTextScale = textScale;
        // An empty label is laid out too: a text field's caret stands on its empty line.
        if (!Settings(out var s, scale)) return;
        var rect = rectTransform.rect;
        // A larger text size grows each label only as far as its box holds it, never below its own size:
        // what fits at 100 % keeps fitting.
        if (_bestFit) s.fontSize = _generator.BestFit(_text, s, rect, _minSize, Math.Max(_minSize, (int)MathF.Round(_maxSize * textScale)));
        else if (textScale > 1f && _text.Length > 0) s.fontSize = _generator.Grow(_text, s, rect, _fontSize, (int)MathF.Round(_fontSize * textScale));
        shownFontSize = s.fontSize;
        var first = quads.Count;
        _generator.Populate(_text, s, rect, quads);
        if (_outlineWidth > 0 && _outlineColor.a > 0) AddOutline(quads, first, _fontSize > 0 ? _outlineWidth * s.fontSize / _fontSize : _outlineWidth);
    }

    // Directions of the ring's copies: eight around the glyph, so round and straight strokes thicken alike.
    private static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(0.7071f, 0.7071f), new(0, 1), new(-0.7071f, 0.7071f),
        new(-1, 0), new(-0.7071f, -0.7071f), new(0, -1), new(0.7071f, -0.7071f),
    ];

    /// <summary>
    /// Puts, before the glyphs from <paramref name="first"/> on, eight copies of them in the outline's colour
    /// shifted around by <paramref name="w"/> (the outline's width, grown or shrunk with the size the text is
    /// shown at): the ring shows where a copy passes the glyph.
    /// </summary>
    private void AddOutline(UIQuadBuffer quads, int first, float w)
    {
        var n = quads._count - first;
        if (n <= 0) return;
        if (_outlineScratch.Length < n) _outlineScratch = new UIQuad[Math.Max(n, _outlineScratch.Length * 2)];
        Array.Copy(quads._items, first, _outlineScratch, 0, n);
        var copies = OutlineDirections.Length;
        for (var i = 0; i < n * copies; i++) quads.Next();
        for (var k = 0; k < copies; k++)
        {
            var d = OutlineDirections[k] * w;
            for (var i = 0; i < n; i++)
            {
                ref var q = ref quads._items[first + k * n + i];
                q = _outlineScratch[i];
                q.bl += d; q.tl += d; q.tr += d; q.br += d;
                q.color = _outlineColor;
                q.ownColor = true;
            }
        }
        Array.Copy(_outlineScratch, 0, quads._items, first + copies * n, n);
    }

    private void MeasurePreferred()
    {
        var scale = PixelScale();
        var w = rectTransform.rect.width;
        if (_measuredFor == _changes && _measuredScale == scale && _measuredWidth == w) return;
        _measuredFor = _changes; _measuredScale = scale; _measuredWidth = w;
        if (!Settings(out var s, scale)) { _prefW = _prefH = 0; return; }
        _prefW = _measure.Measure(_text, s, 0, wrap: false).X;
        _prefH = _measure.Measure(_text, s, w, wrap: s.wrap).Y;
    }

    public float minWidth => 0;
    public float minHeight => 0;
    /// <summary>The width of the text on one line per paragraph, in canvas units.</summary>
    public float preferredWidth { get { MeasurePreferred(); return _prefW; } }
    /// <summary>The height of the text wrapped at the current width, in canvas units.</summary>
    public float preferredHeight { get { MeasurePreferred(); return _prefH; } }
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;

    /// <summary>Width of a piece of text in this label's style, on one line, in canvas units.</summary>
    public float MeasureWidth(string s)
    {
        if (!Settings(out var st, PixelScale())) return 0;
        return _measure.Measure(s, st, 0, wrap: false).X;
    }

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        _generator = new TextGenerator();
        _measure = new TextGenerator();
        _outlineScratch = [];
        _builtScale = -1;
        _measuredFor = -1;
    }
}

/// <summary>The run found no interface font; the reason was logged once.</summary>
internal sealed record FontFailure(string Message);
