/*
 * Pins down how AnimationState plays clips on tracks: the order of its notices, queueing, mixing,
 * time scales and faulty input. A test typically attaches a NoticeRecorder, which writes start,
 * event, complete and end notices as text, then calls SetAnimation or AddAnimation and steps time
 * with Update. Take returns the notices gathered so far and empties the list, while Notices only
 * reads it. Where a pose matters, Apply must follow Update, because Update alone does not write to
 * the Skeleton.
 */
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Tests.Animation;

public class AnimationStateTests
{
    /// <summary>
    /// Expected values rest on this rig's timing. Cycle lasts 1 s with events Zero at 0, Quarter at
    /// 0.25 and End at 1. Other lasts 0.5 s and has bone b at 10 degrees at its start. Still shows
    /// b at 90 degrees.
    /// </summary>
    private static readonly SkeletonData Rig = TestRigs.Timed;

    /// <summary>What "Cycle" looping must raise when it has played <paramref name="played"/> seconds.</summary>
    private static List<string> ExpectedCycleNotices(double played)
    {
        var expected = new List<string> { "start Cycle" };
        // One pass per loop begun, a loop starting exactly at the played time included. For 3.6 s,
        // k runs 0 to 3: four Zero, four Quarter, and three End and complete pairs. For 10.0 s, k
        // = 10 adds a lone Zero.
        for (var k = 0; k <= played; k++)
        {
            if (k <= played) expected.Add("event Zero");
            if (k + 0.25 <= played) expected.Add("event Quarter");
            if (k + 1 <= played) { expected.Add("event End"); expected.Add("complete Cycle"); }
        }
        return expected;
    }

    // Events fire once per loop and complete once per loop end, in time order, however the time is
    // cut into frames and whatever the state's and the entry's time scales.
    [Theory]
    [InlineData(0.1f, 1f, 1f, 36, 3.6)]
    [InlineData(3.6f, 1f, 1f, 1, 3.6)]
    [InlineData(0.05f, 3f, 1f, 24, 3.6)]
    [InlineData(0.1f, 2f, 1.5f, 12, 3.6)]
    [InlineData(0.016f, 1f, 0.5f, 300, 2.4)]
    [InlineData(10f, 1f, 1f, 1, 10.0)]
    [InlineData(0.2f, 25f, 2f, 3, 30.0)]
    public void Looping_events_and_completions_fire_once_per_loop_in_order(float step, float stateScale, float entryScale, int frames, double played)
    {
        var state = new AnimationState(Rig) { TimeScale = stateScale };
        // The recorder has to be attached before SetAnimation, which raises the start notice
        // during the call.
        var rec = new NoticeRecorder(state);
        // Played time is step x frames x state scale x entry scale. For example 0.1 x 12 x 2 x 1.5
        // = 3.6 s.
        state.SetAnimation(0, "Cycle", loop: true)!.TimeScale = entryScale;
        for (var i = 0; i < frames; i++) state.Update(step);
        Assert.Equal(ExpectedCycleNotices(played), rec.Notices);
    }

    [Fact]
    public void Events_fire_in_the_frame_that_reaches_their_time()
    {
        var state = new AnimationState(Rig);
        var rec = new NoticeRecorder(state);
        state.SetAnimation(0, "Cycle", loop: true);
        Assert.Equal(["start Cycle"], rec.Take());
        var perFrame = new List<string>();
        for (var i = 1; i <= 10; i++)
        {
            // Steps of 0.125 s add up without rounding, so frame 2 lands exactly on 0.25 and frame
            // 8 exactly on 1. An event whose time is just reached belongs to that frame, and frame
            // 8 also raises the next loop's Zero.
            state.Update(0.125f);
            perFrame.Add($"{i}: {string.Join(", ", rec.Take())}");
        }
        Assert.Equal(
        [
            "1: event Zero",
            "2: event Quarter",
            "3: ", "4: ", "5: ", "6: ", "7: ",
            "8: event End, complete Cycle, event Zero",
            "9: ",
            "10: event Quarter",
        ], perFrame);
    }

    [Fact]
    public void Event_values_come_from_the_key_or_the_declaration()
    {
        var state = new AnimationState(Rig);
        var seen = new List<SkeletonEvent>();
        state.Event += (entry, e) => { if (e.Name == "Quarter") seen.Add(e); Assert.Equal("Cycle", entry.Animation.Name); };
        state.SetAnimation(0, "Cycle", loop: false);
        state.Update(0.5f);
        var q = Assert.Single(seen);
        Assert.Equal(7, q.Int);
        Assert.Equal("q", q.String);
        // Time is the key's place in the clip, not the 0.5 s the track has reached by then.
        Assert.Equal(0.25f, q.Time);
    }

