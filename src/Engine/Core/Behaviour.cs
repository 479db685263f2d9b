using System.Collections;
using System.Reflection;
using Rampart.Engine.Logging;
using Rampart.Engine.Physics;

namespace Rampart.Engine.Core;

/// <summary>
/// A component with a lifecycle: Awake when its object first becomes active, OnEnable / OnDisable as it
/// becomes active and enabled or stops being so, Start once before its first Update (on the frame after
/// it was created), Update / FixedUpdate / LateUpdate every frame or physics step, OnDestroy at the end.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _awoken, _started, _enabledCalled, _startQueued;
    internal int _createdFrame;
    internal readonly BehaviourKinds _kinds;

    protected Behaviour() { _kinds = BehaviourKinds.Of(GetType()); }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject != null && !_destroyed) RefreshEnabledState();
        }
    }

    internal void CopyEnabledFrom(Behaviour other) => _enabled = other._enabled;

    public bool isActiveAndEnabled => _enabled && _gameObject != null && _gameObject._activeInHierarchy && !_destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Application quit notice: the window closes or the game is ending. Save here.</summary>
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>The window gained or lost the focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Another collider began touching one of this object's colliders.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>Another collider still touches one of this object's colliders (each physics step).</summary>
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    /// <summary>Another collider stopped touching (moved away, disabled, deactivated or destroyed).</summary>
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();

    internal void CallStart()
    {
        _started = true;
        try { Start(); } catch (Exception e) { Runtime.ReportException(this, "Start", e); }
    }

    internal override void InternalAwake()
    {
        if (_awoken) return;
        _awoken = true;
        var rt = Runtime.Current;
        _createdFrame = rt?.Time.frameCount ?? 0;
        try { Awake(); } catch (Exception e) { Runtime.ReportException(this, "Awake", e); }
        if (_destroyed || _destroyQueued) return;
        rt?.RegisterBehaviour(this);
        RefreshEnabledState();
    }

    internal override void InternalActiveChanged(bool activeInHierarchy)
    {
        if (activeInHierarchy && !_awoken) { InternalAwake(); return; }
        RefreshEnabledState();
    }

    internal void RefreshEnabledState()
    {
        if (!_awoken) return;
        var shouldBe = isActiveAndEnabled;
        if (shouldBe && !_enabledCalled)
        {
            _enabledCalled = true;
            try { OnEnable(); } catch (Exception e) { Runtime.ReportException(this, "OnEnable", e); }
        }
        else if (!shouldBe && _enabledCalled)
        {
            _enabledCalled = false;
            if (_gameObject != null && !_gameObject._activeInHierarchy) StopAllCoroutines();
            try { OnDisable(); } catch (Exception e) { Runtime.ReportException(this, "OnDisable", e); }
        }
    }

    internal override void InternalDestroy()
    {
        if (_enabledCalled)
        {
            _enabledCalled = false;
            try { OnDisable(); } catch (Exception e) { Runtime.ReportException(this, "OnDisable", e); }
        }
        StopAllCoroutines();
        if (_awoken)
        {
            try { OnDestroy(); } catch (Exception e) { Runtime.ReportException(this, "OnDestroy", e); }
        }
    }

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        _awoken = _started = _enabledCalled = _startQueued = false;
        _createdFrame = 0;
    }

    // ---- coroutines and delayed calls ----

    /// <summary>Runs the routine now until its first wait, then resumes it after Update each frame.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Rt.Coroutines.Start(this, routine, null);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) Runtime.Current?.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => Runtime.Current?.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time.</summary>
    public Coroutine Invoke(Action action, float seconds) => Rt.Coroutines.Start(this, DelayedCall(action, seconds), action.Method.Name);

    /// <summary>Calls this behaviour's method named <paramref name="methodName"/> (no parameters) after a delay.</summary>
    public void Invoke(string methodName, float seconds)
    {
        var method = FindMethod(methodName);
        if (method is null) { Log.Error($"Couldn't find method {methodName} on {GetType().Name} to invoke"); return; }
        Rt.Coroutines.Start(this, DelayedCall(() => method.Invoke(this, null), seconds), methodName);
    }

    /// <summary>Calls the method after <paramref name="seconds"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatRate)
    {
        var method = FindMethod(methodName);
        if (method is null) { Log.Error($"Couldn't find method {methodName} on {GetType().Name} to invoke"); return; }
        Rt.Coroutines.Start(this, RepeatingCall(() => method.Invoke(this, null), seconds, repeatRate), methodName);
    }

    public void CancelInvoke() => Runtime.Current?.Coroutines.StopInvokes(this, null);
    public void CancelInvoke(string methodName) => Runtime.Current?.Coroutines.StopInvokes(this, methodName);
    public bool IsInvoking(string? methodName = null) => Runtime.Current?.Coroutines.IsInvoking(this, methodName) ?? false;

    private MethodInfo? FindMethod(string methodName) =>
        GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);

    private static IEnumerator DelayedCall(Action action, float seconds)
    {
        if (seconds > 0f) yield return new WaitForSeconds(seconds);
        else yield return null;
        action();
    }

    private static IEnumerator RepeatingCall(Action action, float seconds, float rate)
    {
        if (seconds > 0f) yield return new WaitForSeconds(seconds);
        else yield return null;
        while (true)
        {
            action();
            if (rate > 0f) yield return new WaitForSeconds(rate); else yield return null;
        }
    }
}

/// <summary>Which per-frame methods a behaviour class overrides, found once per class.</summary>
internal sealed class BehaviourKinds
{
    private static readonly Dictionary<Type, BehaviourKinds> s_cache = new();
    public bool Update, FixedUpdate, LateUpdate, TriggerStay;

    public static BehaviourKinds Of(Type t)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(t, out var k)) return k;
            k = new BehaviourKinds
            {
                Update = Overrides(t, "Update"),
                FixedUpdate = Overrides(t, "FixedUpdate"),
                LateUpdate = Overrides(t, "LateUpdate"),
                TriggerStay = Overrides(t, "OnTriggerStay2D", typeof(Collider2D)),
            };
            s_cache[t] = k;
            return k;
        }
    }

    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
