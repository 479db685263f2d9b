using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Game.Battle;

namespace Rampart.Game.Tests.Battle;

/// <summary>How the flyers' stopping places are shared out in front of the wall.</summary>
public sealed class FlyerStopsTests
{
    [Theory]
    [InlineData(2f, 2.5f, 1f, 0.6f)] // the battle's band: 2 columns, 4 rows
    [InlineData(3f, 0.5f, 1f, 0.6f)] // lower than a row: one row
    [InlineData(0.5f, 3f, 1f, 0.6f)] // narrower than a column: one column
    [InlineData(0f, 0f, 1f, 0.6f)] // no room at all: one cell
    public void Free_cells_come_first_in_the_emptiest_rows_then_the_least_crowded_are_shared(float width, float height, float cellWidth, float cellHeight)
    {
        using var runtime = new Runtime(3);
        runtime.MakeCurrent();
        var stops = new FlyerStops(-4f, -4f + width, 0f, height, cellWidth, cellHeight);
        var cells = stops.CellCount;
        var rows = Math.Max(1, (int)(height / cellHeight));
        var columns = cells / rows;
        var taken = new List<(int cell, Vector2 at)>();
        for (var i = 0; i < cells * 2 + 1; i++) taken.Add(stops.Take());
        // The first ones are all in different rows, then in different cells.
        Assert.Equal(Math.Min(rows, cells), taken.Take(rows).Select(t => t.cell / columns).Distinct().Count());
        Assert.Equal(cells, taken.Take(cells).Select(t => t.cell).Distinct().Count());
        // Once all are taken each is shared in turn: after two rounds and one, no cell holds more than three.
        Assert.True(taken.GroupBy(t => t.cell).All(g => g.Count() is 2 or 3));
        foreach (var (_, at) in taken)
        {
            Assert.InRange(at.X, -4f - 0.001f, -4f + Math.Max(width, 0) + 0.001f);
            Assert.InRange(at.Y, -0.001f, Math.Max(height, 0) + 0.001f);
        }
        // A cell given back is the next one taken; giving back a free or unknown cell changes nothing.
        var round = new FlyerStops(-4f, -4f + width, 0f, height, cellWidth, cellHeight);
        var all = Enumerable.Range(0, cells).Select(_ => round.Take().cell).ToList();
        round.Release(-1);
        round.Release(cells);
        round.Release(all[^1]);
        round.Release(all[^1]);
        Assert.Equal(all[^1], round.Take().cell);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(21)]
    public void The_first_flyers_stand_in_a_checkerboard_and_a_column_never_holds_two_more_than_the_other(int seed)
    {
        using var runtime = new Runtime(seed);
        runtime.MakeCurrent();
        var stops = new FlyerStops(-4.4f, -2.4f, -0.5f, 2f, 1f, 0.6f); // the battle's: 2 columns, 4 rows
        var taken = Enumerable.Range(0, 8).Select(_ => stops.Take().cell).ToList();
        Assert.NotEqual(taken[0] % 2, taken[1] % 2);
        // The first four, one a row, make a checkerboard: nobody straight above or below another.
        var first = taken.Take(4).ToList();
        Assert.Equal(4, first.Select(c => c / 2).Distinct().Count());
        foreach (var a in first)
            Assert.DoesNotContain(first, b => b % 2 == a % 2 && Math.Abs(b / 2 - a / 2) == 1);
        for (var n = 1; n <= taken.Count; n++)
        {
            var left = taken.Take(n).Count(c => c % 2 == 0);
            Assert.InRange(left - (n - left), -1, 1);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_stops()
    {
        static List<Vector2> Draw(int seed)
        {
            using var runtime = new Runtime(seed);
            runtime.MakeCurrent();
            var stops = new FlyerStops(-4.4f, -2.4f, -0.5f, 2f, 1f, 0.6f);
            return Enumerable.Range(0, 10).Select(_ => stops.Take().at).ToList();
        }
        Assert.Equal(Draw(11), Draw(11));
        Assert.NotEqual(Draw(11), Draw(12));
    }
}