    [Theory]
    [InlineData(0.1f, 30)]
    [InlineData(5f, 1)]
    [InlineData(0.3f, 4)]
    public void A_one_shot_raises_its_events_and_completes_once(float step, int frames)
    {
        var state = new AnimationState(Rig);
        var rec = new NoticeRecorder(state);
        var entry = state.SetAnimation(0, "Cycle", loop: false)!;
        // The cases play 3 s, 5 s and 1.2 s, well past the clip's single second, so a repeated
        // completion would show up in the list.
        for (var i = 0; i < frames; i++) state.Update(step);
        Assert.Equal(["start Cycle", "event Zero", "event Quarter", "event End", "complete Cycle"], rec.Notices);
        Assert.True(entry.IsComplete);
        // The clip time stops at the clip's end, and the finished entry stays current on its track
        // until something replaces it.
        Assert.Equal(1f, entry.AnimationTime);
        Assert.Same(entry, state.GetCurrent(0));
    }

    [Fact]
    public void A_queued_animation_starts_at_the_end_of_the_current_loop_and_keeps_the_rest_of_the_step()
    {
        var state = new AnimationState(Rig);
        var skeleton = new Skeleton(Rig);
        var rec = new NoticeRecorder(state);
        state.SetAnimation(0, "Cycle", loop: true);
        state.Update(0.5f);
        var other = state.AddAnimation(0, "Other", loop: false)!;
        // With no delay given, the delay becomes the current entry's track time at the end of its
        // running loop: 0.5 s into Cycle, that is 1.
        Assert.Equal(1f, other.Delay);
        rec.Take();

        // The track would reach 1.2 s. Cycle ends at 1, Other takes over with the remaining 0.2 s,
        // and no further Zero is raised because a new loop of Cycle never begins.
        state.Update(0.7f);
        Assert.Equal(["event End", "complete Cycle", "end Cycle", "start Other"], rec.Take());
        Assert.Same(other, state.GetCurrent(0));
        Assert.Equal(0.2f, other.TrackTime, 1e-5f);
        state.Apply(skeleton);
        Assert.Equal(14f, skeleton.FindBone("b")!.Rotation, 1e-3f);

        // Other reaches 0.6 s, past its end at 0.5.
        state.Update(0.4f);
        Assert.Equal(["complete Other"], rec.Take());
    }

    [Fact]
    public void One_long_step_runs_through_a_whole_queue()
    {
        var state = new AnimationState(Rig);
        var rec = new NoticeRecorder(state);
        state.SetAnimation(0, "Cycle", loop: false);
        state.AddAnimation(0, "Other", loop: false);
        // A negative delay counts back from the end of the entry before it, so this Cycle starts
        // 0.25 s into Other, which then ends without a complete notice.
        state.AddAnimation(0, "Cycle", loop: false, delay: -0.25f);
        rec.Take();
        state.Update(3f);
        Assert.Equal(
        [
            "event Zero", "event Quarter", "event End", "complete Cycle", "end Cycle", "start Other",
            // The second Cycle starts 0.25 s before Other ends, cutting it short.
            "end Other", "start Cycle", "event Zero", "event Quarter", "event End", "complete Cycle",
        ], rec.Notices);
        // Other starts at 1 s and the second Cycle at 1 + 0.5 - 0.25 = 1.25 s, which leaves 3 -
        // 1.25 = 1.75 s.
        Assert.Equal(1.75, state.GetCurrent(0)!.TrackTime, 4);
    }

