using Rampart.Engine.Core;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Tests.Rendering;

public class DrawListTests
{
    /// <summary>Fills the list with quads of these keys, each marked with its place of addition, sorts, and returns the marks in drawn order.</summary>
    private static int[] SortFrame(DrawList list, long[] keys)
    {
        list.Clear();
        for (var i = 0; i < keys.Length; i++) list.Add(new DrawQuad { SortKey = keys[i], Clip = i });
        list.Sort();
        var drawn = new int[list.Count];
        for (var i = 0; i < drawn.Length; i++) drawn[i] = list[i].Clip;
        return drawn;
    }

    private static int[] StableOrder(long[] keys) => Enumerable.Range(0, keys.Length).OrderBy(i => keys[i]).ToArray();

    private static long[] Keys(string text) => text.Length == 0 ? [] : text.Split(',').Select(long.Parse).ToArray();

    // Frames sorted one after the other on the same list: the order of one frame must never leak into the next.
    [Theory]
    [InlineData("3,1,2", "3,1,2")]                   // the same keys again
    [InlineData("3,1,2,5,4", "3,1,9,5,4")]           // one key moved, same count
    [InlineData("3,1,2,5,4", "3,1,2,5")]             // one quad fewer
    [InlineData("3,1,2", "3,1,2,0")]                 // one quad more
    [InlineData("2,1,1,2,1", "2,1,1,2,1")]           // ties keep the order of addition, twice
    [InlineData("2,1,1,2,1", "1,2,3,4,5", "2,1,1,2,1")] // an already sorted frame in between
    [InlineData("5,4,3,2,1", "1,2,3,4,5", "1,5,2,4,3")]
    [InlineData("", "2,1")]
    public void Each_frame_is_drawn_in_key_order_with_ties_in_the_order_of_addition(params string[] frames)
    {
        var list = new DrawList();
        foreach (var frame in frames)
        {
            var keys = Keys(frame);
            Assert.Equal(StableOrder(keys), SortFrame(list, keys));
        }
    }

    [Fact]
    public void A_list_that_grows_between_frames_still_sorts_every_quad()
    {
        var rng = new System.Random(3);
        var list = new DrawList();
        var keys = Enumerable.Range(0, 1500).Select(_ => (long)rng.Next(0, 200)).ToArray();
        Assert.Equal(StableOrder(keys), SortFrame(list, keys));
        keys[700] = 999;
        Assert.Equal(StableOrder(keys), SortFrame(list, keys));
        var more = keys.Concat(Enumerable.Range(0, 3000).Select(_ => (long)rng.Next(0, 200))).ToArray();
        Assert.Equal(StableOrder(more), SortFrame(list, more));
        Assert.Equal(StableOrder(keys), SortFrame(list, keys));
    }

    [Fact]
    public void The_quads_themselves_follow_their_keys_when_the_keys_repeat_a_frame()
    {
        var list = new DrawList();
        long[] keys = [2, 1];
        SortFrame(list, keys);
        // Same keys, other pictures: each picture stays with its own key.
        list.Clear();
        list.Add(new DrawQuad { SortKey = 2, Color = Color.red });
        list.Add(new DrawQuad { SortKey = 1, Color = Color.blue });
        list.Sort();
        Assert.Equal((1L, Color.blue), (list[0].SortKey, list[0].Color));
        Assert.Equal((2L, Color.red), (list[1].SortKey, list[1].Color));
    }
}
