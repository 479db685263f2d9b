namespace Rampart.Engine.Core;

/// <summary>A component that a per-runtime runner steps once a frame instead of its own Update.</summary>
internal interface ISteppedComponent
{
    /// <summary>The instance id the component was registered under; 0 when it is not (a copy keeps its template's, so it is not).</summary>
    int RegisteredAs { get; set; }

    int GetInstanceID();

    bool isActiveAndEnabled { get; }

    void Advance(float deltaTime);
}

/// <summary>
/// The runtime's list of one kind of stepped component, advanced in one phase of every frame. A
/// component joins when enabled and leaves when disabled or destroyed; leaving only marks it, and the
/// list is compacted before the next walk, so components may come and go while the list is walked
/// (those that join start next frame).
/// </summary>
internal abstract class SteppedRunner<T> where T : Behaviour, ISteppedComponent
{
    protected readonly Runtime Runtime;
    protected readonly List<T> All = new();
    private bool _dirty;

    protected SteppedRunner(Runtime runtime) { Runtime = runtime; }

    /// <summary>The runner of <paramref name="runtime"/>, made and hooked into <paramref name="phase"/> on first use.</summary>
    protected static TRunner For<TRunner>(Runtime runtime, FramePhase phase, Func<Runtime, TRunner> make) where TRunner : SteppedRunner<T>
    {
        var runner = runtime.TryGetService<TRunner>();
        if (runner != null) return runner;
        runner = make(runtime);
        runtime.SetService(runner);
        runtime.AddSystem(phase, runner.Advance);
        return runner;
    }

    public static bool IsRegistered(T item) => item.RegisteredAs == item.GetInstanceID();

    public int Count => All.Count;

    public void Add(T item)
    {
        if (IsRegistered(item)) return;
        item.RegisteredAs = item.GetInstanceID();
        All.Add(item);
    }

    public void Remove(T item)
    {
        if (!IsRegistered(item)) return;
        item.RegisteredAs = 0;
        _dirty = true;
    }

    protected void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        All.RemoveAll(static item => !IsRegistered(item));
    }

    /// <summary>Advances every registered, active component by the frame's scaled time.</summary>
    public virtual void Advance()
    {
        Compact();
        var dt = Runtime.Time.deltaTime;
        // Index loop up to the count at the start: components made meanwhile start next frame.
        var count = All.Count;
        for (var i = 0; i < count; i++)
        {
            var item = All[i];
            if (IsRegistered(item) && item.isActiveAndEnabled) item.Advance(dt);
        }
        Compact();
    }
}
