using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.UI;

/// <summary>A quad in a graphic's own rectangle space, before it is placed on the screen.</summary>
internal struct UIQuad
{
    public Vector2 bl, tl, tr, br;
    public Vector2 uvBl, uvTl, uvTr, uvBr;
    public object? texture;
    /// <summary>The quad's own colour; multiplied by the graphic's colour unless <see cref="ownColor"/>.</summary>
    public Color color;
    /// <summary>True for rich-text colours, which replace the graphic's colour (its alpha still applies).</summary>
    public bool ownColor;
}

/// <summary>The quads a graphic builds when its shape changes; reused from build to build.</summary>
public sealed class UIQuadBuffer
{
    internal UIQuad[] _items = new UIQuad[4];
    internal int _count;

    public int Count => _count;
    public void Clear() => _count = 0;

    internal ref UIQuad Next()
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count] = default;
        return ref _items[_count++];
    }

    /// <summary>An axis-aligned quad; <paramref name="uv"/> is (u0, v0, u1, v1) with v0 the top row.</summary>
    public void AddRect(object? texture, float left, float bottom, float right, float top, Vector4 uv, Color color)
    {
        ref var q = ref Next();
        q.texture = texture;
        q.bl = new Vector2(left, bottom); q.tl = new Vector2(left, top); q.tr = new Vector2(right, top); q.br = new Vector2(right, bottom);
        q.uvBl = new Vector2(uv.X, uv.W); q.uvTl = new Vector2(uv.X, uv.Y); q.uvTr = new Vector2(uv.Z, uv.Y); q.uvBr = new Vector2(uv.Z, uv.W);
        q.color = color;
    }

    /// <summary>A quad of any shape (a turned part of a rig); uv corners as in <see cref="AddRect"/>.</summary>
    public void AddQuad(object? texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector4 uv, Color color)
    {
        ref var q = ref Next();
        q.texture = texture;
        (q.bl, q.tl, q.tr, q.br) = (bl, tl, tr, br);
        q.uvBl = new Vector2(uv.X, uv.W); q.uvTl = new Vector2(uv.X, uv.Y); q.uvTr = new Vector2(uv.Z, uv.Y); q.uvBr = new Vector2(uv.Z, uv.W);
        q.color = color;
    }

    internal void Add(in UIQuad quad) { ref var q = ref Next(); q = quad; }
}

/// <summary>
/// Something drawn on a canvas: a colour, whether it receives pointer presses, and the quads it builds
/// in its rectangle. The quads are rebuilt only when the shape changes; moving, fading and tinting reuse them.
/// </summary>
public abstract class Graphic : Behaviour
{
    private static readonly Vector4 FullUv = new(0, 0, 1, 1);

    private Color _color = Color.white;
    /// <summary>Receives pointer presses (and so blocks what lies below it).</summary>
    public bool raycastTarget = true;

    // The tint of buttons and fades: a colour the graphic's colour is multiplied by, eased toward a target.
    private Color _tint = Color.white, _tintFrom = Color.white, _tintTo = Color.white;
    private float _tintDuration, _tintElapsed;
    private bool _tintIgnoreTimeScale = true;

    private UIQuadBuffer _local = new();
    private DrawQuad[] _screen = new DrawQuad[4];
    private bool _verticesDirty = true;
    private Matrix3x2 _builtMatrix;
    private Rect _builtRect = new(float.NaN, 0, 0, 0);
    private bool _screenValid;
    private Rect _screenBounds;

    /// <summary>Glyph quads are snapped to whole pixels when the graphic is not turned.</summary>
    protected bool pixelSnap;

    public Color color
    {
        get => _color;
        set { _color = value; }
    }

    public RectTransform rectTransform
    {
        get
        {
            if (transform is RectTransform rt) return rt;
            return gameObject.AddComponent<RectTransform>();
        }
    }

    /// <summary>The canvas this graphic is under, or null.</summary>
    public Canvas? canvas => Canvas.RootOf(transform);

    /// <summary>The current tint (after fades), multiplied into the colour when drawing.</summary>
    public Color tint => _tint;

