using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Physics;
using Rampart.Engine.Rendering;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Core;

using Input = Rampart.Engine.Input.Input;
/// <summary>The points of a frame where engine systems (physics, tweens, animation, drawing) run.</summary>
public enum FramePhase
{
    /// <summary>After input is applied, before main-thread work and Start.</summary>
    EarlyUpdate,
    /// <summary>After each fixed step's FixedUpdate calls: physics and its contact notices.</summary>
    FixedStep,
    /// <summary>After Update and the coroutines: tweens.</summary>
    AfterCoroutines,
    /// <summary>After LateUpdate: animations.</summary>
    AfterLateUpdate,
    /// <summary>Building what is drawn.</summary>
    Draw,
    /// <summary>After destruction and scene loads.</summary>
    EndOfFrame,
}

/// <summary>
/// Owns everything of one run: scenes, time, input, physics, routines, the log, the random source.
/// Hosts create one and call <see cref="Step"/> once per frame; each test makes its own. Static
/// conveniences (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/>) read the current
/// runtime, and a new runtime starts with none of the previous one's state. The current runtime belongs
/// to the flow of work that made it current (it follows into the tasks and threads that flow starts),
/// so runtimes of tests running side by side never see each other.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static readonly AsyncLocal<Runtime?> s_current = new();

    /// <summary>The runtime of this run: the last one created (or made current) in this flow and not disposed.</summary>
    public static Runtime? Current => s_current.Value;

    static Runtime()
    {
        // The log and the input sit below the runtime: their static conveniences reach the current
        // run's log and input through these (before any runtime exists there is none to reach).
        Log.CurrentRun = static () => s_current.Value?.Logger;
        Rampart.Engine.Input.Input.CurrentRun = static () => s_current.Value?.Input;
    }

    // Per-run state of the static conveniences: the main camera found last (a Camera, which the drawing
    // above the core knows), and the interface's layout version.
    internal Behaviour? MainCameraCache;
    internal int LayoutVersion;

    public Logger Logger { get; }
    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public SceneRegistry Scenes { get; }
    public CoroutineRunner Coroutines { get; }
    public MainThreadDispatcher Dispatcher { get; } = new();
    public RandomSource Random { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>Services of the program around the game; null in tests.</summary>
    public IHostServices? Host { get; set; }

    /// <summary>Input played from a file, if any.</summary>
    public ScriptedInput? Script { get; set; }

    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;

    /// <summary>The folder where the player's data lives.</summary>
    public string DataPath { get; set; } = System.IO.Path.GetTempPath();

    public bool HasFocus { get; private set; } = true;
    public bool QuitRequested { get; private set; }

    /// <summary>The switches this run was started with (development inputs, the interface font).</summary>
    public RunSwitches Switches { get; } = new();

    /// <summary>Objects any part of the game may share for this run (content, fonts, audio backends).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _updaters = new(), _fixedUpdaters = new(), _lateUpdaters = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(float at, EngineObject obj)> _timedDestroy = new();
    private readonly List<(int order, Action action)>[] _systems;
    private bool _listsDirty;
    private float _fixedAccumulator;
    private int _shownFrames;
    private float _shownSeconds;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    public Runtime(int seed = 0, Logger? logger = null)
    {
        Logger = logger ?? new Logger();
        Random = new RandomSource(seed);
        s_current.Value = this;
        Scenes = new SceneRegistry(this);
        Coroutines = new CoroutineRunner(this);
        _systems = new List<(int, Action)>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < _systems.Length; i++) _systems[i] = new();
        Physics = new PhysicsWorld(this);
        AddSystem(FramePhase.FixedStep, Physics.Step);
    }

    /// <summary>Makes this runtime the current one (tests that juggle two).</summary>
    public void MakeCurrent() => s_current.Value = this;

    public T GetService<T>() where T : class => (T)Services[typeof(T)];
    public T? TryGetService<T>() where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T service) where T : class => Services[typeof(T)] = service;

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="make"/> and kept the first time it is asked for.</summary>
    public T GetOrAddService<T>(Func<Runtime, T> make) where T : class
    {
        if (TryGetService<T>() is { } existing) return existing;
        var made = make(this);
        SetService(made);
        return made;
    }

    /// <summary>Adds work to a point of every frame; a lower order runs first.</summary>
    public void AddSystem(FramePhase phase, Action action, int order = 0)
    {
        var list = _systems[(int)phase];
        list.Add((order, action));
        list.Sort((a, b) => a.order.CompareTo(b.order));
    }

    public void RemoveSystem(FramePhase phase, Action action) => _systems[(int)phase].RemoveAll(s => s.action == action);

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try { list[i].action(); }
            catch (Exception e) { Log.Error($"{phase} system failed: {e}"); }
        }
    }

    /// <summary>
    /// One frame: input, main-thread work, Start of new behaviours, fixed steps (FixedUpdate, physics and
    /// contacts), Update, coroutines, tweens, LateUpdate, animations, drawing, then the end of the frame
    /// (destruction, scene load).
    /// </summary>
    public void Step(float dt) => StepOnce(dt, newFrame: true, draw: true);

    /// <summary>
    /// Steps of the world per shown frame: 1 normally, 2 or 3 for a battle played faster. A faster frame
    /// is that many ordinary steps of the same length, so the game plays exactly as it would at 1, only
    /// sooner; only the last step builds what is drawn.
    /// </summary>
    public int StepsPerFrame { get => _stepsPerFrame; set => _stepsPerFrame = Math.Clamp(value, 1, MaxStepsPerFrame); }
    private int _stepsPerFrame = 1;
    public const int MaxStepsPerFrame = 3;

    /// <summary>What hosts call once per shown frame: <see cref="StepsPerFrame"/> steps of <paramref name="dt"/> each.</summary>
    public void StepFrame(float dt)
    {
        // The count is read again after each step: a battle that ends, pauses or opens a dialogue
        // drops to one step at once, and the frame ends there.
        for (var i = 0; ; i++)
        {
            var draw = i >= _stepsPerFrame - 1;
            StepOnce(dt, newFrame: i == 0, draw);
            if (i + 1 >= _stepsPerFrame || QuitRequested)
            {
                if (!draw) RunSystems(FramePhase.Draw);
                return;
            }
        }
    }

    private void StepOnce(float dt, bool newFrame, bool draw)
    {
        if (s_current.Value != this) s_current.Value = this;
        if (dt < 0) dt = 0;
        var t = Time;
        t.frameCount++;
        t.unscaledDeltaTime = dt;
        t.unscaledTime += dt;
        t.realtimeSinceStartup = _clock.Elapsed.TotalSeconds;
        var scaled = Math.Min(dt, t.maximumDeltaTime) * t.timeScale;
        t.deltaTime = scaled;
        t.time += scaled;

        // The script follows shown frames and their time, whatever the battle's speed.
        if (newFrame)
        {
            _shownFrames++;
            _shownSeconds += dt;
            Script?.Play(Input, _shownFrames, _shownSeconds, ScreenWidth, ScreenHeight);
        }
        Input.BeginFrame();
        RunSystems(FramePhase.EarlyUpdate);
        Dispatcher.Drain();
        RunStarts();

        _fixedAccumulator += scaled;
        var steps = 0;
        while (_fixedAccumulator >= t.fixedDeltaTime - 1e-6f && t.timeScale > 0f && steps < 32)
        {
            _fixedAccumulator -= t.fixedDeltaTime;
            steps++;
            t.inFixedStep = true;
            t.fixedTime += t.fixedDeltaTime;
            for (var i = 0; i < _fixedUpdaters.Count; i++)
            {
                var b = _fixedUpdaters[i];
                if (!b.isActiveAndEnabled) continue;
                try { b.CallFixedUpdate(); } catch (Exception e) { ReportException(b, "FixedUpdate", e); }
            }
            RunSystems(FramePhase.FixedStep);
            Coroutines.ResumeFixed();
            t.inFixedStep = false;
        }
        if (steps == 32) _fixedAccumulator = 0f;

        for (var i = 0; i < _updaters.Count; i++)
        {
            var b = _updaters[i];
            if (!b.isActiveAndEnabled) continue;
            try { b.CallUpdate(); } catch (Exception e) { ReportException(b, "Update", e); }
        }
        Coroutines.Resume();
        RunSystems(FramePhase.AfterCoroutines);
        for (var i = 0; i < _lateUpdaters.Count; i++)
        {
            var b = _lateUpdaters[i];
            if (!b.isActiveAndEnabled) continue;
            try { b.CallLateUpdate(); } catch (Exception e) { ReportException(b, "LateUpdate", e); }
        }
        RunSystems(FramePhase.AfterLateUpdate);
        if (draw) RunSystems(FramePhase.Draw);
        Coroutines.ResumeEndOfFrame();
        EndOfFrame();
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        var frame = Time.frameCount;
        var any = false;
        // Index loop: Start may create objects; they join the queue and start next frame.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (b._destroyed || b._started) { any = true; continue; }
            if (b._createdFrame >= frame || !b.isActiveAndEnabled) continue;
            // An object destroyed on the frame it was made (a duplicate manager) never starts.
            if (b._destroyQueued || b._gameObject is { _destroyQueued: true }) { any = true; b._started = true; continue; }
            b.CallStart();
            any = true;
            if (b._destroyed) continue;
            if (b._kinds.Update) _updaters.Add(b);
            if (b._kinds.FixedUpdate) _fixedUpdaters.Add(b);
            if (b._kinds.LateUpdate) _lateUpdaters.Add(b);
        }
        if (any) _startQueue.RemoveAll(static b => b._destroyed || b._started);
    }

    internal void RegisterBehaviour(Behaviour b)
    {
        if (b._startQueued) return;
        b._startQueued = true;
        _startQueue.Add(b);
    }

    private void EndOfFrame()
    {
        if (_timedDestroy.Count > 0)
        {
            for (var i = _timedDestroy.Count - 1; i >= 0; i--)
            {
                if (_timedDestroy[i].at <= Time.time)
                {
                    var obj = _timedDestroy[i].obj;
                    _timedDestroy.RemoveAt(i);
                    if (!obj._destroyed) QueueDestroy(obj, 0);
                }
            }
        }
        FlushDestroyed();
        Scenes.RunPendingLoad();
        RunSystems(FramePhase.EndOfFrame);
    }

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) { _timedDestroy.Add((Time.time + delay, obj)); return; }
        if (obj._destroyQueued) return;
        obj._destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys everything queued, including what the destroyed objects' notices queue.</summary>
    internal void FlushDestroyed()
    {
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_listsDirty)
        {
            _listsDirty = false;
            _updaters.RemoveAll(static b => b._destroyed);
            _fixedUpdaters.RemoveAll(static b => b._destroyed);
            _lateUpdaters.RemoveAll(static b => b._destroyed);
            _startQueue.RemoveAll(static b => b._destroyed);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj._destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Component c: DestroyComponent(c, detach: true); break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go._destroyed) return;
        // Children first, so a parent's OnDestroy sees its children already gone.
        var children = go.transform._children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i < children.Count) DestroyGameObject(children[i].gameObject);
        }
        for (var i = go._components.Count - 1; i >= 0; i--)
        {
            if (i < go._components.Count) DestroyComponent(go._components[i], detach: false);
        }
        go._destroyed = true;
        go._activeInHierarchy = false;
        var t = go.transform;
        if (t._parent != null) { t._parent._children.Remove(t); t._parent = null; }
        else Scenes.RemoveRoot(go);
    }

    /// <summary>A component joined an object (or a copy was made): physics takes in its colliders.</summary>
    internal void OnComponentAdded(Component c) => Physics.OnComponentAdded(c);

    private void DestroyComponent(Component c, bool detach)
    {
        if (c._destroyed) return;
        if (c is Transform) { c._destroyed = true; return; }
        c.InternalDestroy();
        c._destroyed = true;
        Physics.OnComponentDestroyed(c);
        _listsDirty = true;
        if (detach) c._gameObject?.RemoveComponent(c);
    }

    internal static void ReportException(Behaviour b, string where, Exception e)
    {
        Log.Error($"{b.GetType().Name} on {(b._gameObject?.name ?? "?")} failed in {where}: {e}");
    }

    // ---- application notices ----

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every behaviour that the application is quitting (save here). Hosts call it once.</summary>
    public void NotifyQuit()
    {
        s_current.Value = this;
        foreach (var b in AllBehaviours()) { try { b.OnApplicationQuit(); } catch (Exception e) { ReportException(b, "OnApplicationQuit", e); } }
    }

    public void NotifyFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        if (!hasFocus) Input.ReleaseAll();
        foreach (var b in AllBehaviours()) { try { b.OnApplicationFocus(hasFocus); } catch (Exception e) { ReportException(b, "OnApplicationFocus", e); } }
    }

    /// <summary>
    /// Tells every behaviour that the run was held (true: the machine slept, the frame loop stood
    /// still) or goes on again (false). Hosts call it around a stalled frame.
    /// </summary>
    public void NotifyPause(bool paused)
    {
        if (paused) Input.ReleaseAll();
        foreach (var b in AllBehaviours()) { try { b.OnApplicationPause(paused); } catch (Exception e) { ReportException(b, "OnApplicationPause", e); } }
    }

    /// <summary>
    /// Asked when the player closes the window: a game that returns true keeps the window open (it asks
    /// first, as a battle does). Null, or false, closes at once.
    /// </summary>
    public Func<bool>? HoldClose { get; set; }

    private List<Behaviour> AllBehaviours()
    {
        var list = new List<Behaviour>();
        foreach (var go in Scenes.AllObjects())
            foreach (var c in go._components)
                if (c is Behaviour b && !b._destroyed && b._awoken) list.Add(b);
        return list;
    }

    public void Dispose()
    {
        if (s_current.Value == this) s_current.Value = null;
    }
}
