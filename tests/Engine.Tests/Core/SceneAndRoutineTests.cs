/*
 * Checks scene loading, coroutines, delayed calls, posted work and the seeded random source by
 * driving a real runtime frame by frame. xUnit builds a new instance of the class for each test,
 * so each has its own runtime, which Dispose ends. Static calls such as GameObject.Find act on the
 * current runtime, so one must exist before a test builds objects. Time moves only when a test
 * calls Step or Run, at 1/60 s a frame, so waits can be counted in frames.
 */
using System.Collections;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Tests.Core;

public class SceneTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Loading_a_scene_at_the_end_of_the_frame_keeps_only_the_survivors()
    {
        var built = new List<string>();
        _rt.Scenes.Register("First", s => { built.Add(s.name); new GameObject("first-thing"); });
        _rt.Scenes.Register("Second", s => { built.Add(s.name); new GameObject("second-thing"); });
        var loaded = new List<(string, LoadSceneMode)>();
        SceneManager.sceneLoaded += (s, m) => loaded.Add((s.name, m));

        _rt.Scenes.LoadNow("First");
        var keeper = new GameObject("keeper");
        var keeperChild = new GameObject("keeper-child");
        keeperChild.transform.SetParent(keeper.transform);
        // Marking the child is enough to carry its parent over as well: keeper is never marked
        // itself, yet it must survive the load.
        EngineObject.DontDestroyOnLoad(keeperChild);
        var first = GameObject.Find("first-thing")!;

        // LoadScene only asks for the change. Until the step below ends its frame, First stays
        // active and its objects stay alive.
        SceneManager.LoadScene("Second");
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        Assert.True(first);
        _rt.Step(Frames.Dt);

        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        // The variable still holds a reference; what turns false is the object's own conversion to
        // bool, which reports that it was destroyed.
        Assert.False(first);
        Assert.True(keeper);
        Assert.True(keeperChild);
        Assert.NotNull(GameObject.Find("second-thing"));
        Assert.Equal(new[] { "First", "Second" }, built);
        Assert.Equal(new[] { ("First", LoadSceneMode.Single), ("Second", LoadSceneMode.Single) }, loaded);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_an_error_line_and_nothing_changes()
    {
        _rt.Scenes.Register("Only", _ => new GameObject("thing"));
        _rt.Scenes.LoadNow("Only");
        SceneManager.LoadScene("Nowhere");
        _rt.Step(Frames.Dt);
        Assert.Equal("Only", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("thing"));
        Assert.Contains(_rt.Logger.Recent(), e => e.Message.Contains("Couldn't find scene Nowhere"));
    }

    [Fact]
    public void A_new_runtime_starts_without_the_previous_ones_objects()
    {
        new GameObject("old");
        // Building a second runtime makes it the current one, so Find searches it and not _rt,
        // where the object was made.
        using var fresh = new Runtime(seed: 2);
        Assert.Null(GameObject.Find("old"));
        Assert.Equal(0, Time.frameCount);
    }
}

