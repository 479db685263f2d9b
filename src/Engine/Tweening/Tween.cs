using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Tweening;

/// <summary>How a looping tween starts each new cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle plays from the start value to the end value again.</summary>
    Restart,
    /// <summary>Cycles go forward and back in turn.</summary>
    Yoyo,
    /// <summary>Every cycle continues from where the previous one ended, by the same change.</summary>
    Incremental,
}

/// <summary>
/// A change of something over time, advanced once per frame by the runtime's <see cref="TweenManager"/>
/// after the coroutines. A tween waits its delay, then captures its start value (so a delayed tween
/// starts from wherever the value is when the delay ends), plays its cycles, and is killed when it
/// completes; a killed tween never runs again. A tween whose target is a destroyed game object or
/// component is killed silently, with no callbacks. An exception thrown by a callback or a setter is
/// logged and stops only that tween.
/// <para>Created with <see cref="To(Func{float}, Action{float}, float, float)"/> and its overloads, the
/// transform and colour shortcuts (<see cref="TweenShortcuts"/>) or <see cref="Sequence()"/>; set up with
/// the chained settings of <see cref="TweenSettings"/>. A tween made outside the tween pass advances in
/// the next pass; one made inside a tween callback waits for the next frame.</para>
/// </summary>
public abstract class Tween
{
    /// <summary>Times closer than this count as equal, so float steps land on the frame they aim at.</summary>
    internal const double Epsilon = 1e-5;

    internal readonly TweenManager _manager;
    internal Sequence? _owner;
    internal object? _target, _id;
    internal float _delay, _duration;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease;
    internal Func<float, float>? _customEase;
    internal bool _unscaled, _relative, _paused;
    internal bool _killed, _started, _completed, _completing;
    internal double _delayElapsed, _elapsed;
    internal Action? _onStart, _onUpdate, _onComplete, _onKill;

    private protected Tween(TweenManager manager, float duration)
    {
        _manager = manager;
        _ease = manager.DefaultEase;
        if (float.IsNaN(duration) || duration < 0f)
        {
            Log.Warning($"A tween was given the duration {duration}; it plays in no time instead.");
            duration = 0f;
        }
        _duration = duration;
    }

    /// <summary>Hands the tween to its manager; the last step of every constructor, once the tween is valid.</summary>
    private protected void Register() => _manager.Add(this);

    // ---- state ----

    /// <summary>False once the tween has completed or been killed.</summary>
    public bool IsActive => !_killed;

    /// <summary>True while the tween is active and not paused (also during its delay).</summary>
    public bool IsPlaying => !_killed && !_paused;

    /// <summary>True once the tween reached its end (inside a sequence, until the sequence rewinds it).</summary>
    public bool IsComplete => _completed;

    /// <summary>True once the delay is over and the start value was taken.</summary>
    public bool HasStarted => _started;

    /// <summary>Seconds of one cycle, without the delay.</summary>
    public float Duration => _duration;

    /// <summary>Seconds of the delay before the tween starts.</summary>
    public float Delay => _delay;

    /// <summary>Seconds played since the delay ended, over every cycle.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>The number of cycles; -1 plays for ever.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;

    /// <summary>The cycles played to their end so far.</summary>
    public int CompletedLoops
    {
        get
        {
            if (_duration <= 0f) return _completed ? Math.Max(1, _loops) : 0;
            var n = (int)Math.Min(int.MaxValue, Math.Floor((_elapsed + Epsilon) / _duration));
            return _loops >= 0 ? Math.Min(n, _loops) : n;
        }
    }

    public object? Target => _target;
    public object? Id => _id;

    /// <summary>Seconds from the end of the delay to the end of the last cycle; infinity when it loops for ever.</summary>
    internal double PlayLength => _loops < 0 ? double.PositiveInfinity : (double)_duration * _loops;

    /// <summary>Seconds the tween takes inside a sequence: its delay and all its cycles.</summary>
    internal double Span => _delay + (double)_duration * Math.Max(1, _loops);

    internal bool IsTargetGone =>
        _target is EngineObject obj && (obj._destroyed || obj is Component { _gameObject._destroyed: true });

