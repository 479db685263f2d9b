using System.Numerics;
using Rampart.Engine.Core;

namespace Rampart.Engine.Rendering;

/// <summary>
/// One textured quad to draw. Corners are in the list's space: world units (y up) for the world list,
/// screen pixels with the origin at the bottom left (y up) for the screen list. Texture coordinates run
/// from the top-left corner of the texture, v down, as its rows.
/// </summary>
public struct DrawQuad
{
    /// <summary>An engine <see cref="Texture"/>, or a host texture (font pages); null draws a solid colour.</summary>
    public object? Texture;
    public Vector2 TopLeft, TopRight, BottomLeft, BottomRight;
    public Vector2 UvTopLeft, UvTopRight, UvBottomLeft, UvBottomRight;
    /// <summary>Tint, straight alpha; the host premultiplies.</summary>
    public Color Color;
    /// <summary>Drawn in ascending order; equal keys keep the order they were added in.</summary>
    public long SortKey;
    /// <summary>Index of a clip rectangle of the list, or -1.</summary>
    public int Clip;
    /// <summary>How far the picture is washed toward white, 0 (none) to 1 (a white silhouette); alpha is kept.</summary>
    public float Flash;

    /// <summary>An axis-aligned quad with the whole of <paramref name="uv"/> (u0, v0, u1, v1).</summary>
    public static DrawQuad Axis(object? texture, float left, float bottom, float right, float top, Vector4 uv, Color color, long sortKey = 0, int clip = -1) => new()
    {
        Texture = texture,
        TopLeft = new Vector2(left, top), TopRight = new Vector2(right, top),
        BottomLeft = new Vector2(left, bottom), BottomRight = new Vector2(right, bottom),
        UvTopLeft = new Vector2(uv.X, uv.Y), UvTopRight = new Vector2(uv.Z, uv.Y),
        UvBottomLeft = new Vector2(uv.X, uv.W), UvBottomRight = new Vector2(uv.Z, uv.W),
        Color = color, SortKey = sortKey, Clip = clip,
    };
}

/// <summary>A clip rectangle in the list's space: left, bottom, right, top.</summary>
public readonly record struct ClipRect(float Left, float Bottom, float Right, float Top)
{
    public ClipRect Intersect(ClipRect o) => new(MathF.Max(Left, o.Left), MathF.Max(Bottom, o.Bottom), MathF.Min(Right, o.Right), MathF.Min(Top, o.Top));
    public bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;
}

/// <summary>
/// The quads of one frame for one space, filled by the drawables, sorted, then handed to the host.
/// Grows as needed and is reused frame after frame, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawQuad[] _items = new DrawQuad[1024];
    private long[] _keys = new long[1024];
    private int[] _order = new int[1024];
    // The keys of the last sort as they were added (its order is in _order), and the other half of the quads' double buffer.
    private long[] _lastKeys = new long[1024];
    private int _lastCount = -1;
    private DrawQuad[] _spare = new DrawQuad[1024];
    private int _count;
    private readonly List<ClipRect> _clips = new();

    public int Count => _count;
    public ref DrawQuad this[int index] => ref _items[index];
    public IReadOnlyList<ClipRect> Clips => _clips;

    public void Clear() { _count = 0; _clips.Clear(); }

    public void Add(in DrawQuad quad)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _order, _count * 2);
        }
        _items[_count++] = quad;
    }

    /// <summary>Registers a clip rectangle; returns its index for <see cref="DrawQuad.Clip"/>.</summary>
    public int AddClip(ClipRect rect) { _clips.Add(rect); return _clips.Count - 1; }

    /// <summary>
    /// Sorts by key, keeping the order of addition among equal keys. The drawables add their quads in
    /// the same order frame after frame, so when the keys come in exactly as in the last sort, that
    /// sort's order is used again instead of sorting anew.
    /// </summary>
    public void Sort()
    {
        var n = _count;
        if (n < 2) return;
        var sorted = true;
        for (var i = 1; i < n; i++) if (_items[i].SortKey < _items[i - 1].SortKey) { sorted = false; break; }
        if (sorted) return;
        if (_lastKeys.Length < n) { _lastKeys = new long[_keys.Length]; _lastCount = -1; }
        for (var i = 0; i < n; i++) _keys[i] = _items[i].SortKey;
        var keys = _keys.AsSpan(0, n);
        if (n != _lastCount || !keys.SequenceEqual(_lastKeys.AsSpan(0, n)))
        {
            keys.CopyTo(_lastKeys);
            _lastCount = n;
            for (var i = 0; i < n; i++) _order[i] = i;
            // Stable: ties broken by the index of addition.
            Array.Sort(_keys, _order, 0, n);
            var start = 0;
            for (var i = 1; i <= n; i++)
            {
                if (i == n || _keys[i] != _keys[start])
                {
                    if (i - start > 1) Array.Sort(_order, start, i - start);
                    start = i;
                }
            }
        }
        // Gather into the spare array and swap: one copy of the quads.
        if (_spare.Length < _items.Length) _spare = new DrawQuad[_items.Length];
        for (var i = 0; i < n; i++) _spare[i] = _items[_order[i]];
        (_items, _spare) = (_spare, _items);
    }

    /// <summary>Sort key of a sprite: sorting layer (0-127), then order in layer (±8 million), then a running number.</summary>
    public static long Key(int sortingLayer, int sortingOrder, int sequence) =>
        ((long)(sortingLayer & 0x7F) << 56) | ((long)((sortingOrder + 0x800000) & 0xFFFFFF) << 32) | (uint)sequence;
}

/// <summary>What is drawn this frame: the world through the main camera, then the screen (interface) on top.</summary>
public sealed class RenderFrame
{
    public DrawList World { get; } = new();
    public DrawList Screen { get; } = new();
    public Color ClearColor = Color.black;
    /// <summary>The world rectangle seen: left, bottom, width, height in units (from the main camera).</summary>
    public (float x, float y, float width, float height) View = (-8.888889f, -5f, 17.777779f, 10f);
}
