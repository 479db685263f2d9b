using System.Numerics;
using Rampart.Game.Data;

namespace Rampart.Game.Battle;

/// <summary>
/// The places along the castle's wall where walkers stand once they reach it: rows across the road's
/// depth, and a second rank a little back from the wall. A walker takes the free place nearest its own
/// height (in the front rank first), so a crowd at the wall spreads along it instead of standing on
/// top of itself; when every place within its reach is taken it shares the least crowded one. A walker
/// gives its place back when it dies or leaves. Nothing here draws on the battle's random source.
/// </summary>
public sealed class WallSpots
{
    /// <summary>Height between two rows, the farthest a walker moves up or down, and the second rank's step back.</summary>
    public const float RowStep = 0.32f, Reach = 0.4f, RankStep = 0.45f;
    public const int Ranks = 2;

    private readonly float _bottom;
    private readonly int _rows;
    private readonly int[] _taken;

    /// <param name="bottom">World y of the lowest feet on the road.</param>
    /// <param name="top">World y of the highest.</param>
    public WallSpots(float bottom, float top)
    {
        if (top < bottom) (bottom, top) = (top, bottom);
        _rows = Math.Max(1, (int)MathF.Floor((top - bottom) / RowStep) + 1);
        _bottom = bottom + ((top - bottom) - (_rows - 1) * RowStep) * 0.5f;
        _taken = new int[_rows * Ranks];
    }

    public int SpotCount => _taken.Length;

    /// <summary>How many walkers share the spot.</summary>
    public int TakenAt(int spot) => spot >= 0 && spot < _taken.Length ? _taken[spot] : 0;

    /// <summary>
    /// Takes the spot for a walker whose feet are at <paramref name="y"/>: its index (to give back), the
    /// height it moves to and how far back from the wall it stands.
    /// </summary>
    public (int spot, float y, float back) Take(float y)
    {
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _taken.Length; i++)
        {
            var row = i % _rows;
            var rank = i / _rows;
            var distance = MathF.Abs(RowY(row) - y);
            // Out of reach only when something in reach is left: a lone walker far off the rows still gets one.
            var score = _taken[i] * 100f + (distance > Reach + 1e-4f ? 50f : 0f) + rank * (RowStep * 0.75f) + distance;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        _taken[best]++;
        return (best, RowY(best % _rows), best / _rows * RankStep);
    }

    /// <summary>Gives a spot back; an unknown or already free spot is ignored.</summary>
    public void Release(int spot)
    {
        if (spot < 0 || spot >= _taken.Length || _taken[spot] == 0) return;
        _taken[spot]--;
    }

    private float RowY(int row) => _bottom + row * RowStep;
}

/// <summary>
/// When an enemy wears its level badge: a boss always; any other enemy only when its level lies outside
/// the levels most of the battle's ordinary enemies are drawn from, so a crowd of the usual level shows
/// bodies and not a column of equal numbers, and the one stronger (or weaker) enemy stands out.
/// </summary>
public static class LevelBadge
{
    public static bool Shows(bool isBoss, int level, (int min, int max) questLevels) =>
        isBoss || level < questLevels.min || level > questLevels.max;

    /// <summary>
    /// The quest's level range: that of the ordinary waves holding the most enemies together at that
    /// difficulty (several waves of one range add up). No waves: every level counts as the quest's.
    /// </summary>
    public static (int min, int max) QuestLevels(WavePool? pool, DifficultyQuest difficulty)
    {
        (int min, int max) best = (int.MinValue, int.MaxValue);
        var bestCount = 0;
        var waves = pool?.Waves;
        if (waves == null) return best;
        foreach (var wave in waves)
        {
            if (!RangeOf(wave, difficulty, out var range)) continue;
            var count = 0;
            foreach (var other in waves)
                if (RangeOf(other, difficulty, out var r) && r == range) count += other.NumberEnemy;
            if (count > bestCount || (count == bestCount && bestCount > 0 && range.min < best.min)) { bestCount = count; best = range; }
        }
        return best;
    }

    private static bool RangeOf(Wave wave, DifficultyQuest difficulty, out (int min, int max) range)
    {
        foreach (var r in wave.LevelRangeByDifficulty)
        {
            if (r.Difficulty != difficulty) continue;
            range = (r.MinLevelRange, Math.Max(r.MinLevelRange, r.MaxLevelRange));
            return true;
        }
        range = default;
        return false;
    }
}

/// <summary>How high a flyer may stop: its bar and badge stay under the battle's top bars.</summary>
public static class FlyerCeiling
{
    /// <summary>The viewport heights the top bars reach down to: the hero's and castle's bars on the left, the rest across.</summary>
    public const float LeftBarsBottom = 1f - 250f / 1080f, TopBarsBottom = 1f - 92f / 1080f;
    /// <summary>The viewport width the left bars cover (their right end, plus half an enemy bar).</summary>
    public const float LeftBarsRight = 640f / 1920f + 80f / 1920f;

    /// <summary>The highest viewport height of a flyer's feet at viewport x <paramref name="x"/>, for a bar <paramref name="barAbove"/> (viewport) above the feet.</summary>
    public static float At(float x, float barAbove) => (x < LeftBarsRight ? LeftBarsBottom : TopBarsBottom) - barAbove;

    public static Vector2 Clamp(Vector2 viewport, float barAbove) => new(viewport.X, Math.Min(viewport.Y, At(viewport.X, barAbove)));
}