    // ---- control ----

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to its end, calling its
    /// update and completion callbacks; either way its kill callback runs. Safe from inside any callback.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (IsTargetGone) { MarkKilled(); return; }
        if (complete && _owner == null) { Complete(); return; }
        try
        {
            MarkKilled();
            _onKill?.Invoke();
        }
        catch (Exception e) { Fail(e); }
    }

    /// <summary>
    /// Jumps to the end now: the start value is taken if the tween had not started, the end value is set,
    /// then the update, completion and kill callbacks run. A tween that loops for ever ends where its
    /// current cycle ends. Tweens inside a sequence are completed by completing the sequence.
    /// </summary>
    public void Complete()
    {
        if (_killed) return;
        if (_owner != null)
        {
            Log.Warning($"Tween {Describe()} is part of a sequence; complete the sequence instead.");
            return;
        }
        try { CompleteNow(); }
        catch (Exception e) { Fail(e); }
    }

    internal void CompleteNow()
    {
        // Already completing (asked again from one of its own callbacks): the first call finishes the job.
        if (_killed || _completing || _completed) return;
        if (IsTargetGone) { MarkKilled(); return; }
        _completing = true;
        try
        {
            if (!_started)
            {
                _delayElapsed = _delay;
                Begin();
                if (_killed) return;
            }
            if (_loops >= 0) _elapsed = PlayLength;
            else if (_duration > 0f) _elapsed = (Math.Floor((_elapsed + Epsilon) / _duration) + 1) * _duration;
            GotoElapsed(forceEnd: true);
        }
        finally { _completing = false; }
    }

    /// <summary>Stops advancing until <see cref="PlayTween"/>; the value stays where it is.</summary>
    internal void PauseTween() { if (!_killed) _paused = true; }

    internal void PlayTween() { if (!_killed) _paused = false; }

    // ---- the frame step ----

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds: the delay first, then the cycles.</summary>
    internal void Advance(double dt)
    {
        if (_killed) return;
        if (_delayElapsed < _delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay - Epsilon) return;
            dt = Math.Max(0.0, _delayElapsed - _delay);
            _delayElapsed = _delay;
        }
        if (!_started)
        {
            Begin();
            if (_killed) return;
        }
        _elapsed += dt;
        GotoElapsed(forceEnd: false);
    }

    internal void Begin()
    {
        _started = true;
        Startup();
        _onStart?.Invoke();
        Stopped();
    }

    /// <summary>
    /// True when the tween must go no further: it was killed, or a callback destroyed its target (then it
    /// is killed now, silently).
    /// </summary>
    private bool Stopped()
    {
        if (_killed) return true;
        if (!IsTargetGone) return false;
        MarkKilled();
        return true;
    }

    /// <summary>Applies the value at the current elapsed time and runs the callbacks that follow from it.</summary>
    internal void GotoElapsed(bool forceEnd)
    {
        int cycle;
        float p;
        bool done;
        if (_duration <= 0f)
        {
            cycle = Math.Max(0, _loops - 1);
            p = 1f;
            done = true;
        }
        else if (forceEnd || (_loops >= 0 && _elapsed >= PlayLength - Epsilon))
        {
            done = true;
            if (_loops >= 0) { _elapsed = PlayLength; cycle = _loops - 1; }
            else cycle = (int)Math.Min(int.MaxValue, Math.Round(_elapsed / _duration) - 1);
            p = 1f;
        }
        else
        {
            done = false;
            var c = Math.Floor((_elapsed + Epsilon) / _duration);
            cycle = (int)Math.Min(int.MaxValue, c);
            p = (float)Math.Clamp((_elapsed - c * _duration) / _duration, 0.0, 1.0);
        }
        ApplyAt(cycle, p);
        if (Stopped()) return;
        _onUpdate?.Invoke();
        if (Stopped()) return;
        if (done)
        {
            if (_completed) return;
            _completed = true;
            _onComplete?.Invoke();
            if (_owner == null && !Stopped())
            {
                MarkKilled();
                _onKill?.Invoke();
            }
        }
        else _completed = false;
    }

    /// <summary>Sets the value for position <paramref name="p"/> (0..1 in time) of cycle <paramref name="cycle"/>.</summary>
    internal void ApplyAt(int cycle, float p)
    {
        var q = _loopType == LoopType.Yoyo && (cycle & 1) == 1 ? 1f - p : p;
        var eased = _customEase != null ? _customEase(q) : EaseCurves.Evaluate(_ease, q);
        ApplyValue(eased, cycle);
    }

    /// <summary>Takes the start value; called once, when the delay is over.</summary>
    private protected abstract void Startup();

    /// <summary>Writes the value for the eased progress <paramref name="eased"/> of cycle <paramref name="cycle"/>.</summary>
    private protected abstract void ApplyValue(float eased, int cycle);

    internal virtual void MarkKilled() => _killed = true;

    /// <summary>Logs an exception from a callback or setter and stops this tween only, with no more callbacks.</summary>
    internal void Fail(Exception e)
    {
        Log.Error($"Tween {Describe()} failed and was stopped: {e}");
        MarkKilled();
    }

    internal string Describe()
    {
        if (_id != null) return $"'{_id}'";
        if (_target is EngineObject obj) return $"on {obj.name} ({obj.GetType().Name})";
        if (_target != null) return $"on {_target.GetType().Name}";
        return $"({GetType().Name})";
    }

    internal bool Matches(object targetOrId) =>
        ReferenceEquals(_target, targetOrId) || (_id != null && (ReferenceEquals(_id, targetOrId) || _id.Equals(targetOrId)));

    // ---- entry points ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(TweenManager.Current, getter, setter, endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(TweenManager.Current, getter, setter, endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(TweenManager.Current, getter, setter, endValue, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new(TweenManager.Current, getter, setter, endValue, duration);

    /// <summary>A sequence to fill with Append, Join, Insert and the like before the next tween pass.</summary>
    public static Sequence Sequence() => new(TweenManager.Current);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (a tween of no duration).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = new CallbackTween(TweenManager.Current);
        return t.SetDelay(delay).SetUpdate(unscaled).OnComplete(callback);
    }

    /// <summary>
    /// Kills every tween whose target or id is <paramref name="targetOrId"/> (tweens inside sequences
    /// excepted); with <paramref name="complete"/> they jump to their end first. Returns how many.
    /// </summary>
    public static int Kill(object targetOrId, bool complete = false) =>
        Runtime.Current is { } rt ? TweenManager.For(rt).Kill(targetOrId, complete) : 0;

    /// <summary>Kills every tween of the current runtime. Returns how many.</summary>
    public static int KillAll(bool complete = false) =>
        Runtime.Current is { } rt ? TweenManager.For(rt).KillAll(complete) : 0;

    /// <summary>True when an active tween has <paramref name="targetOrId"/> as its target or id.</summary>
    public static bool IsTweening(object targetOrId) =>
        Runtime.Current is { } rt && TweenManager.For(rt).IsTweening(targetOrId);
}

/// <summary>A tween with no value: only its delay and callbacks.</summary>
internal sealed class CallbackTween : Tween
{
    internal CallbackTween(TweenManager manager) : base(manager, 0f) { Register(); }
    private protected override void Startup() { }
    private protected override void ApplyValue(float eased, int cycle) { }
}
