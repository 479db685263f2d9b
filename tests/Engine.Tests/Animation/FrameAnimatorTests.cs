/*
 * Checks how FrameAnimator turns elapsed time into frames, events and quads. The playback tests
 * build a fresh animator with Make, pick a state with Play, move time on with Update, and then
 * look at the frame index, the raised events or the quad. Play selects a state but raises nothing
 * itself; events come out of Update, so listeners are attached before the first one. Expected
 * values follow from the rates in Make: a frame of Attack or Once lasts 0.1 s and a frame of Idle
 * 0.25 s.
 */
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Animation;

public class FrameAnimatorTests
{
    // "Attack": 4 frames at 10 per second, looping, releasing an arrow on frame 2.
    // "Once": 3 frames at 10 per second, with events on its first and last frames.
    private static FrameAnimator Make() => new(
        new FrameState("Attack", ["a0", "a1", "a2", "a3"], 10, loop: true, new FrameEvent(2, "Release")),
        new FrameState("Idle", ["i0", "i1"], 4, loop: true),
        new FrameState("Once", ["o0", "o1", "o2"], 10, loop: false, new FrameEvent(2, "Last"), new FrameEvent(0, "First")));

    [Theory]
    [InlineData(0.05f, 1f, 21, 3)]      // 1.05 s: frames 0..10 reached, frame 2 on 2, 6, 10
    [InlineData(1.05f, 1f, 1, 3)]       // the same in one step
    [InlineData(0.05f, 2f, 21, 5)]      // twice as fast: frames 0..21
    [InlineData(10.05f, 1f, 1, 25)]     // a very long step: frames 0..100
    [InlineData(0.016f, 0.5f, 130, 3)]  // 2.08 s at half speed: frames 0..10
    public void Events_fire_once_each_time_their_frame_is_reached(float step, float speed, int frames, int expected)
    {
        var animator = Make();
        animator.Speed = speed;
        var releases = 0;
        animator.EventRaised += (_, e) => { if (e.Name == "Release") releases++; };
        animator.Play("Attack");
        for (var i = 0; i < frames; i++) animator.Update(step);
        // The last frame number reached, counted on through the loops: 0.05 * 21 * 2 * 10 = 21 for
        // the third row. The small addition keeps a product that rounds to just under a whole
        // number from being floored to the frame before.
        var reached = (long)Math.Floor(step * (double)frames * speed * 10 + 1e-6);
        var onFrame2 = 0;
        // Both ends are included because frame 0 is reached too; for 21 the matches are 2, 6, 10,
        // 14 and 18.
        for (var n = 0; n <= reached; n++) if (n % 4 == 2) onFrame2++;
        Assert.Equal(onFrame2, releases);
        // The hand-written count guards the formula above, which could otherwise be wrong in the
        // same way as the animator.
        Assert.Equal(expected, releases);
        Assert.Equal((int)(reached % 4), animator.CurrentFrameIndex);
    }

