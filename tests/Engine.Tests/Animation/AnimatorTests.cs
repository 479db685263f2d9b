/*
 * Tests the frame-by-frame Animator component inside a running game Runtime. MakeArcher builds an
 * object with two looping states; Play picks a state, and Runtime.Step moves the clock that
 * advances frames and raises their events.
 */
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for a test case and disposes it afterwards, so
    /// cases do not share a runtime.
    /// </summary>
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    private static Animator MakeArcher()
    {
        var a = new GameObject("Archer").AddComponent<Animator>();
        // Attack has 4 frames at 8 a second, a 0.5 s loop, with its event on frame index 2.
        a.states =
        [
            new FrameState("Idle", ["idle0", "idle1"], 4, loop: true),
            new FrameState("Attack", ["draw0", "draw1", "loose", "rest"], 8, loop: true, new FrameEvent(2, "InstantiateProjectile")),
        ];
        return a;
    }

    [Fact]
    public void It_plays_states_with_the_game_clock_times_its_speed()
    {
        var archer = MakeArcher();
        var arrows = 0;
        archer.EventRaised += (a, e) => { Assert.Same(archer, a); if (e.Name == "InstantiateProjectile") arrows++; };
        archer.Play("Attack");
        archer.speed = 1.5f;
        for (var i = 0; i < 100; i++) _rt.Step(0.02f); // 2 s x 1.5 x 8 = 24 frames: 0..24
        // Frames 2, 6, 10, 14, 18 and 22 carry the event.
        Assert.Equal(6, arrows);
        Assert.Equal("Attack", archer.currentStateName);

        archer.Play("Idle");
        archer.enabled = false;
        for (var i = 0; i < 100; i++) _rt.Step(0.02f);
        Assert.Equal("idle0", archer.currentFrame.Path);
        Assert.Equal(6, arrows);
    }

    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(0.5f, 2, 1)]
    [InlineData(0.6f, 2, 1)]
    [InlineData(0.8f, 3, 0)]
    public void Playing_from_a_normalized_time_starts_at_its_frame_and_raises_from_there(float normalizedTime, int frame, int arrows)
    {
        var archer = MakeArcher();
        var seen = 0;
        archer.EventRaised += (_, _) => seen++;
        // 0.6 x 4 frames = 2.4 starts on frame 2, whose event still counts; 0.8 gives 3.2, already
        // past it.
        archer.Play("Attack", 0, normalizedTime);
        Assert.Equal(frame, archer.Frames.CurrentFrameIndex);
        _rt.Step(0.2f); // up to 1.6 frames further: never to the next pass's frame 2
        Assert.Equal(arrows, seen);
    }

    [Fact]
    public void Copies_play_on_their_own_and_a_default_state_starts_at_wake()
    {
        var template = MakeArcher();
        // Set after the template woke, so only the copy finds a default state when it wakes.
        template.defaultState = "Attack";
        var copy = EngineObject.Instantiate(template);
        Assert.Equal("Attack", copy.currentStateName);
        Assert.Null(template.currentStateName);
        copy.Play("Idle");
        Assert.Equal("Idle", copy.currentStateName);
    }
}
