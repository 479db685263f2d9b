using Rampart.Engine.Core;

namespace Rampart.Engine.Tweening;

/// <summary>
/// The tweens of one runtime. Created on first use and advanced once per frame after the coroutines:
/// in scaled time (a time scale of 0 freezes them) or, for tweens set to, in unscaled time. A new
/// runtime starts with none of the previous one's tweens.
/// </summary>
public sealed class TweenManager
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _active = new(64);
    private readonly List<Tween> _pending = new(16);
    private bool _updating;

    private TweenManager(Runtime runtime) { _runtime = runtime; }

    /// <summary>The manager of the current runtime, created on first use.</summary>
    public static TweenManager Current => For(EngineObject.Rt);

    /// <summary>The manager of <paramref name="runtime"/>, created and hooked into its frame on first use.</summary>
    public static TweenManager For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var manager = runtime.TryGetService<TweenManager>();
        if (manager != null) return manager;
        manager = new TweenManager(runtime);
        runtime.SetService(manager);
        runtime.AddSystem(FramePhase.AfterCoroutines, manager.Update);
        return manager;
    }

    /// <summary>The ease of new tweens (sequences start Linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Active tweens not inside a sequence, those waiting for the next frame included.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _active) if (!t._killed && t._owner == null) n++;
            foreach (var t in _pending) if (!t._killed && t._owner == null) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        if (_updating) _pending.Add(tween); else _active.Add(tween);
    }

    /// <summary>The tween pass of a frame.</summary>
    internal void Update()
    {
        var time = _runtime.Time;
        var frozen = time.timeScale <= 0f;
        double scaled = time.deltaTime;
        double unscaled = time.unscaledDeltaTime;
        _updating = true;
        try
        {
            // Index loop over a list that only grows at the end of the pass: callbacks may kill any tween
            // (flagged, removed below) and new tweens wait in the pending list.
            for (var i = 0; i < _active.Count; i++)
            {
                var t = _active[i];
                if (t._killed || t._owner != null) continue;
                if (t.IsTargetGone) { t.MarkKilled(); continue; }
                if (t._paused || (frozen && !t._unscaled)) continue;
                try { t.Advance(t._unscaled ? unscaled : scaled); }
                catch (Exception e) { t.Fail(e); }
            }
        }
        finally { _updating = false; }

        var w = 0;
        for (var r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (!t._killed && t._owner == null) _active[w++] = t;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
        for (var i = 0; i < _pending.Count; i++)
        {
            var t = _pending[i];
            if (!t._killed && t._owner == null) _active.Add(t);
        }
        _pending.Clear();
    }

    internal int Kill(object targetOrId, bool complete)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return KillWhere(targetOrId, complete);
    }

    internal int KillAll(bool complete) => KillWhere(null, complete);

    private int KillWhere(object? targetOrId, bool complete)
    {
        var n = KillIn(_active, targetOrId, complete);
        return n + KillIn(_pending, targetOrId, complete);
    }

    private static int KillIn(List<Tween> list, object? targetOrId, bool complete)
    {
        var n = 0;
        // A completion callback may add tweens to this list; those are not part of this kill.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (t._killed || t._owner != null) continue;
            if (targetOrId != null && !t.Matches(targetOrId)) continue;
            n++;
            t.Kill(complete);
        }
        return n;
    }

    internal bool IsTweening(object targetOrId)
    {
        foreach (var t in _active) if (!t._killed && t._owner == null && !t.IsTargetGone && t.Matches(targetOrId)) return true;
        foreach (var t in _pending) if (!t._killed && t._owner == null && !t.IsTargetGone && t.Matches(targetOrId)) return true;
        return false;
    }
}
