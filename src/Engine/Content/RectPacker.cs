using Rampart.Engine.Rendering;

namespace Rampart.Engine.Content;

/// <summary>
/// Places rectangles on one page with the max-rects method (best short side fit): the free area is
/// kept as a list of maximal free rectangles, and each new rectangle goes where it leaves the least
/// room on its tighter side. Rectangles are never rotated.
/// </summary>
public sealed class RectPacker
{
    private readonly List<PixelRect> _free = [];
    private readonly List<PixelRect> _newFree = [];

    public int Width { get; }
    public int Height { get; }

    public RectPacker(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _free.Add(new PixelRect(0, 0, width, height));
    }

    /// <summary>A packer with the same free area, to try a placement without touching this one.</summary>
    public RectPacker Clone()
    {
        var copy = new RectPacker(Width, Height);
        copy._free.Clear();
        copy._free.AddRange(_free);
        return copy;
    }

    /// <summary>Finds room for a <paramref name="width"/> x <paramref name="height"/> rectangle and takes it; false when the page is too full.</summary>
    public bool TryPlace(int width, int height, out PixelRect placed)
    {
        placed = default;
        if (width <= 0 || height <= 0 || width > Width || height > Height) return false;
        var bestShort = int.MaxValue;
        var bestLong = int.MaxValue;
        var found = false;
        foreach (var f in _free)
        {
            if (f.width < width || f.height < height) continue;
            var leftoverX = f.width - width;
            var leftoverY = f.height - height;
            var shortSide = Math.Min(leftoverX, leftoverY);
            var longSide = Math.Max(leftoverX, leftoverY);
            if (shortSide < bestShort || (shortSide == bestShort && longSide < bestLong))
            {
                placed = new PixelRect(f.x, f.y, width, height);
                bestShort = shortSide;
                bestLong = longSide;
                found = true;
            }
        }
        if (!found) return false;
        Take(placed);
        return true;
    }

    private void Take(PixelRect used)
    {
        _newFree.Clear();
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            var f = _free[i];
            if (!f.Overlaps(used)) continue;
            _free.RemoveAt(i);
            if (used.x > f.x) _newFree.Add(new PixelRect(f.x, f.y, used.x - f.x, f.height));
            if (used.xMax < f.xMax) _newFree.Add(new PixelRect(used.xMax, f.y, f.xMax - used.xMax, f.height));
            if (used.y > f.y) _newFree.Add(new PixelRect(f.x, f.y, f.width, used.y - f.y));
            if (used.yMax < f.yMax) _newFree.Add(new PixelRect(f.x, used.yMax, f.width, f.yMax - used.yMax));
        }
        // Keep only maximal rectangles: drop any free rectangle held inside another.
        foreach (var n in _newFree)
        {
            var inside = false;
            foreach (var f in _free) if (f.Contains(n)) { inside = true; break; }
            if (!inside)
                foreach (var m in _newFree) if (!m.Equals(n) && m.Contains(n)) { inside = true; break; }
            if (!inside && !_free.Contains(n)) _free.Add(n);
        }
        for (var i = _free.Count - 1; i >= 0; i--)
            for (var j = 0; j < _free.Count; j++)
                if (i != j && _free[j].Contains(_free[i])) { _free.RemoveAt(i); break; }
    }
}
