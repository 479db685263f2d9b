using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Tweening;

public class LoopTests : TweenFixture
{
    // From 0 to 1 over one second, Linear, in quarter-second frames.
    [Theory]
    [InlineData(LoopType.Restart, 2, 5, 0.25f, true)]
    [InlineData(LoopType.Restart, 2, 8, 1f, false)]
    [InlineData(LoopType.Yoyo, 2, 5, 0.75f, true)]
    [InlineData(LoopType.Yoyo, 2, 8, 0f, false)]   // an even number of yoyo cycles ends back at the start
    [InlineData(LoopType.Yoyo, 3, 12, 1f, false)]
    [InlineData(LoopType.Incremental, 3, 6, 1.5f, true)]
    [InlineData(LoopType.Incremental, 3, 12, 3f, false)]
    [InlineData(LoopType.Restart, -1, 401, 0.25f, true)]
    [InlineData(LoopType.Yoyo, -1, 402, 0.5f, true)]
    [InlineData(LoopType.Restart, 0, 4, 1f, false)] // no loops count as one cycle
    public void Loops_give_the_value_of_their_cycle_and_end_where_the_last_cycle_ends(
        LoopType type, int loops, int frames, float expected, bool stillActive)
    {
        var completed = 0;
        var t = TweenX(0, 1, 1).SetLoops(loops, type).OnComplete(() => completed++);
        Frames(frames);
        Assert.Equal(expected, X, 4);
        Assert.Equal(stillActive, t.IsActive);
        Assert.Equal(stillActive ? 0 : 1, completed);
    }

    [Fact]
    public void An_endless_yoyo_played_on_keeps_turning_and_counts_its_cycles()
    {
        var t = TweenX(0, 1, 1).SetLoops(-1, LoopType.Yoyo);
        Frames(10); // 2.5 s: third cycle, going forward
        Assert.Equal(0.5f, X, 4);
        Assert.Equal(2, t.CompletedLoops);
        Frames(4); // 3.5 s: fourth cycle, coming back
        Assert.Equal(0.5f, X, 4);
        Assert.Equal(3, t.CompletedLoops);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1f)]
    [InlineData(LoopType.Yoyo, 0f)]        // the second cycle goes back, and ends at the start
    [InlineData(LoopType.Incremental, 2f)]
    public void Completing_an_endless_tween_ends_its_current_cycle(LoopType type, float expected)
    {
        var completed = 0;
        var t = TweenX(0, 1, 1).SetLoops(-1, type).OnComplete(() => completed++);
        Frames(5); // in the second cycle
        t.Complete();
        Assert.Equal(expected, X, 4);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
    }
}
