/*
 * Checks how shown frames relate to steps of the world. StepFrame runs up to StepsPerFrame steps
 * and draws once, while HostSession.Step takes the host's elapsed time and turns a long standstill
 * into a pause message. Counter, a behaviour in the world, records updates, key presses and
 * pauses, and the tests compare these with the frames they asked for.
 */
using Rampart.Engine.Core;
using Rampart.Engine.Hosting;
using Rampart.Engine.Input;

namespace Rampart.Engine.Tests.Hosting;

using Input = Rampart.Engine.Input.Input;

/// <summary>Shown frames against steps of the world: a faster battle, a stalled frame loop.</summary>
public class FrameStepTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates;
        public readonly List<string> Pauses = new();
        public readonly List<int> KeyFrames = new();
        public float TimeAtPause = -1;
        protected override void Update()
        {
            Updates++;
            if (Input.GetKeyDown(KeyCode.A)) KeyFrames.Add(Time.frameCount);
        }
        protected internal override void OnApplicationPause(bool paused)
        {
            Pauses.Add(paused ? "held" : "going");
            if (paused) TimeAtPause = Time.unscaledTime;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_frame_is_as_many_steps_as_asked_the_script_follows_frames_and_only_the_last_step_draws(int steps)
    {
        using var rt = new Runtime();
        rt.Logger.WriteToConsole = false;
        var counter = new GameObject("Counter").AddComponent<Counter>();
        var draws = 0;
        rt.AddSystem(FramePhase.Draw, () => draws++);
        rt.Script = ScriptedInput.Parse("3 key A\n");
        rt.StepFrame(0.02f); // Start
        rt.StepsPerFrame = steps;
        for (var i = 0; i < 4; i++) rt.StepFrame(0.02f);
        // With 3 steps, one start-up step and 4 * 3 more give 13 updates. The script's third frame
        // begins after 1 + 3 steps, so its key is seen at step 5, which is 2 + steps.
        Assert.Equal(1 + 4 * steps, counter.Updates);
        Assert.Equal(5, draws);
        // The key of shown frame 3, seen once, on that frame's first step.
        Assert.Equal([2 + steps], counter.KeyFrames);
        Assert.Equal(0.02f * (1 + 4 * steps), rt.Time.time, 3);
    }

    [Fact]
    public void A_step_count_dropped_inside_a_frame_ends_the_frame_there_and_it_is_still_drawn()
    {
        using var rt = new Runtime();
        rt.Logger.WriteToConsole = false;
        var counter = new GameObject("Counter").AddComponent<Counter>();
        var draws = 0;
        rt.AddSystem(FramePhase.Draw, () => draws++);
        rt.StepFrame(0.02f);
        rt.StepsPerFrame = 3;
        counter.gameObject.AddComponent<Dropper>();
        rt.StepFrame(0.02f); // the dropper starts: three steps, its first drops the count
        var before = counter.Updates;
        rt.StepFrame(0.02f);
        Assert.Equal(1, counter.Updates - before);
        // Three frames were shown, so three draws mean that the frame cut short was drawn too.
        Assert.Equal(3, draws);
    }

    private sealed class Dropper : Behaviour
    {
        protected override void Update() => Runtime.Current!.StepsPerFrame = 1;
    }

    /// <summary>
    /// Values out of range are pulled to the nearest end, not refused: 9 becomes 3, and 0 and -2
    /// become 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 3)]
    [InlineData(-2, 1)]
    public void The_step_count_stays_between_one_and_three(int asked, int expected)
    {
        using var rt = new Runtime();
        rt.StepsPerFrame = asked;
        Assert.Equal(expected, rt.StepsPerFrame);
    }

    [Fact]
    public void A_frame_after_the_machine_slept_tells_the_game_it_paused_and_time_does_not_jump()
    {
        using var rt = new Runtime();
        rt.Logger.WriteToConsole = false;
        var counter = new GameObject("Counter").AddComponent<Counter>();
        var session = new HostSession(rt, new HostOptions { FixedDeltaTime = 1 / 60f }, canScreenshot: false);
        session.Step(1 / 60f);
        session.Step(1 / 60f);
        var before = rt.Time.unscaledTime;
        // An hour passes between two calls. The game is told held and going, and the clock moves
        // on by one fixed step of 1/60 s, not by 3600 s.
        session.Step(3600f);
        Assert.Equal(["held", "going"], counter.Pauses);
        Assert.Equal(before, counter.TimeAtPause, 4);
        Assert.Equal(before + 1 / 60f, rt.Time.unscaledTime, 4);
        // Half a second counts as a slow frame and not as a standstill, so no further pause is
        // sent.
        session.Step(0.5f);
        Assert.Equal(2, counter.Pauses.Count);
        Assert.Contains(rt.Logger.Recent(), e => e.Message.Contains("stood still for 3600"));
    }
}
