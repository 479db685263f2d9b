/*
 * Checks how a tween sequence lays its parts out on one timeline and plays, loops, completes and
 * kills them. The tests build parts with ToX and ToY, which write X and Y, step the fixture's
 * runtime in quarter-second frames, and compare the two values and a journal of callbacks at known
 * moments. The steps are exact in binary and the parts linear, so values are compared without a
 * tolerance. Other tests cover parts that are refused, destroyed or throw.
 */
using Rampart.Engine.Core;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Tweening;

public class SequenceTests : TweenFixture
{
    /// <summary>
    /// A second value beside the fixture's X, so that two parts can be watched apart. xUnit makes a
    /// new instance for each test, so both start at 0.
    /// </summary>
    private float Y;

    /// <summary>
    /// Unlike TweenX this does not reset X, so a part begins from whatever X holds when its turn
    /// comes.
    /// </summary>
    private Tweener<float> ToX(float end, float duration) => Tween.To(() => X, v => X = v, end, duration).SetEase(Ease.Linear);
    private Tweener<float> ToY(float end, float duration) => Tween.To(() => Y, v => Y = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Appended_joined_and_interval_parts_play_on_one_timeline()
    {
        // X runs from 0 to 1 s with Y joined at 0, the pause lasts to 1.5 s, and the callback and
        // the second X part both fall at 1.5 s. That makes 2 s in all, as the joined part adds no
        // length.
        var journal = new List<string>();
        var back = ToX(0, 0.5f).OnStart(() => journal.Add($"back starts at {X}"));
        var seq = Tween.Sequence()
            .Append(ToX(4, 1))
            .Join(ToY(2, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => journal.Add("pause over"))
            .Append(back);
        seq.OnComplete(() => journal.Add("done"));
        Assert.Equal(2f, seq.Duration);

        Frames(2);
        Assert.Equal((2f, 2f), (X, Y));
        Frames(2);
        Assert.Equal(4f, X);
        Frames(2);
        // At 1.5 s the callback comes before the part appended after it, and that part takes its
        // start value now, 4, not the 0 that X held when it was built.
        Assert.Equal(new[] { "pause over", "back starts at 4" }, journal);
        Frames(1);
        Assert.Equal(2f, X);
        Frames(1);
        Assert.Equal(0f, X);
        Assert.Equal(new[] { "pause over", "back starts at 4", "done" }, journal);
        Assert.False(seq.IsActive);
        Assert.False(back.IsActive);
    }

    [Fact]
    public void Inserted_parts_and_callbacks_land_at_their_times_and_a_part_delay_counts_in_its_place()
    {
        var journal = new List<string>();
        // The part is placed at 0.5 s and waits 0.25 s more, so X moves from 0.75 to 1.25 s and is
        // half way at 1 s. The callbacks are inserted out of order on purpose: they must run by
        // time.
        Tween.Sequence()
            .Insert(0.5f, ToX(1, 0.5f).SetDelay(0.25f))
            .InsertCallback(0.25f, () => journal.Add($"at 0.25, x {X}"))
            .InsertCallback(0f, () => journal.Add("at 0"))
            .InsertCallback(1f, () => journal.Add($"at 1, x {X}"));
        Frames(1);
        // One frame of 0.25 s reaches two callbacks, the one at time 0 included.
        Assert.Equal(new[] { "at 0", "at 0.25, x 0" }, journal);
        Frames(3);
        Assert.Equal(0.5f, X);
        Assert.Equal("at 1, x 0.5", journal[^1]);
        Frames(1);
        Assert.Equal(1f, X);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_parts_and_calls_its_callbacks_every_cycle()
    {
        var calls = 0;
        var completed = 0;
        // The callback sits at the very end of a 0.5 s cycle, so three cycles take six frames and
        // must call it three times, the last time on the frame that completes the sequence.
        var seq = Tween.Sequence().Append(ToX(1, 0.5f)).AppendCallback(() => calls++).SetLoops(3);
        seq.OnComplete(() => completed++);
        Frames(3); // 0.75 s: second cycle, a quarter in
        Assert.Equal(0.5f, X);
        Assert.Equal(1, calls);
        Frames(3);
        Assert.Equal(1f, X);
        Assert.Equal(3, calls);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_parts_backwards_on_the_way_back()
    {
        var seq = Tween.Sequence().Append(ToX(1, 0.5f)).Append(ToY(1, 0.5f)).SetLoops(2, LoopType.Yoyo);
        Frames(4);
        Assert.Equal((1f, 1f), (X, Y));
        // At 1.25 s the sequence is back at 0.75 s of its timeline, where Y is half way and X
        // still at its end.
        Frames(1);
        Assert.Equal((1f, 0.5f), (X, Y));
        Frames(2);
        // At 1.75 s it is at 0.25 s: Y is back at its start and X half way.
        Assert.Equal((0.5f, 0f), (X, Y));
        Frames(1);
        Assert.Equal((0f, 0f), (X, Y));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_part_whose_target_is_destroyed_is_dropped_and_the_rest_plays_on()
    {
        var go = new GameObject("Star");
        var doomed = go.transform.DOMoveX(10, 1).SetEase(Ease.Linear);
        var seq = Tween.Sequence().Append(doomed).Join(ToY(1, 1));
        Frames(1);
        // Destroyed a quarter of the way in, with the sequence already playing. Y must still reach
        // 1 at 1 s, and the lost target must not log an error.
        EngineObject.DestroyImmediate(go);
        Frames(3);
        Assert.False(doomed.IsActive);
        Assert.Equal(1f, Y);
        Assert.False(seq.IsActive);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Tweens_that_started_or_belong_to_another_sequence_are_refused_with_an_error()
    {
        var started = ToX(1, 1);
        Frames(1);
        var owned = ToY(1, 1);
        var first = Tween.Sequence().Append(owned);
        // Both parts are refused, the first for having started and the second for belonging to the
        // other sequence. Hence the duration of 0 and two errors.
        var second = Tween.Sequence().Append(started).Append(owned);
        Assert.Equal(0f, second.Duration);
        Assert.Equal(2, Errors().Length);
        Assert.Equal(1f, first.Duration);

        Frames(1);
        // Here the sequence itself has started, so it takes no more parts and keeps its length of
        // 1 s.
        first.Append(ToX(3, 1));
        Assert.Equal(1f, first.Duration);
        Assert.Equal(3, Errors().Length);
        Frames(3);
        Assert.Equal(1f, Y);
        Frames(2);
        Assert.Equal(3f, X); // a refused tween still plays on its own
    }

    [Fact]
    public void A_sequence_cannot_be_placed_inside_itself()
    {
        var outer = Tween.Sequence();
        var inner = Tween.Sequence().Append(ToX(1, 1));
        outer.Append(inner);
        // This would close a loop. It is refused with one error, and the outer sequence still
        // plays the inner one to its end.
        inner.Append(outer);
        Assert.Single(Errors());
        Frames(4);
        Assert.Equal(1f, X);
    }

    [Fact]
    public void Completing_a_sequence_finishes_its_parts_in_order_and_killing_it_stops_them_silently()
    {
        var journal = new List<string>();
        var a = Tween.Sequence()
            .Append(ToX(1, 1).OnComplete(() => journal.Add("x")))
            .AppendCallback(() => journal.Add("call"))
            .Append(ToY(1, 1).OnComplete(() => journal.Add("y")))
            .SetTarget(this);
        // No frame has run yet, so both parts, the callback between them and the parts' own
        // OnComplete calls all run inside Complete.
        a.Complete();
        Assert.Equal(new[] { "x", "call", "y" }, journal);
        Assert.Equal((1f, 1f), (X, Y));

        X = 0;
        var part = ToX(1, 1).OnKill(() => journal.Add("part killed"));
        var b = Tween.Sequence().Append(part).SetId("b").OnKill(() => journal.Add("b killed"));
        Frames(1);
        // The count is 1 because the id finds the sequence and its part is not counted.
        Assert.Equal(1, Tween.Kill("b"));
        Frames(2);
        Assert.Equal(0.25f, X);
        Assert.False(part.IsActive);
        Assert.Equal("b killed", journal[^1]);
        Assert.DoesNotContain("part killed", journal);
    }

    [Fact]
    public void An_exception_in_a_part_stops_the_sequence_and_is_logged()
    {
        // The first part throws as it ends at 0.5 s. Y staying at 0 shows that the second part did
        // not begin.
        var seq = Tween.Sequence().Append(ToX(1, 0.5f).OnComplete(() => throw new InvalidOperationException("boom"))).Append(ToY(1, 0.5f));
        Frames(4);
        Assert.False(seq.IsActive);
        Assert.Equal(0f, Y);
        Assert.Contains("boom", Assert.Single(Errors()));
    }

    [Theory]
    [InlineData(false, 1f, 1)]
    [InlineData(false, 0f, 0)]
    [InlineData(true, 0f, 1)]
    public void A_delayed_call_comes_once_after_its_delay(bool unscaled, float timeScale, int expected)
    {
        var calls = 0;
        Tween.DelayedCall(0.5f, () => calls++, unscaled);
        // Set before the first frame, so with a scale of 0 a scaled call gets no time at all,
        // while an unscaled one still comes at 0.5 s.
        Rt.Time.timeScale = timeScale;
        Frames(1);
        Assert.Equal(0, calls);
        Frames(5);
        Assert.Equal(expected, calls);
    }
}
