/*
 * Runs a HeadlessHost against a real Runtime and checks how a run starts, steps and ends. Start
 * builds the Runtime and a QuitProbe, each test hands that Runtime to a host, and host.Run returns
 * only when the run is over, so the asserts come after it. The probe counts in static fields,
 * which Start sets back to zero; a test that skipped Start would read the counts of the one
 * before.
 */
using Rampart.Engine.Core;
using Rampart.Engine.Hosting;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Tests.Hosting;

using Input = Rampart.Engine.Input.Input;
public class HeadlessHostTests
{
    /// <summary>Counts the quit notices and frames it sees.</summary>
    private sealed class QuitProbe : Behaviour
    {
        /// <summary>
        /// Static, so a test can read them without holding the probe. Start resets the two counters
        /// but not LastDelta, which has meaning only once this run has updated a frame.
        /// </summary>
        public static int Quits, Updates;
        public static float LastDelta;
        public int quitAtFrame;
        protected override void Update()
        {
            Updates++;
            LastDelta = Time.unscaledDeltaTime;
            // Zero, the default, means the probe never quits by itself.
            if (quitAtFrame > 0 && Time.frameCount == quitAtFrame) Application.Quit();
        }
        protected internal override void OnApplicationQuit() => Quits++;
    }

    /// <summary>
    /// The Runtime is made before the GameObject, whose constructor is given no runtime. The caller
    /// owns the returned Runtime and must dispose it.
    /// </summary>
    private static (Runtime rt, QuitProbe probe) Start()
    {
        QuitProbe.Quits = 0; QuitProbe.Updates = 0;
        var rt = new Runtime(seed: 3);
        rt.Logger.WriteToConsole = false;
        var probe = new GameObject("Probe").AddComponent<QuitProbe>();
        return (rt, probe);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(600)]
    public void It_runs_the_frames_asked_at_its_fixed_frame_time_and_gives_the_quit_notice_once(int frames)
    {
        var (rt, _) = Start();
        using var _rt = rt;
        var host = new HeadlessHost(rt, new HostOptions { Frames = frames, FixedDeltaTime = 0.02f });
        host.Run();
        Assert.Equal(frames, host.FramesRun);
        Assert.Equal(frames, rt.Time.frameCount);
        Assert.Equal(1, QuitProbe.Quits);
        Assert.Same(host, rt.Host);
        if (frames > 1) Assert.Equal(0.02f, QuitProbe.LastDelta);
    }

    [Fact]
    public void The_game_quitting_ends_the_run_after_that_frame()
    {
        var (rt, probe) = Start();
        using var _rt = rt;
        probe.quitAtFrame = 25;
        // No frame count is set here, so the end has to come from the probe at frame 25.
        var host = new HeadlessHost(rt, new HostOptions());
        host.Run();
        Assert.Equal(25, host.FramesRun);
        Assert.Equal(1, QuitProbe.Quits);
    }

    [Fact]
    public void A_frame_waits_for_the_answer_of_background_work_the_game_announced()
    {
        var (rt, _) = Start();
        using var _rt = rt;
        var answeredAtFrame = -1;
        var host = new HeadlessHost(rt, new HostOptions { Frames = 30 });
        // Expect is called before the task starts, so the work is already counted when the first
        // frame would end; counted inside the task, it could come too late.
        host.Run(() =>
        {
            // Slow work on another thread, as a sign-in is: the run does not step past it.
            rt.Dispatcher.Expect();
            Task.Run(async () =>
            {
                await Task.Delay(300);
                rt.Dispatcher.PostAwaited(() => answeredAtFrame = Time.frameCount);
            });
        });
        // Still -1 if the answer never ran, and above 1 if frames had gone by during the 300 ms.
        Assert.Equal(1, answeredAtFrame);
        // PostAwaited settles the one Expect: 1 - 1 = 0.
        Assert.Equal(0, rt.Dispatcher.Awaited);
    }

    [Fact]
    public void A_script_quits_clicks_and_asks_for_screenshots_a_headless_run_cannot_take()
    {
        var (rt, _) = Start();
        using var _rt = rt;
        // Each line is a frame number, then a command. The unknown one at frame 12 is only logged,
        // as the run still reaches the quit at 20.
        rt.Script = ScriptedInput.Parse("5 click 960 540\n8 screenshot shot.png\n12 bogus\n20 quit\n");
        var presses = 0;
        var watcher = new GameObject("Watcher").AddComponent<FrameHook>();
        watcher.onUpdate = () => { if (Input.GetMouseButtonDown(0)) presses++; };
        var host = new HeadlessHost(rt, new HostOptions { Width = 1920, Height = 1080 });
        host.Run();
        Assert.Equal(20, host.FramesRun);
        Assert.Equal(1, presses);
        var log = rt.Logger.Recent();
        Assert.Contains(log, e => e.Message.Contains("A screenshot needs the window"));
        Assert.Contains(log, e => e.Message.Contains("Couldn't find the script command 'bogus'"));
        // The path is relative, so this looks in the test's working directory.
        Assert.False(File.Exists("shot.png"));
    }

    [Fact]
    public void The_render_system_builds_the_world_list_though_nothing_is_shown()
    {
        var (rt, _) = Start();
        using var _rt = rt;
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        // 2 x 2 pixels at 4 bytes each make the 16 bytes.
        var tex = new Texture("t", 2, 2, new byte[16]);
        new GameObject("Dot").AddComponent<SpriteRenderer>().sprite = new Sprite("dot", tex, new PixelRect(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f), 2);
        new HeadlessHost(rt, new HostOptions { Frames = 3 }).Run();
        Assert.Equal(1, rt.GetService<RenderFrame>().World.Count);
        Assert.Equal(1, rt.GetService<RenderSystem>().DrawnSprites);
    }

    [Fact]
    public void A_start_that_throws_still_gives_the_quit_notice()
    {
        var (rt, _) = Start();
        using var _rt = rt;
        var host = new HeadlessHost(rt, new HostOptions { Frames = 10 });
        // The exception must reach the caller of Run as well; a host that swallowed it would fail
        // here before the quit count is read.
        Assert.Throws<InvalidOperationException>(() => host.Run(() => throw new InvalidOperationException("broken scene")));
        Assert.Equal(1, QuitProbe.Quits);
    }

    private sealed class FrameHook : Behaviour
    {
        public Action? onUpdate;
        protected override void Update() => onUpdate?.Invoke();
    }
}
