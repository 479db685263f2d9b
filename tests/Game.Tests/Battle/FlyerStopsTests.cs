using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Game.Battle;

namespace Rampart.Game.Tests.Battle;

/// <summary>How the flyers' stopping places are shared out in front of the wall.</summary>
public sealed class FlyerStopsTests
{
    // The battle's room: from 0.6 units in front of the wall, over the walkers' heads (-1.29), under the
    // top bars (the hero's and castle's bars come down lower over the first 2.8 units); the spikes
    // reach 2.6 units out.
    private const float Left = -4.4f, Right = 2.5f, Floor = -1.29f, Reach = -2.4f;
    private static float Ceiling(float x) => x < -2.22f ? 0.9f : 2.37f;

    private static FlyerStops Battle(float width) => new(Left, Right, Floor, Ceiling, width, 1.7f, Reach);

    public static TheoryData<float, int, int> Crowds()
    {
        var data = new TheoryData<float, int, int>();
        // The bee, the bat and the big bee (the content's close-combat flyers); 1 to 12 flyers at once; two seeds.
        foreach (var width in new[] { 0.88f, 1.04f, 1.2f })
            for (var n = 1; n <= 12; n++)
                foreach (var seed in new[] { 3, 17 })
                    data.Add(width, n, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Flyers_waiting_together_stand_a_flyer_s_width_apart_under_the_top_bars_over_the_walkers(float width, int flyers, int seed)
    {
        using var runtime = new Runtime(seed);
        runtime.MakeCurrent();
        var stops = Battle(width);
        Assert.True(stops.CellCount >= 12, $"room for {stops.CellCount} flyers of {width}");
        var taken = Enumerable.Range(0, flyers).Select(_ => stops.Take()).ToList();
        Assert.Equal(flyers, taken.Select(t => t.cell).Distinct().Count());
        for (var i = 0; i < taken.Count; i++)
        {
            var at = taken[i].at;
            Assert.InRange(at.X, Left - FlyerStops.Jitter - 1e-4f, Right + 1e-4f);
            Assert.True(at.Y >= Floor - 1e-4f, $"a flyer stops at {at}, on the walkers' heads");
            Assert.True(at.Y <= Ceiling(at.X) + 1e-4f, $"a flyer stops at {at}, its body in the top bars");
            for (var j = 0; j < i; j++)
                Assert.True(Vector2.Distance(at, taken[j].at) >= width - 1e-4f, $"flyers at {taken[j].at} and {at} are closer than {width}");
        }
        // The places over the spikes go first, then the nearest the wall.
        var inReach = Enumerable.Range(0, stops.CellCount).Count(c => stops.PlaceOf(c).X <= Reach);
        Assert.Equal(Math.Min(flyers, inReach), taken.Count(t => t.at.X <= Reach + FlyerStops.Jitter));
        var beyond = taken.Where(t => t.at.X > Reach + FlyerStops.Jitter).Select(t => stops.PlaceOf(t.cell).X).ToList();
        var free = Enumerable.Range(0, stops.CellCount).Where(c => taken.All(t => t.cell != c)).Select(c => stops.PlaceOf(c).X).ToList();
        if (beyond.Count > 0) Assert.DoesNotContain(free, x => x > Reach && x < beyond.Max() - 1f);
    }

    [Theory]
    [InlineData(1.04f, -4.4f, 2f, -1.29f, 0.9f)] // the battle's room
    [InlineData(1f, -4f, -3.9f, 0f, 0.5f)] // narrower than a column: one column
    [InlineData(1f, -4f, 0f, 0f, -1f)] // the bars come below the walkers' heads: still one place
    public void Once_every_place_is_taken_the_least_crowded_are_shared_and_a_place_given_back_is_taken_next(float width, float left, float right, float floor, float top)
    {
        using var runtime = new Runtime(5);
        runtime.MakeCurrent();
        var stops = new FlyerStops(left, right, floor, _ => top, width, 1.7f, left + 2f);
        var cells = stops.CellCount;
        Assert.True(cells >= 1);
        var taken = Enumerable.Range(0, cells * 2 + 1).Select(_ => stops.Take().cell).ToList();
        Assert.Equal(cells, taken.Take(cells).Distinct().Count());
        Assert.True(taken.GroupBy(c => c).All(g => g.Count() is 2 or 3));
        var round = new FlyerStops(left, right, floor, _ => top, width, 1.7f, left + 2f);
        var all = Enumerable.Range(0, cells).Select(_ => round.Take().cell).ToList();
        round.Release(-1);
        round.Release(cells);
        round.Release(all[^1]);
        round.Release(all[^1]);
        Assert.Equal(all[^1], round.Take().cell);
    }

    [Fact]
    public void The_same_seed_gives_the_same_stops_and_each_flyer_draws_three_numbers()
    {
        static (List<Vector2> stops, float next) Draw(int seed)
        {
            using var runtime = new Runtime(seed);
            runtime.MakeCurrent();
            var stops = Battle(1.04f);
            var at = Enumerable.Range(0, 10).Select(_ => stops.Take().at).ToList();
            return (at, Rampart.Engine.Core.Random.value);
        }
        Assert.Equal(Draw(11).stops, Draw(11).stops);
        Assert.NotEqual(Draw(11).stops, Draw(12).stops);
        // The battle's random sequence goes on as if three numbers were drawn per flyer.
        float expected;
        using (var runtime = new Runtime(11))
        {
            runtime.MakeCurrent();
            for (var i = 0; i < 10; i++)
            {
                Rampart.Engine.Core.Random.Range(0, 2);
                Rampart.Engine.Core.Random.Range(-1f, 1f);
                Rampart.Engine.Core.Random.Range(-1f, 1f);
            }
            expected = Rampart.Engine.Core.Random.value;
        }
        Assert.Equal(expected, Draw(11).next);
    }
}
