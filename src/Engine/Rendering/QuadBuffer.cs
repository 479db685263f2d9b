using System.Numerics;
using Rampart.Engine.Core;

namespace Rampart.Engine.Rendering;

/// <summary>
/// One picture to draw as a quad in world units: the picture (a content path and/or a handle the
/// renderer resolved), its four corners and a straight-alpha colour. The corners follow the picture:
/// <see cref="BottomLeft"/> is where the picture's bottom-left corner lands, so a mirrored quad simply
/// has its left corners on the right.
/// </summary>
public struct SpriteQuad
{
    public string? Path;
    public object? Handle;
    public Vector2 BottomLeft, BottomRight, TopRight, TopLeft;
    public Color Color;
    /// <summary>Wash toward white, 0 to 1 (<see cref="DrawQuad.Flash"/>).</summary>
    public float Flash;

    public readonly Vector2 Center => (BottomLeft + BottomRight + TopRight + TopLeft) * 0.25f;

    /// <summary>
    /// The draw-list quad showing the whole of <paramref name="sprite"/>'s rectangle on these corners
    /// (a solid colour when there is no sprite).
    /// </summary>
    public readonly DrawQuad ToDrawQuad(Sprite? sprite, long sortKey, int clip = -1)
    {
        var uv = sprite?.uv ?? new Vector4(0, 0, 1, 1);
        return new DrawQuad
        {
            Texture = sprite?.texture,
            TopLeft = TopLeft, TopRight = TopRight, BottomLeft = BottomLeft, BottomRight = BottomRight,
            UvTopLeft = new Vector2(uv.X, uv.Y), UvTopRight = new Vector2(uv.Z, uv.Y),
            UvBottomLeft = new Vector2(uv.X, uv.W), UvBottomRight = new Vector2(uv.Z, uv.W),
            Color = Color, SortKey = sortKey, Clip = clip, Flash = Flash,
        };
    }
}

/// <summary>
/// A reusable list of quads in draw order. Producers append; the owner clears it once a frame.
/// The array grows when needed and is kept, so a steady frame allocates nothing.
/// </summary>
public sealed class QuadBuffer
{
    private SpriteQuad[] _items;

    public QuadBuffer(int capacity = 64) { _items = new SpriteQuad[Math.Max(1, capacity)]; }

    public int Count { get; private set; }

    public int Capacity => _items.Length;

    public ref SpriteQuad this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    /// <summary>The quads added so far, in draw order.</summary>
    public ReadOnlySpan<SpriteQuad> AsSpan() => new(_items, 0, Count);

    public void Clear() => Count = 0;

    public void Add(in SpriteQuad quad)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = quad;
    }
}
