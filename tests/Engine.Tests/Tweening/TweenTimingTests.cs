/*
 * Checks on which frame a tween starts, moves and ends, given its delay, duration, pauses and the
 * runtime's time scale. Most cases run TweenX from 0 to 10 with a linear ease, so X divided by 10
 * is the share of the duration played. Counters and journals in the callbacks show how often and
 * in what order those run, and extra frames after the end show that nothing runs twice.
 */
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Tweening;

public class TweenTimingTests : TweenFixture
{
    [Theory]
    [InlineData(1f, 0f, 0.25f, 4)]
    [InlineData(1f, 0.5f, 0.25f, 6)]
    [InlineData(0f, 0f, 0.25f, 1)]
    [InlineData(0f, 0.75f, 0.25f, 3)]
    [InlineData(1f, 0f, 0.1f, 10)]          // ten float steps of 0.1 sum to just under 1
    [InlineData(0.5f, 0.25f, 1f / 60f, 45)]
    public void Completes_once_on_the_frame_its_delay_and_duration_run_out(float duration, float delay, float dt, int frame)
    {
        var completed = 0;
        var killed = 0;
        var t = TweenX(0, 10, duration).SetDelay(delay).OnComplete(() => completed++).OnKill(() => killed++);

        // For a tween due on frame 1 this runs no frame at all, so the checks below also say that
        // a tween with no duration waits for a frame before it jumps to its end.
        Frames(frame - 1, dt);
        Assert.Equal(0, completed);
        Assert.True(t.IsActive);
        Assert.NotEqual(10f, X);

        Frames(1, dt);
        Assert.Equal(1, completed);
        Assert.Equal(10f, X);
        Assert.False(t.IsActive);

        // Further frames must not complete it again. OnKill has run once too, although nobody
        // killed the tween: ending by itself also counts.
        Frames(5, dt);
        Assert.Equal(1, completed);
        Assert.Equal(1, killed);
    }

    [Fact]
    public void A_delayed_tween_takes_its_start_value_when_the_delay_ends_and_starts_once()
    {
        var starts = 0;
        var t = TweenX(0, 10, 1).SetDelay(0.5f).OnStart(() => starts++);
        Frames(1);
        X = 6; // something else moved the value during the delay
        Frames(1);
        Assert.Equal(1, starts);
        // The delay ends exactly on the second frame, so the tween starts from 6 with no time
        // played. Two more frames bring it half way from 6 to 10, which is 8.
        Assert.Equal(6f, t.StartValue);
        Frames(2); // half way
        Assert.Equal(8f, X, 4);
        Frames(4);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void Time_left_over_from_the_delay_carries_into_the_tween()
    {
        // The delay ends inside the first frame. If the rest of that frame were dropped, X would
        // still be 0 and tweens would end late by up to a frame.
        TweenX(0, 10, 1).SetDelay(0.1f);
        Frames(1); // 0.1 of delay, 0.15 of play
        Assert.Equal(1.5f, X, 4);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_scaled_tweens_while_unscaled_ones_go_on()
    {
        var y = 0f;
        var scaledDone = 0;
        var unscaledDone = 0;
        TweenX(0, 10, 1).OnComplete(() => scaledDone++);
        Tween.To(() => y, v => y = v, 10, 1).SetEase(Ease.Linear).SetUpdate(true).OnComplete(() => unscaledDone++);
        // Both tweens play a quarter before the freeze, so the scaled one must hold at 2.5 and
        // need three more frames once the scale is back at 1.
        Frames(1);
        Rt.Time.timeScale = 0f;
        Frames(3);
        Assert.Equal(2.5f, X);
        Assert.Equal(0, scaledDone);
        Assert.Equal(10f, y);
        Assert.Equal(1, unscaledDone);

        Rt.Time.timeScale = 1f;
        Frames(3);
        Assert.Equal(10f, X);
        Assert.Equal(1, scaledDone);
    }

    [Fact]
    public void A_delay_waits_in_scaled_time_too()
    {
        var t = TweenX(0, 10, 0).SetDelay(0.5f);
        Rt.Time.timeScale = 0f;
        Frames(4);
        Assert.True(t.IsActive);
        Assert.False(t.HasStarted);
        // At double speed one frame of 0.25 s covers the whole 0.5 s delay, and with no duration
        // the tween ends on that same frame.
        Rt.Time.timeScale = 2f;
        Frames(1);
        Assert.Equal(10f, X);
    }

    [Fact]
    public void A_paused_tween_holds_its_value_and_its_delay_until_played()
    {
        // Paused before its first frame, so four frames use up none of the delay. After Play, one
        // frame goes to the delay and one to the move, giving 2.5.
        var t = TweenX(0, 10, 1).SetDelay(0.25f).Pause();
        Frames(4);
        Assert.False(t.HasStarted);
        Assert.False(t.IsPlaying);
        t.Play();
        Frames(2);
        Assert.Equal(2.5f, X);
        t.Pause();
        Frames(2);
        Assert.Equal(2.5f, X);
        Assert.True(t.IsActive);
        // Elapsed counts time played after the delay, not the 0.5 s since Play.
        Assert.Equal(0.25f, t.Elapsed);
    }

    [Fact]
    public void A_tween_made_between_frames_moves_by_the_next_frame_step()
    {
        // The three frames before the tween exists must not count towards it.
        Frames(3);
        TweenX(0, 10, 1);
        Assert.Equal(0f, X);
        Frames(1);
        Assert.Equal(2.5f, X);
    }

    [Fact]
    public void A_tween_made_in_a_callback_starts_on_the_next_frame()
    {
        var y = 0f;
        Tweener<float>? second = null;
        TweenX(0, 1, 0.25f).OnComplete(() => second = Tween.To(() => y, v => y = v, 10, 1).SetEase(Ease.Linear));
        Frames(1);
        Assert.NotNull(second);
        // Created while a frame is being processed, the new tween gets no time from that frame. On
        // the next it moves by a full step, to 2.5.
        Assert.False(second!.HasStarted);
        Assert.Equal(0f, y);
        Frames(1);
        Assert.Equal(2.5f, y);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_runs_start_update_complete_and_kill_once_in_that_order()
    {
        var journal = new List<string>();
        var t = TweenX(0, 10, 5).SetDelay(3)
            .OnStart(() => journal.Add("start"))
            .OnUpdate(() => journal.Add("update " + X))
            .OnComplete(() => journal.Add("complete"))
            .OnKill(() => journal.Add("kill"));
        Frames(1);
        // Called during the delay, so the start callback has not run yet and must be made up for
        // before the update. The second call and the later frames must add nothing to the journal.
        t.Complete();
        t.Complete();
        Frames(2);
        Assert.Equal(new[] { "start", "update 10", "complete", "kill" }, journal);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_negative_or_missing_duration_plays_in_no_time_with_a_warning()
    {
        // Two bad values, so two warnings. Both count as zero, and the tween ends on its first
        // frame.
        var t = TweenX(0, 10, float.NaN).SetDelay(-1);
        Frames(1);
        Assert.Equal(10f, X);
        Assert.False(t.IsActive);
        Assert.Equal(2, Rt.Logger.Recent().Count(e => e.Level == LogLevel.Warning));
    }
}