public class RoutineTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    private sealed class Host : Behaviour { }

    private static Host MakeHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_then_once_per_frame()
    {
        var host = MakeHost();
        var steps = new List<int>();
        IEnumerator Routine() { steps.Add(Time.frameCount); yield return null; steps.Add(Time.frameCount); yield return null; steps.Add(Time.frameCount); }
        host.StartCoroutine(Routine());
        // StartCoroutine runs the body up to its first yield before it returns, hence the 0
        // recorded before any step. Frames 1 and 2 resume it, and by frame 3 it has ended and adds
        // nothing.
        Assert.Equal(new[] { 0 }, steps);
        _rt.Run(3);
        Assert.Equal(new[] { 0, 1, 2 }, steps);
    }

    [Fact]
    public void Scaled_waits_stop_when_time_is_frozen_and_real_time_waits_do_not()
    {
        var host = MakeHost();
        bool scaled = false, real = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); scaled = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); real = true; }
        host.StartCoroutine(Scaled());
        host.StartCoroutine(Real());
        // At scale 0 the 120 frames add 2 s of real time and no scaled time, so only the real-time
        // wait of 0.5 s can end.
        _rt.Time.timeScale = 0f;
        _rt.Run(120);
        Assert.False(scaled);
        Assert.True(real);
        _rt.Time.timeScale = 1f;
        // Half a second is 30 frames of 1/60 s: 29 are too few, and the 3 after them leave room
        // for rounding.
        _rt.Run(29);
        Assert.False(scaled);
        _rt.Run(3);
        Assert.True(scaled);
    }

    [Fact]
    public void WaitUntil_nested_routines_and_waiting_on_another_routine()
    {
        var host = MakeHost();
        var gate = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-done"); }
        IEnumerator Other() { yield return new WaitForSeconds(0.1f); log.Add("other-done"); }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => gate);
            log.Add("gate");
            yield return Inner();
            var other = host.StartCoroutine(Other());
            // Waits on a routine that is already running; its 0.1 s is about 6 frames, well inside
            // the 20 that are run.
            yield return other;
            log.Add("outer-done");
        }
        host.StartCoroutine(Outer());
        _rt.Run(5);
        Assert.Empty(log);
        gate = true;
        _rt.Run(20);
        Assert.Equal(new[] { "gate", "inner", "inner-done", "other-done", "outer-done" }, log);
    }

    [Fact]
    public void Routines_end_with_their_object_and_when_it_is_deactivated()
    {
        var a = MakeHost();
        var b = MakeHost();
        var stop = MakeHost();
        int ticksA = 0, ticksB = 0, ticksStop = 0;
        IEnumerator Tick(Action f) { while (true) { f(); yield return null; } }
        a.StartCoroutine(Tick(() => ticksA++));
        b.StartCoroutine(Tick(() => ticksB++));
        var handle = stop.StartCoroutine(Tick(() => ticksStop++));
        _rt.Run(2);
        EngineObject.Destroy(a.gameObject);
        b.gameObject.SetActive(false);
        stop.StopCoroutine(handle);
        _rt.Run(1);
        var (sa, sb, ss) = (ticksA, ticksB, ticksStop);
        _rt.Run(5);
        Assert.Equal(sa, ticksA);
        Assert.Equal(sb, ticksB);
        Assert.Equal(ss, ticksStop);
        // Activating the object again does not revive its routine: the count must stay where it
        // was.
        b.gameObject.SetActive(true);
        _rt.Run(5);
        Assert.Equal(sb, ticksB);
    }

    [Fact]
    public void Delayed_calls_fire_once_after_their_delay_and_can_be_cancelled()
    {
        var host = MakeHost();
        int fired = 0, cancelled = 0;
        host.Invoke(() => fired++, 0.25f);
        host.Invoke(() => cancelled++, 0.25f);
        Assert.True(host.IsInvoking());
        // 0.25 s is 15 frames, so nothing has fired after 10, one call has by 20, and 30 more
        // frames bring no second one.
        _rt.Run(10);
        Assert.Equal(0, fired);
        host.CancelInvoke(nameof(Delayed_calls_fire_once_after_their_delay_and_can_be_cancelled));
        _rt.Run(10);
        Assert.Equal(1, fired);
        _rt.Run(30);
        Assert.Equal(1, fired);
        Assert.False(host.IsInvoking());
    }

    private sealed class Named : Behaviour
    {
        public int Calls;
        public void Ping() => Calls++;
    }

    [Fact]
    public void Delayed_calls_by_method_name_and_cancel_by_name()
    {
        var n = new GameObject("n").AddComponent<Named>();
        n.Invoke(nameof(Named.Ping), 0.1f);
        n.InvokeRepeating(nameof(Named.Ping), 0.5f, 0.5f);
        _rt.Run(10);
        Assert.Equal(1, n.Calls);
        // After 70 frames, about 1.17 s, the repeating call has come due at 0.5 s and 1.0 s, which
        // with the single call makes 3; the range allows for one still to come.
        _rt.Run(60);
        Assert.InRange(n.Calls, 2, 3);
        n.CancelInvoke(nameof(Named.Ping));
        var c = n.Calls;
        _rt.Run(120);
        Assert.Equal(c, n.Calls);
        // An unknown name is logged as an error by Invoke itself, with no exception and no step
        // needed.
        n.Invoke("NoSuchMethod", 0f);
        Assert.Contains(_rt.Logger.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_frame_thread_before_Update()
    {
        var ran = new List<int>();
        var t = new Thread(() => _rt.Dispatcher.Post(() => ran.Add(Environment.CurrentManagedThreadId)));
        // Join makes sure the work is posted before the check, so an empty list means it waits in
        // the queue for the next step.
        t.Start(); t.Join();
        Assert.Empty(ran);
        _rt.Step(Frames.Dt);
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, ran);
    }

    [Fact]
    public void The_random_source_repeats_for_a_seed()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        var sa = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)).ToArray());
        Assert.NotEqual(sa, Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)).ToArray());
        Assert.All(Enumerable.Range(0, 1000).Select(_ => a.Range(-2f, 3f)), v => Assert.InRange(v, -2f, 3f));
        Assert.Equal(5, a.Range(5, 5));
    }
}
