using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Physics;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The picture at its own size (pixels over pixels per unit), scaled by the transform.</summary>
    Simple,
    /// <summary>Nine-slice: stretched to <see cref="SpriteRenderer.size"/>, corners kept, edges and middle stretched.</summary>
    Sliced,
}

/// <summary>
/// Draws a sprite in the world at its object's place: the transform's position, rotation and scale, the
/// sprite's pivot on the object's origin, mirrored about it by <see cref="flipX"/> / <see cref="flipY"/>,
/// tinted by <see cref="color"/>. Sorted by sorting layer, then <see cref="sortingOrder"/>, then creation.
/// When the object has an <see cref="IFrameSprite"/> (an animator) showing a frame with a sprite, that sprite is drawn.
/// </summary>
public sealed class SpriteRenderer : Behaviour, IHasColor
{
    public Sprite? sprite;
    public bool flipX, flipY;
    public int sortingOrder;
    public SpriteDrawMode drawMode;
    /// <summary>Size in units when sliced; zero uses the sprite's own size.</summary>
    public Vector2 size;

    [SerializeField] private Color _color = Color.white;
    [SerializeField] private int _sortingLayerID;

    // Place in the render system's list; -1 when not registered. A copy starts unregistered.
    internal int _slot = -1;
    private bool _visible;

    /// <summary>Tint, straight alpha; multiplies the picture.</summary>
    public Color color { get => _color; set => _color = value; }

    public int sortingLayerID
    {
        get => _sortingLayerID;
        set
        {
            var table = SortingLayerTable.For(Rt);
            if (!table.IsValid(value)) { Log.Warning($"Couldn't find sorting layer id {value} for {name}: using '{SortingLayerTable.DefaultName}'"); value = 0; }
            _sortingLayerID = value;
        }
    }

    public string sortingLayerName
    {
        get => Runtime.Current is { } rt ? SortingLayerTable.For(rt).IDToName(_sortingLayerID) : SortingLayerTable.DefaultName;
        set => _sortingLayerID = SortingLayerTable.For(Rt).NameToID(value);
    }

    /// <summary>The sprite drawn now: the animator's frame when it shows one, else <see cref="sprite"/>.</summary>
    public Sprite? shownSprite
    {
        get
        {
            var animator = GetComponent<IFrameSprite>();
            if (animator != null && animator.enabled && animator.currentSprite is { } frame) return frame;
            return sprite;
        }
    }

    /// <summary>Whether the last drawn frame showed this renderer (inside the view).</summary>
    public bool isVisible => _visible && _slot >= 0;

    /// <summary>The world box around the drawn picture (computed now from the transform).</summary>
    public Bounds2D bounds
    {
        get
        {
            var s = shownSprite;
            if (s == null) return new Bounds2D(new Vector2(transform.position.X, transform.position.Y), Vector2.Zero);
            Corners(s, transform.localToWorldMatrix, out var min, out var max);
            return new Bounds2D((min + max) * 0.5f, max - min);
        }
    }

