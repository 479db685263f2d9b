using System.Numerics;
using Rampart.Engine.Core;

namespace Rampart.Game.Battle;

/// <summary>
/// The stopping places of the close-combat flyers in front of the castle. The places lie on a staggered
/// grid over the walkers' heads and under the top bars: rows a flyer's width apart, each row shifted
/// half a column from the one under it, columns at least a bar's width apart, so no two flyers waiting
/// at once are closer than a flyer's width and their bars stand side by side. Each new flyer takes a free
/// place, drawn from the runtime's random source: those within the spike trap's reach first, then the
/// others nearest the wall first, so a crowd spreads out from the castle instead of piling into one heap.
/// When every place is taken the least crowded one is shared. A flyer gives its place back when it dies
/// or leaves.
/// </summary>
public sealed class FlyerStops
{
    /// <summary>How far a stop may move from its place on the grid, in world units on each axis.</summary>
    public const float Jitter = 0.06f;
    /// <summary>The least distance between two columns: an enemy bar's width, so bars of one row never overlap.</summary>
    public const float BarWidth = 1.6f;
    /// <summary>The most places a battle keeps (the nearest the wall): more flyers than this share.</summary>
    public const int MostPlaces = 16;

    private readonly Vector2[] _places;
    private readonly int[] _taken, _rank;

    /// <param name="left">World x of the places nearest the castle.</param>
    /// <param name="right">World x beyond which no place lies.</param>
    /// <param name="floor">World y of the lowest stop (over the walkers' heads).</param>
    /// <param name="ceiling">The highest stop at a world x (a flyer's body stays under the top bars), or null: no limit but <paramref name="floor"/> + 4 rows.</param>
    /// <param name="width">A flyer's width: the least distance between two stops while places are free.</param>
    /// <param name="reachRight">Places at this world x or nearer the castle are in the spike trap's reach and taken first.</param>
    public FlyerStops(float left, float right, float floor, Func<float, float>? ceiling, float width, float reachRight)
    {
        if (right < left) (left, right) = (right, left);
        width = Math.Max(width, 0.1f);
        Width = width;
        var column = Math.Max(BarWidth, 1.25f * width);
        ceiling ??= _ => floor + 4 * width;
        var places = new List<Vector2>();
        for (var row = 0; row < 32; row++)
        {
            var y = floor + Jitter + row * width;
            var any = false;
            for (var x = left + Jitter + (row % 2) * column * 0.5f; x <= right - Jitter + 1e-4f; x += column)
            {
                if (y > ceiling(x) - Jitter + 1e-4f) continue;
                places.Add(new Vector2(x, y));
                any = true;
            }
            // Rows go up until none fits under the ceiling anywhere.
            if (!any && y > floor + Jitter + width) break;
        }
        // The places nearest the wall are kept; with no room at all, one place at the castle's front.
        places.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        if (places.Count > MostPlaces) places.RemoveRange(MostPlaces, places.Count - MostPlaces);
        if (places.Count == 0) places.Add(new Vector2(left, Math.Min(floor, ceiling(left))));
        _places = places.ToArray();
        _taken = new int[_places.Length];
        // Within the spikes' reach all places rank alike; beyond it, column by column away from the wall.
        _rank = new int[_places.Length];
        for (var i = 0; i < _places.Length; i++)
            _rank[i] = _places[i].X <= reachRight + 1e-4f ? 0 : 1 + (int)MathF.Round((_places[i].X - left) / (column * 0.5f));
    }

    public int CellCount => _places.Length;
    public float Width { get; }

    /// <summary>The place <paramref name="cell"/> stands for, before its jitter.</summary>
    public Vector2 PlaceOf(int cell) => _places[cell];

    /// <summary>Takes a place for a flyer: its index (to give back) and the stopping point there.</summary>
    public (int cell, Vector2 at) Take()
    {
        var least = long.MaxValue;
        for (var i = 0; i < _places.Length; i++) least = Math.Min(least, Crowding(i));
        var candidates = 0;
        for (var i = 0; i < _places.Length; i++) if (Crowding(i) == least) candidates++;
        // Three draws a flyer, as ever: the battle's random sequence keeps its length.
        var pick = Rampart.Engine.Core.Random.Range(0, candidates);
        var cell = 0;
        for (var i = 0; i < _places.Length; i++)
        {
            if (Crowding(i) != least) continue;
            if (pick-- == 0) { cell = i; break; }
        }
        _taken[cell]++;
        var place = _places[cell];
        var x = place.X + Rampart.Engine.Core.Random.Range(-Jitter, Jitter);
        var y = place.Y + Rampart.Engine.Core.Random.Range(-Jitter, Jitter);
        return (cell, new Vector2(x, y));
    }

    /// <summary>Gives a place back; an unknown or already free place is ignored.</summary>
    public void Release(int cell)
    {
        if (cell < 0 || cell >= _taken.Length || _taken[cell] == 0) return;
        _taken[cell]--;
    }

    // A taken place weighs more than any rank: a free place always comes before a shared one, those in
    // the spikes' reach first, then the nearest the wall.
    private long Crowding(int cell) => (long)_taken[cell] * 1000 + _rank[cell];
}
