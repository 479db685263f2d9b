using System.Numerics;
using Rampart.Engine.Core;

namespace Rampart.Game.Battle;

/// <summary>
/// The stopping places of the close-combat flyers in front of the castle: columns a bar's width apart
/// (never less than a flyer's width), each holding as many flyers one above the other as fit a body's
/// height apart between the walkers' heads and the top bars, spread over that height. No two flyers
/// waiting at once are closer than a flyer's width, their bars stand side by side and every face is in
/// view. Each new flyer takes a free place, drawn from the runtime's random source: those within the
/// spike trap's reach first, then column by column away from the wall, so a crowd spreads out from the
/// castle instead of piling into one heap. When every place is taken the least crowded one is shared. A
/// flyer gives its place back when it dies or leaves.
/// </summary>
public sealed class FlyerStops
{
    /// <summary>How far a stop may move from its place, in world units on each axis.</summary>
    public const float Jitter = 0.06f;
    /// <summary>The least distance between two columns: an enemy bar's width, so bars side by side never overlap.</summary>
    public const float BarWidth = 1.6f;
    /// <summary>The most places a battle keeps (the nearest the wall): more flyers than this share.</summary>
    public const int MostPlaces = 16;

    private readonly Vector2[] _places;
    private readonly int[] _taken, _rank;

    /// <param name="left">World x of the places nearest the castle.</param>
    /// <param name="right">World x beyond which no place lies.</param>
    /// <param name="floor">World y of the lowest stop (over the walkers' heads).</param>
    /// <param name="ceiling">The highest stop at a world x (a flyer's body stays under the top bars), or null: room for three rows.</param>
    /// <param name="width">A flyer's width: the least distance between two stops while places are free.</param>
    /// <param name="height">A flyer's body height: the least step between two stops of a column.</param>
    /// <param name="reachRight">Places at this world x or nearer the castle are in the spike trap's reach and taken first.</param>
    public FlyerStops(float left, float right, float floor, Func<float, float>? ceiling, float width, float height, float reachRight)
    {
        if (right < left) (left, right) = (right, left);
        width = Math.Max(width, 0.1f);
        Width = width;
        var column = Math.Max(BarWidth, 1.25f * width);
        var row = Math.Max(height, width);
        ceiling ??= _ => floor + 2 * Jitter + 2 * row;
        var places = new List<Vector2>();
        var columns = new List<int>();
        var index = 0;
        for (var x = left + Jitter; x <= right - Jitter + 1e-4f && places.Count < MostPlaces; x += column, index++)
        {
            float bottom = floor + Jitter, top = ceiling(x) - Jitter;
            if (top < bottom - 1e-4f) continue;
            // As many as fit a body apart, spread from the walkers' heads up to the bars.
            var count = (int)MathF.Floor((top - bottom) / row + 1e-4f) + 1;
            var step = count > 1 ? (top - bottom) / (count - 1) : 0f;
            for (var i = 0; i < count && places.Count < MostPlaces; i++)
            {
                places.Add(new Vector2(x, bottom + i * step));
                columns.Add(index);
            }
        }
        // With no room at all, one place at the castle's front.
        if (places.Count == 0) { places.Add(new Vector2(left, Math.Min(floor, ceiling(left)))); columns.Add(0); }
        _places = places.ToArray();
        _taken = new int[_places.Length];
        // Within the spikes' reach all places rank alike; beyond it, column by column away from the wall.
        _rank = new int[_places.Length];
        for (var i = 0; i < _places.Length; i++)
            _rank[i] = _places[i].X <= reachRight + 1e-4f ? 0 : 1 + columns[i];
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