    [Fact]
    public void Frame_zero_events_fire_in_the_first_update_after_play_even_with_no_time()
    {
        var animator = Make();
        var seen = new List<string>();
        animator.EventRaised += (_, e) => seen.Add(e.Name);
        animator.Play("Once");
        Assert.Empty(seen);
        animator.Update(0);
        // The second empty update shows that frame 0 counts as reached once per Play, not once per
        // call.
        animator.Update(0);
        Assert.Equal(["First"], seen);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.1f)]
    [InlineData(5f)]
    public void A_one_shot_holds_its_last_frame_and_finishes_once(float step)
    {
        var animator = Make();
        var seen = new List<string>();
        var finished = 0;
        animator.EventRaised += (_, e) => seen.Add(e.Name);
        animator.Finished += (_, s) => { finished++; Assert.Equal("Once", s.Name); };
        animator.Play("Once");
        // The state lasts 0.3 s, so every step size runs far past its end; with a step of 5 the
        // loop makes two updates, and the first alone crosses all the frames.
        for (var t = 0f; t < 6f; t += step) animator.Update(step);
        Assert.True(animator.IsFinished);
        Assert.Equal(2, animator.CurrentFrameIndex);
        Assert.Equal("o2", animator.CurrentFrame.Path);
        // Make declares the event of frame 2 before that of frame 0, so this order shows that
        // events follow the frames and not the order of declaration.
        Assert.Equal(["First", "Last"], seen);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// The last frame starts at 0.2 s and is held until 0.3 s, so 0.29 already shows frame 2 but is
    /// not finished, while 0.31 is.
    /// </summary>
    [Theory]
    [InlineData(0.29f, false, 2)]
    [InlineData(0.31f, true, 2)]
    [InlineData(0.15f, false, 1)]
    public void A_one_shot_finishes_after_its_last_frame_has_shown_for_its_full_time(float time, bool finished, int frame)
    {
        var animator = Make();
        animator.Play("Once");
        animator.Update(time);
        Assert.Equal(finished, animator.IsFinished);
        Assert.Equal(frame, animator.CurrentFrameIndex);
    }

    [Fact]
    public void Playing_again_starts_from_the_first_frame_and_raises_its_events_again()
    {
        var animator = Make();
        var seen = new List<string>();
        animator.EventRaised += (_, e) => seen.Add(e.Name);
        animator.Play("Once");
        animator.Update(1f);
        animator.Play("Once");
        Assert.False(animator.IsFinished);
        Assert.Equal(0, animator.CurrentFrameIndex);
        animator.Update(1f);
        Assert.Equal(["First", "Last", "First", "Last"], seen);
    }

    [Fact]
    public void A_listener_playing_another_state_stops_the_rest_of_the_step()
    {
        var animator = Make();
        var releases = 0;
        animator.EventRaised += (a, e) => { if (e.Name == "Release") { releases++; a.Play("Idle"); } };
        animator.Play("Attack");
        // Without the switch this step would reach frame 100 and release 25 times. The listener
        // changes state at the first release, 0.2 s in, and the other 9.8 s are dropped: carried
        // into Idle they would give frame 39, which is index 1 and not 0.
        animator.Update(10f);
        Assert.Equal(1, releases);
        Assert.Equal("Idle", animator.CurrentState!.Name);
        Assert.Equal(0, animator.CurrentFrameIndex);
    }

    [Fact]
    public void An_unknown_state_is_logged_and_the_current_one_plays_on()
    {
        var animator = Make();
        animator.Play("Idle");
        using var log = new LogCapture("Jump");
        Assert.False(animator.Play("Jump"));
        Assert.Equal("Idle", animator.CurrentState!.Name);
        Assert.StartsWith("Couldn't find the frame state Jump", Assert.Single(log.Lines).Message);
    }

    [Fact]
    public void The_quad_places_the_pivot_and_mirrors_when_flipped()
    {
        var animator = Make();
        var buffer = new QuadBuffer();
        Assert.False(animator.FillQuad(buffer, Vector2.Zero, Vector2.One, Vector2.Zero, Color.white));
        animator.Play("Idle");
        // 0.3 s at 4 frames per second is 1.2 frames, so the second picture, i1, is showing.
        animator.Update(0.3f);
        animator.FillQuad(buffer, new Vector2(5, 1), new Vector2(2, 4), new Vector2(0.5f, 0), Color.red, flipX: true);
        var q = buffer[0];
        Assert.Equal("i1", q.Path);
        // Width 2 with the pivot halfway puts the sides at x = 4 and x = 6, and the pivot's y of 0
        // puts the bottom at 1 and the top at 5. The flip swaps the two x values, so the "left"
        // corner lies to the right of the other.
        Assert.Equal(new Vector2(6, 1), q.BottomLeft);
        Assert.Equal(new Vector2(4, 5), q.TopRight);
        Assert.Equal(Color.red, q.Color);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1f)]
    public void States_need_frames_and_a_rate(float rate)
    {
        Assert.ThrowsAny<ArgumentException>(() => new FrameState("Bad", ["x"], rate, loop: true));
        Assert.ThrowsAny<ArgumentException>(() => new FrameState("Bad", [], 10, loop: true));
        // A state with one frame has only index 0, so an event on frame 1 is refused when the
        // state is built.
        Assert.ThrowsAny<ArgumentException>(() => new FrameState("Bad", ["x"], 10, loop: true, new FrameEvent(1, "Past")));
    }
}