    /// <summary>Asks for the quads to be built again before the next draw.</summary>
    public void SetVerticesDirty() => _verticesDirty = true;
    public virtual void SetAllDirty() { _verticesDirty = true; LayoutChanges.Bump(); }

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.a = _tintTo.a;
        StartTint(target, duration, ignoreTimeScale);
    }

    /// <summary>Fades the tint's alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var target = _tintTo; target.a = alpha;
        StartTint(target, duration, ignoreTimeScale);
    }

    private void StartTint(Color target, float duration, bool ignoreTimeScale)
    {
        _tintFrom = _tint;
        _tintTo = target;
        _tintIgnoreTimeScale = ignoreTimeScale;
        _tintDuration = MathF.Max(0f, duration);
        _tintElapsed = 0f;
        if (_tintDuration <= 0f || !isActiveAndEnabled) _tint = target;
    }

    protected override void Awake()
    {
        _ = rectTransform;
    }

    protected override void OnEnable() { LayoutChanges.Bump(); }
    protected override void OnDisable() { LayoutChanges.Bump(); }

    /// <summary>Builds the graphic's quads in its own rectangle space.</summary>
    protected abstract void OnPopulateMesh(UIQuadBuffer quads);

    /// <summary>Whether a press at this screen point (already inside the rectangle) counts as hitting the graphic.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>A plain rectangle covering the whole of the graphic's rectangle.</summary>
    protected void AddFullRect(UIQuadBuffer quads, object? texture, Vector4 uv, Color color)
    {
        var r = rectTransform.rect;
        quads.AddRect(texture, r.xMin, r.yMin, r.xMax, r.yMax, uv, color);
    }

    protected static Vector4 WholeTexture => FullUv;

    internal void AdvanceTint(float unscaledDt, float scaledDt)
    {
        if (_tintElapsed >= _tintDuration) { _tint = _tintTo; return; }
        _tintElapsed += _tintIgnoreTimeScale ? unscaledDt : scaledDt;
        _tint = Color.Lerp(_tintFrom, _tintTo, _tintDuration <= 0 ? 1f : _tintElapsed / _tintDuration);
    }

    /// <summary>Rebuilds what changed and returns the quads placed on the screen, with their bounds.</summary>
    internal ReadOnlySpan<DrawQuad> PrepareScreenQuads(Matrix3x2 worldToScreen, out Rect bounds)
    {
        var rt = rectTransform;
        var m = rt.localToWorldMatrix * worldToScreen;
        var rect = rt.rect;
        if (_verticesDirty || rect != _builtRect || NeedsRebuild())
        {
            _verticesDirty = false;
            _builtRect = rect;
            _local.Clear();
            OnPopulateMesh(_local);
            _screenValid = false;
        }
        if (!_screenValid || m != _builtMatrix)
        {
            _builtMatrix = m;
            _screenValid = true;
            var n = _local._count;
            if (_screen.Length < n) Array.Resize(ref _screen, Math.Max(n, _screen.Length * 2));
            var snap = pixelSnap && m.M12 == 0f && m.M21 == 0f;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (var i = 0; i < n; i++)
            {
                ref var q = ref _local._items[i];
                ref var d = ref _screen[i];
                d.Texture = q.texture;
                d.BottomLeft = Place(q.bl, m, snap); d.TopLeft = Place(q.tl, m, snap);
                d.TopRight = Place(q.tr, m, snap); d.BottomRight = Place(q.br, m, snap);
                d.UvBottomLeft = q.uvBl; d.UvTopLeft = q.uvTl; d.UvTopRight = q.uvTr; d.UvBottomRight = q.uvBr;
                Grow(d.BottomLeft); Grow(d.TopLeft); Grow(d.TopRight); Grow(d.BottomRight);
            }
            _screenBounds = n == 0 ? default : Rect.MinMax(minX, minY, maxX, maxY);

            void Grow(Vector2 p)
            {
                if (p.X < minX) minX = p.X; if (p.Y < minY) minY = p.Y;
                if (p.X > maxX) maxX = p.X; if (p.Y > maxY) maxY = p.Y;
            }
        }
        bounds = _screenBounds;
        return new ReadOnlySpan<DrawQuad>(_screen, 0, _local._count);
    }

    /// <summary>Colour of quad <paramref name="index"/> as drawn: own or base colour, tint, group alpha.</summary>
    internal Color DrawColor(int index, float groupAlpha)
    {
        ref var q = ref _local._items[index];
        Color c;
        if (q.ownColor) { c = q.color; c.a *= _color.a; }
        else c = q.color * _color;
        c = c * _tint;
        c.a *= groupAlpha;
        return c;
    }

    /// <summary>For graphics whose shape depends on something outside them (the canvas scale of text).</summary>
    protected virtual bool NeedsRebuild() => false;

    private static Vector2 Place(Vector2 p, Matrix3x2 m, bool snap)
    {
        var s = Vector2.Transform(p, m);
        return snap ? new Vector2(MathF.Round(s.X), MathF.Round(s.Y)) : s;
    }

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        _local = new UIQuadBuffer();
        _screen = new DrawQuad[4];
        _verticesDirty = true;
        _screenValid = false;
        _builtRect = new Rect(float.NaN, 0, 0, 0);
    }
}

