using System.Numerics;
using Rampart.Engine.Core;

namespace Rampart.Game.Battle;

/// <summary>
/// The stopping places of the close-combat flyers in front of the castle: the flyers' band is cut into
/// cells about one flyer wide and a bar high, and each new flyer takes a free cell, drawn from the runtime's
/// random source, with a small jitter inside it. Free cells in the emptiest rows come first, and among
/// them those with nobody straight above or below, then of the emptiest column, so flyers keep their bars
/// and level badges one above the other instead of over each other, neighbouring rows a column apart. When every
/// cell is taken the least crowded one is shared. A flyer gives its cell back when it dies or leaves.
/// </summary>
public sealed class FlyerStops
{
    /// <summary>How far a stop may move from its cell's centre, in cells: neighbours keep 0.7 cell apart.</summary>
    public const float Jitter = 0.15f;

    private readonly float _left, _bottom, _cellWidth, _cellHeight;
    private readonly int _columns, _rows;
    private readonly int[] _taken, _inRow, _inColumn;
    private readonly Func<float, float>? _ceiling;
    private readonly float _floor;

    /// <param name="left">World x of the stops nearest the castle.</param>
    /// <param name="right">World x of the farthest stops.</param>
    /// <param name="bottom">World y of the band's foot.</param>
    /// <param name="top">World y of the band's top.</param>
    /// <param name="cellWidth">Least distance in x between two flyers' stops while cells are free.</param>
    /// <param name="cellHeight">Least distance in y, likewise.</param>
    /// <param name="ceiling">The highest stop at a world x, or null: where it is below the band's top, the column's band slides down under it...</param>
    /// <param name="floor">...but not below this world y (then its rows close up instead).</param>
    public FlyerStops(float left, float right, float bottom, float top, float cellWidth, float cellHeight, Func<float, float>? ceiling = null, float floor = float.MinValue)
    {
        _ceiling = ceiling;
        _floor = floor;
        if (right < left) (left, right) = (right, left);
        if (top < bottom) (bottom, top) = (top, bottom);
        _columns = Math.Max(1, (int)((right - left) / Math.Max(cellWidth, 0.01f)));
        _rows = Math.Max(1, (int)((top - bottom) / Math.Max(cellHeight, 0.01f)));
        _left = left;
        _bottom = bottom;
        _cellWidth = (right - left) / _columns;
        _cellHeight = (top - bottom) / _rows;
        _taken = new int[_columns * _rows];
        _inRow = new int[_rows];
        _inColumn = new int[_columns];
    }

    public int CellCount => _taken.Length;

    /// <summary>Takes a cell for a flyer: its index (to give back) and the stopping point in it.</summary>
    public (int cell, Vector2 at) Take()
    {
        var least = long.MaxValue;
        for (var i = 0; i < _taken.Length; i++) least = Math.Min(least, Crowding(i));
        var candidates = 0;
        for (var i = 0; i < _taken.Length; i++) if (Crowding(i) == least) candidates++;
        var pick = Rampart.Engine.Core.Random.Range(0, candidates);
        var cell = 0;
        for (var i = 0; i < _taken.Length; i++)
        {
            if (Crowding(i) != least) continue;
            if (pick-- == 0) { cell = i; break; }
        }
        _taken[cell]++;
        _inRow[cell / _columns]++;
        _inColumn[cell % _columns]++;
        var column = cell % _columns;
        var row = cell / _columns;
        var x = _left + (column + 0.5f + Rampart.Engine.Core.Random.Range(-Jitter, Jitter)) * _cellWidth;
        var y = _bottom + (row + 0.5f + Rampart.Engine.Core.Random.Range(-Jitter, Jitter)) * _cellHeight;
        if (_ceiling != null)
        {
            var bandTop = _bottom + _rows * _cellHeight;
            var limit = _ceiling(_left + (column + 0.5f) * _cellWidth);
            if (limit < bandTop)
            {
                var height = bandTop - _bottom;
                var newTop = Math.Max(limit, Math.Min(_floor, _bottom) + 0.01f);
                var newBottom = Math.Min(_bottom, Math.Max(_floor, newTop - height));
                y = newBottom + (y - _bottom) / height * (newTop - newBottom);
            }
        }
        return (cell, new Vector2(x, y));
    }

    /// <summary>Gives a cell back; an unknown or already free cell is ignored.</summary>
    public void Release(int cell)
    {
        if (cell < 0 || cell >= _taken.Length || _taken[cell] == 0) return;
        _taken[cell]--;
        _inRow[cell / _columns]--;
        _inColumn[cell % _columns]--;
    }

    // A taken cell weighs more than any row's count, a row's count more than the flyers just above and
    // below in the column, those more than the checkerboard's squares, and those more than the column's
    // count: a free cell always comes before a shared one, the emptiest rows first, and among them one
    // with nobody straight above or below it, on the checkerboard: the first flyers stand a column apart
    // from those of the neighbouring rows, not in one heap.
    private long Crowding(int cell)
    {
        long n = _taken.Length + 1;
        var row = cell / _columns;
        var neighbours = (row > 0 ? _taken[cell - _columns] : 0) + (row < _rows - 1 ? _taken[cell + _columns] : 0);
        // The checkerboard's own squares (row and column adding up even) before the others.
        var odd = (row + cell % _columns) % 2;
        return (((_taken[cell] * n + _inRow[row]) * n + neighbours) * 2 + odd) * n + _inColumn[cell % _columns];
    }
}