    protected override void OnEnable() => RenderSystem.For(Rt).Add(this);
    protected override void OnDisable() { _visible = false; Runtime.Current?.TryGetService<RenderSystem>()?.Remove(this); }

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        _slot = -1;
        _visible = false;
    }

    /// <summary>The picture's local rectangle (before flips): left, bottom, right, top in units.</summary>
    private void LocalRect(Sprite s, out float l, out float b, out float r, out float t)
    {
        var full = s.size;
        var w = drawMode == SpriteDrawMode.Sliced && size.X > 0 ? size.X : full.X;
        var h = drawMode == SpriteDrawMode.Sliced && size.Y > 0 ? size.Y : full.Y;
        l = -s.pivot.X * w; r = l + w;
        b = -s.pivot.Y * h; t = b + h;
    }

    private void Corners(Sprite s, in Matrix3x2 m, out Vector2 min, out Vector2 max)
    {
        LocalRect(s, out var l, out var b, out var r, out var t);
        // A flip mirrors about the object's origin.
        var fx = flipX ? -1f : 1f; var fy = flipY ? -1f : 1f;
        var p0 = Vector2.Transform(new Vector2(l * fx, b * fy), m);
        var p1 = Vector2.Transform(new Vector2(r * fx, b * fy), m);
        var p2 = Vector2.Transform(new Vector2(r * fx, t * fy), m);
        var p3 = Vector2.Transform(new Vector2(l * fx, t * fy), m);
        min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
    }

    internal enum Outcome { Nothing, Drawn, Culled }

    /// <summary>Adds this renderer's quads when it has a picture to show inside <paramref name="view"/>.</summary>
    internal Outcome AddQuads(DrawList list, long key, in ClipRect view)
    {
        _visible = false;
        var s = shownSprite;
        if (s == null || _color.a <= 0f) return Outcome.Nothing;
        var m = transform.localToWorldMatrix;
        Corners(s, m, out var min, out var max);
        if (max.X < view.Left || min.X > view.Right || max.Y < view.Bottom || min.Y > view.Top) return Outcome.Culled;
        _visible = true;

        LocalRect(s, out var l, out var b, out var r, out var t);
        var uv = s.uv; // u0, v0 top left; u1, v1 bottom right
        var border = s.border;
        if (drawMode == SpriteDrawMode.Sliced && border != Vector4.Zero)
        {
            var ppu = s.pixelsPerUnit;
            float bl = border.X / ppu, bb = border.Y / ppu, br = border.Z / ppu, bt = border.W / ppu;
            float w = r - l, h = t - b;
            // Borders wider than the size shrink together, as the picture's corners would overlap.
            if (bl + br > w && bl + br > 0) { var k = w / (bl + br); bl *= k; br *= k; }
            if (bb + bt > h && bb + bt > 0) { var k = h / (bb + bt); bb *= k; bt *= k; }
            float texW = s.texture.width, texH = s.texture.height;
            Span<float> xs = stackalloc float[4] { l, l + bl, r - br, r };
            Span<float> ys = stackalloc float[4] { b, b + bb, t - bt, t };
            Span<float> us = stackalloc float[4] { uv.X, uv.X + border.X / texW, uv.Z - border.Z / texW, uv.Z };
            Span<float> vs = stackalloc float[4] { uv.W, uv.W - border.Y / texH, uv.Y + border.W / texH, uv.Y };
            for (var row = 0; row < 3; row++)
            {
                if (ys[row + 1] <= ys[row]) continue;
                for (var col = 0; col < 3; col++)
                {
                    if (xs[col + 1] <= xs[col]) continue;
                    Emit(list, m, key, xs[col], ys[row], xs[col + 1], ys[row + 1], new Vector4(us[col], vs[row + 1], us[col + 1], vs[row]), s.texture);
                }
            }
        }
        else
        {
            Emit(list, m, key, l, b, r, t, uv, s.texture);
        }
        return Outcome.Drawn;
    }

    private void Emit(DrawList list, in Matrix3x2 m, long key, float l, float b, float r, float t, Vector4 uv, Texture texture)
    {
        var fx = flipX ? -1f : 1f; var fy = flipY ? -1f : 1f;
        // Each corner of the picture goes where the flips put it; its texture corner goes with it.
        list.Add(new DrawQuad
        {
            Texture = texture,
            BottomLeft = Vector2.Transform(new Vector2(l * fx, b * fy), m),
            BottomRight = Vector2.Transform(new Vector2(r * fx, b * fy), m),
            TopRight = Vector2.Transform(new Vector2(r * fx, t * fy), m),
            TopLeft = Vector2.Transform(new Vector2(l * fx, t * fy), m),
            UvTopLeft = new Vector2(uv.X, uv.Y), UvTopRight = new Vector2(uv.Z, uv.Y),
            UvBottomLeft = new Vector2(uv.X, uv.W), UvBottomRight = new Vector2(uv.Z, uv.W),
            Color = _color,
            SortKey = key,
            Clip = -1,
        });
    }
}