    [Fact]
    public void Setting_an_animation_ends_the_previous_one_and_drops_its_queue()
    {
        var state = new AnimationState(Rig);
        var rec = new NoticeRecorder(state);
        var first = state.SetAnimation(0, "Cycle", loop: true)!;
        state.AddAnimation(0, "Still", loop: true);
        state.SetAnimation(0, "Other", loop: true);
        Assert.Equal(["start Cycle", "end Cycle", "start Other"], rec.Take());
        Assert.True(first.IsEnded);
        // Long enough for the queued Still to have started, had SetAnimation kept it.
        state.Update(5f);
        Assert.Equal("Other", state.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void A_listener_may_change_the_animation_from_a_completion()
    {
        var state = new AnimationState(Rig);
        var rec = new NoticeRecorder(state);
        // This replaces the entry while Update is still working on it, so the state must cope with
        // its track changing during a notice.
        state.Complete += e => { if (e.Animation.Name == "Cycle") state.SetAnimation(0, "Still", loop: true); };
        state.SetAnimation(0, "Cycle", loop: false);
        state.Update(1.5f);
        state.Update(0.1f);
        Assert.Equal(["start Cycle", "event Zero", "event Quarter", "event End", "complete Cycle", "end Cycle", "start Still"], rec.Notices);
        Assert.Equal("Still", state.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear_the_notices()
    {
        var state = new AnimationState(Rig);
        using var log = new LogCapture("timed");
        // Subscribed before the recorder on purpose: in a plain event call, an exception here
        // would keep later subscribers from hearing the notice.
        state.Event += (_, e) => { if (e.Name == "Zero") throw new InvalidOperationException("boom"); };
        var rec = new NoticeRecorder(state);
        state.SetAnimation(0, "Cycle", loop: false);
        state.Update(2f);
        Assert.Contains("event End", rec.Notices);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    [Fact]
    public void Entry_listeners_hear_only_their_entry()
    {
        var state = new AnimationState(Rig);
        var heard = new List<string>();
        var entry = state.SetAnimation(0, "Cycle", loop: true)!;
        entry.Complete += e => heard.Add("complete " + e.Animation.Name);
        entry.End += e => heard.Add("end " + e.Animation.Name);
        // 2.5 s complete two loops. The completions Other makes later must not reach these
        // handlers, which belong to the first entry alone.
        state.Update(2.5f);
        state.SetAnimation(0, "Other", loop: true);
        state.Update(2.5f);
        Assert.Equal(["complete Cycle", "complete Cycle", "end Cycle"], heard);
    }

    [Fact]
    public void An_unknown_animation_is_logged_and_changes_nothing()
    {
        var state = new AnimationState(Rig);
        var current = state.SetAnimation(0, "Cycle", loop: true);
        using var log = new LogCapture("Nope");
        Assert.Null(state.SetAnimation(0, "Nope", loop: true));
        Assert.Null(state.AddAnimation(0, "Nope", loop: true));
        Assert.Same(current, state.GetCurrent(0));
        // One line from SetAnimation and one from AddAnimation; both return null and leave the
        // playing entry in place.
        Assert.Equal(2, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.StartsWith("Couldn't find the animation Nope", l.Message));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_negative_or_invalid_time_scale_stops_time_instead_of_running_it_backwards(float scale)
    {
        var state = new AnimationState(Rig) { TimeScale = scale };
        var entry = state.SetAnimation(0, "Cycle", loop: true)!;
        state.Update(0.5f);
        // Multiplying a step by NaN would turn the track time into NaN for good, so such a scale
        // has to count as zero.
        Assert.Equal(0f, entry.TrackTime);
    }

    [Fact]
    public void A_mix_blends_from_the_previous_pose_and_ends_it_when_done()
    {
        // A mix of 0.4 s keeps the previous entry alive beside the new one, so its end notice
        // comes when the mix is over, not inside SetAnimation.
        var state = new AnimationState(Rig) { DefaultMix = 0.4f };
        var skeleton = new Skeleton(Rig);
        var rec = new NoticeRecorder(state);
        state.SetAnimation(0, "Other", loop: true);
        state.Update(0.5f);
        state.SetAnimation(0, "Still", loop: true);
        state.Apply(skeleton);
        Assert.Equal(10f, skeleton.FindBone("b")!.Rotation, 1e-3f); // Other wrapped to its start

        state.Update(0.2f);
        state.Apply(skeleton);
        // Halfway through the mix b lies between Other's pose near 10 and Still's 90. The wide
        // range allows for Other moving on meanwhile.
        Assert.InRange(skeleton.FindBone("b")!.Rotation, 20f, 80f);
        Assert.DoesNotContain("end Other", rec.Notices);

        // 0.45 s in all, past the 0.4 s mix: only Still counts, and the old entry is released.
        state.Update(0.25f);
        state.Apply(skeleton);
        Assert.Equal(90f, skeleton.FindBone("b")!.Rotation, 1e-3f);
        Assert.Contains("end Other", rec.Notices);
        Assert.Null(state.GetCurrent(0)!.MixingFrom);
    }

    [Fact]
    public void Clearing_a_track_returns_its_bones_to_the_setup_pose()
    {
        var state = new AnimationState(Rig);
        var skeleton = new Skeleton(Rig);
        var rec = new NoticeRecorder(state);
        state.SetAnimation(1, "Still", loop: true);
        state.Update(0.1f);
        state.Apply(skeleton);
        Assert.Equal(90f, skeleton.FindBone("b")!.Rotation, 1e-3f);
        // Clearing raises the end notice. The next Apply must still put b back to its setup
        // rotation of 0, although no entry on the track drives it any more.
        state.ClearTrack(1);
        state.Apply(skeleton);
        Assert.Equal(0f, skeleton.FindBone("b")!.Rotation, 1e-3f);
        Assert.Equal(["start Still", "end Still"], rec.Notices);
    }
}