/// <summary>How an <see cref="Image"/> spreads its sprite over its rectangle.</summary>
public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    /// <summary>Radial 360 starts at the bottom, right, top or left edge.</summary>
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// A sprite (or a plain colour) in a rectangle: stretched, nine-sliced with the sprite's border, or
/// filled to <see cref="fillAmount"/> horizontally, vertically or around the centre.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true, _preserveAspect, _fillCenter = true;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? sprite { get => _sprite; set { if (_sprite == value) return; _sprite = value; SetAllDirty(); } }
    public ImageType type { get => _type; set { _type = value; SetVerticesDirty(); } }
    public FillMethod fillMethod { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }
    public int fillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }
    /// <summary>From 0 (nothing shown) to 1 (all shown); values outside are clamped.</summary>
    public float fillAmount { get => _fillAmount; set { var v = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); if (v == _fillAmount) return; _fillAmount = v; SetVerticesDirty(); } }
    public bool fillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }
    public bool preserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }
    public bool fillCenter { get => _fillCenter; set { _fillCenter = value; SetVerticesDirty(); } }
    public float pixelsPerUnitMultiplier { get => _pixelsPerUnitMultiplier; set { _pixelsPerUnitMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); } }

    /// <summary>Canvas units per sprite pixel: a sprite of 100 pixels per unit is drawn one canvas unit per pixel.</summary>
    private float SpriteScale => _sprite == null ? 1f : 100f / _sprite.pixelsPerUnit;

    public float minWidth => 0;
    public float minHeight => 0;
    public float preferredWidth => _sprite == null ? 0 : _sprite.rect.width * SpriteScale;
    public float preferredHeight => _sprite == null ? 0 : _sprite.rect.height * SpriteScale;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(preferredWidth, preferredHeight);
    }

    // The sprite's place when the quads were built: a sprite moved onto an atlas page since means building them again.
    private int _builtSpriteMoves;

    protected override bool NeedsRebuild() => _sprite != null && _sprite.Moves != _builtSpriteMoves;

    protected override void OnPopulateMesh(UIQuadBuffer quads)
    {
        var sprite = _sprite;
        _builtSpriteMoves = sprite?.Moves ?? 0;
        var rect = rectTransform.rect;
        var tex = (object?)sprite?.texture;
        var uv = sprite?.uv ?? WholeTexture;
        if (_preserveAspect && sprite != null && _type is ImageType.Simple or ImageType.Filled) rect = Fit(rect, sprite);
        switch (_type)
        {
            case ImageType.Sliced when sprite != null && sprite.border != Vector4.Zero:
                Sliced(quads, rect, tex, uv, sprite);
                break;
            case ImageType.Filled:
                Filled(quads, rect, tex, uv);
                break;
            default:
                quads.AddRect(tex, rect.xMin, rect.yMin, rect.xMax, rect.yMax, uv, Color.white);
                break;
        }
    }

    private Rect Fit(Rect r, Sprite s)
    {
        var aspect = s.rect.width / (float)s.rect.height;
        var pivot = rectTransform.pivot;
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            r.x += (r.width - w) * pivot.X;
            r.width = w;
        }
        else
        {
            var h = r.width / aspect;
            r.y += (r.height - h) * pivot.Y;
            r.height = h;
        }
        return r;
    }

    private void Sliced(UIQuadBuffer quads, Rect r, object? tex, Vector4 uv, Sprite s)
    {
        var b = s.border; // left, bottom, right, top in sprite pixels
        var k = SpriteScale / _pixelsPerUnitMultiplier;
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        // Borders wider than the rectangle shrink in proportion.
        if (l + ri > r.width && l + ri > 0) { var f = r.width / (l + ri); l *= f; ri *= f; }
        if (bo + t > r.height && bo + t > 0) { var f = r.height / (bo + t); bo *= f; t *= f; }
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        var tw = (float)s.texture.width; var th = (float)s.texture.height;
        Span<float> us = stackalloc float[] { uv.X, uv.X + b.X / tw, uv.Z - b.Z / tw, uv.Z };
        // v runs down the texture: the bottom of the picture is the larger v.
        Span<float> vs = stackalloc float[] { uv.W, uv.W - b.Y / th, uv.Y + b.W / th, uv.Y };
        for (var yi = 0; yi < 3; yi++)
            for (var xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !_fillCenter) continue;
                if (xs[xi + 1] <= xs[xi] || ys[yi + 1] <= ys[yi]) continue;
                quads.AddRect(tex, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], new Vector4(us[xi], vs[yi + 1], us[xi + 1], vs[yi]), Color.white);
            }
    }

    private void Filled(UIQuadBuffer quads, Rect r, object? tex, Vector4 uv)
    {
        var f = _fillAmount;
        if (f <= 0f) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.width * f; var du = (uv.Z - uv.X) * f;
                if (_fillOrigin == FillOrigin.Right)
                    quads.AddRect(tex, r.xMax - w, r.yMin, r.xMax, r.yMax, new Vector4(uv.Z - du, uv.Y, uv.Z, uv.W), Color.white);
                else
                    quads.AddRect(tex, r.xMin, r.yMin, r.xMin + w, r.yMax, new Vector4(uv.X, uv.Y, uv.X + du, uv.W), Color.white);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = r.height * f; var dv = (uv.W - uv.Y) * f;
                if (_fillOrigin == FillOrigin.Top)
                    quads.AddRect(tex, r.xMin, r.yMax - h, r.xMax, r.yMax, new Vector4(uv.X, uv.Y, uv.Z, uv.Y + dv), Color.white);
                else
                    quads.AddRect(tex, r.xMin, r.yMin, r.xMax, r.yMin + h, new Vector4(uv.X, uv.W - dv, uv.Z, uv.W), Color.white);
                break;
            }
            default:
                Radial(quads, r, tex, uv, f);
                break;
        }
    }

    /// <summary>
    /// A pie from the centre: the sweep starts at the middle of the origin edge and turns clockwise (or
    /// not); each quarter is a quad (a triangle when it is cut before its corner).
    /// </summary>
    private void Radial(UIQuadBuffer quads, Rect r, object? tex, Vector4 uv, float f)
    {
        var c = r.center;
        var half = r.size * 0.5f;
        // Half-axes in the order of a clockwise sweep, starting from the bottom: down, left, up, right.
        Span<Vector2> axes = stackalloc Vector2[] { new(0, -half.Y), new(-half.X, 0), new(0, half.Y), new(half.X, 0) };
        var start = _fillOrigin switch { FillOrigin.RadialRight => 3, FillOrigin.RadialTop => 2, FillOrigin.RadialLeft => 1, _ => 0 };
        var uvC = new Vector2((uv.X + uv.Z) * 0.5f, (uv.Y + uv.W) * 0.5f);
        for (var k = 0; k < 4; k++)
        {
            var part = Mathf.Clamp01(f * 4f - k);
            if (part <= 0f) break;
            int ia, ib;
            if (_fillClockwise) { ia = (start + k) % 4; ib = (start + k + 1) % 4; }
            else { ia = ((start - k) % 4 + 4) % 4; ib = ((start - k - 1) % 4 + 4) % 4; }
            var a = axes[ia]; var b = axes[ib];
            var phi = part * MathF.PI * 0.5f;
            Vector2 corner, hit;
            var (sin, cos) = MathF.SinCos(phi);
            if (part >= 1f) { corner = new Vector2(1, 1); hit = new Vector2(0, 1); }
            else if (phi <= MathF.PI * 0.25f) { hit = new Vector2(1, sin / cos); corner = hit; }
            else { corner = new Vector2(1, 1); hit = new Vector2(cos / sin, 1); }
            Vector2 P(Vector2 q) => c + a * q.X + b * q.Y;
            Vector2 U(Vector2 q)
            {
                var p = P(q);
                return new Vector2(uv.X + (p.X - r.xMin) / r.width * (uv.Z - uv.X), uv.W + (p.Y - r.yMin) / r.height * (uv.Y - uv.W));
            }
            ref var quad = ref quads.Next();
            quad.texture = tex;
            quad.color = Color.white;
            // Corners in turn around the piece: centre, start edge, corner, end of the sweep.
            quad.tl = c; quad.uvTl = uvC;
            quad.tr = P(new Vector2(1, 0)); quad.uvTr = U(new Vector2(1, 0));
            quad.br = P(corner); quad.uvBr = U(corner);
            quad.bl = P(hit); quad.uvBl = U(hit);
        }
    }
}

/// <summary>A texture drawn as it is over the rectangle, with a choice of its part (<see cref="uvRect"/>).</summary>
public sealed class RawImage : Graphic
{
    private object? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    /// <summary>An engine <see cref="Engine.Rendering.Texture"/> or a host texture.</summary>
    public object? texture { get => _texture; set { _texture = value; SetVerticesDirty(); } }
    /// <summary>The part of the texture shown, in fractions: x, y from the top-left corner.</summary>
    public Rect uvRect { get => _uvRect; set { _uvRect = value; SetVerticesDirty(); } }

    protected override void OnPopulateMesh(UIQuadBuffer quads) =>
        AddFullRect(quads, _texture, new Vector4(_uvRect.x, _uvRect.y, _uvRect.xMax, _uvRect.yMax), Color.white);
}
