/*
 * Runs iterator routines a piece at a time, across frames. Start steps a new routine at once; Step
 * then advances it until it yields something to wait for, and records that wait in fields of the
 * Coroutine. Three passes share ResumeWhere: the fixed-step and end-of-frame passes wake routines
 * flagged for them, and the regular pass polls the other waits through Ready. Stopping only sets
 * Done, which the passes skip and the regular pass later sweeps out of the list. The lists have no
 * locking, so calls must come from one thread.
 */
using System.Collections;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Core;

/// <summary>Something a routine can wait for; asked once per frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits a number of seconds of scaled time: a paused game (time scale 0) keeps waiting.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits a number of seconds of real time, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits until the condition holds (asked each frame after Update).</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    /// <summary>
    /// Asked once when yielded and then in each regular pass until it holds, so the condition
    /// should be cheap and free of side effects.
    /// </summary>
    public override bool keepWaiting => !_condition();
}

/// <summary>
/// Waits as long as the condition holds, the opposite of WaitUntil.
/// </summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    public override bool keepWaiting => _condition();
}

/// <summary>Waits for the next fixed step.</summary>
public sealed class WaitForFixedUpdate { }

/// <summary>Waits until the end of this frame's work (after LateUpdate and drawing).</summary>
public sealed class WaitForEndOfFrame { }

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour Owner;
    /// <summary>
    /// Nested iterators, innermost on top; the one below continues when the top one runs out.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    /// <summary>
    /// Null for a plain routine; a name marks an invoke, which StopInvokes and IsInvoking look for.
    /// </summary>
    internal readonly string? InvokeName;
    internal bool Done;
    /// <summary>
    /// Clock times at which the wait ends; a negative value means no such wait.
    /// </summary>
    internal float WaitUntilScaled = -1f, WaitUntilUnscaled = -1f;
    internal CustomYieldInstruction? WaitCustom;
    internal Coroutine? WaitOther;
    internal bool WaitFixed, WaitEndOfFrame;
    /// <summary>
    /// Frame of the last start or regular resume, which keeps the regular pass from advancing a
    /// routine twice in one frame.
    /// </summary>
    internal int ResumedFrame = -1;

    internal Coroutine(Behaviour owner, IEnumerator routine, string? invokeName)
    {
        Owner = owner; Stack.Push(routine); InvokeName = invokeName;
    }

    public bool IsDone => Done;
}

/// <summary>Runs the routines of one runtime.</summary>
public sealed class CoroutineRunner
{
    private readonly Runtime _rt;
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// Routines started during a pass wait here until it ends, so that pass does not reach them.
    /// Otherwise one that yields WaitForFixedUpdate inside a fixed pass would be woken again by the
    /// same pass.
    /// </summary>
    private readonly List<Coroutine> _added = new();
    private bool _iterating;

    internal CoroutineRunner(Runtime rt) { _rt = rt; }

    /// <summary>
    /// Includes finished routines until the regular pass sweeps them out.
    /// </summary>
    public int Count => _running.Count + _added.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine, string? invokeName)
    {
        var co = new Coroutine(owner, routine, invokeName);
        if (owner.IsDestroyed || owner._gameObject == null || !owner._gameObject.activeInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because {owner.name} is not active");
            // Returned already done, so a routine that yields it goes straight on instead of
            // waiting forever.
            co.Done = true;
            return co;
        }
        // Runs at once up to its first wait, as the caller expects.
        co.ResumedFrame = _rt.Time.frameCount;
        Step(co);
        // A routine that finished without waiting is never listed.
        if (!co.Done)
        {
            if (_iterating) _added.Add(co); else _running.Add(co);
        }
        return co;
    }

    internal void Stop(Coroutine co) => co.Done = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in _running) if (c.Owner == owner) c.Done = true;
        foreach (var c in _added) if (c.Owner == owner) c.Done = true;
    }

    internal void StopInvokes(Behaviour owner, string? name)
    {
        // A null name matches all invokes of the owner; plain routines are left running.
        foreach (var c in _running) if (c.Owner == owner && c.InvokeName != null && (name == null || c.InvokeName == name)) c.Done = true;
        foreach (var c in _added) if (c.Owner == owner && c.InvokeName != null && (name == null || c.InvokeName == name)) c.Done = true;
    }

    internal bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var c in _running) if (!c.Done && c.Owner == owner && c.InvokeName != null && (name == null || c.InvokeName == name)) return true;
        foreach (var c in _added) if (!c.Done && c.Owner == owner && c.InvokeName != null && (name == null || c.InvokeName == name)) return true;
        return false;
    }

    /// <summary>Resumes every routine whose wait is over (after Update).</summary>
    internal void Resume() => ResumeWhere(fixedStep: false, endOfFrame: false);
    internal void ResumeFixed() => ResumeWhere(fixedStep: true, endOfFrame: false);
    internal void ResumeEndOfFrame() => ResumeWhere(fixedStep: false, endOfFrame: true);

    private void ResumeWhere(bool fixedStep, bool endOfFrame)
    {
        _iterating = true;
        var frame = _rt.Time.frameCount;
        for (var i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.Done) continue;
            // Deactivating the owner's game object ends the routine for good once a pass sees it;
            // reactivating does not bring it back. Whether the behaviour is enabled plays no part.
            if (co.Owner._destroyed || co.Owner._gameObject == null || !co.Owner._gameObject._activeInHierarchy) { co.Done = true; continue; }
            if (fixedStep) { if (!co.WaitFixed) continue; co.WaitFixed = false; Step(co); continue; }
            if (endOfFrame) { if (!co.WaitEndOfFrame) continue; co.WaitEndOfFrame = false; Step(co); continue; }
            if (co.WaitFixed || co.WaitEndOfFrame) continue;
            // A routine started during this frame's Update has already run its first piece, so it
            // waits for the next frame.
            if (co.ResumedFrame == frame) continue;
            if (!Ready(co)) continue;
            co.ResumedFrame = frame;
            Step(co);
        }
        _iterating = false;
        // Merged only after the loop, before the sweep, so routines that finished while parked are
        // removed too.
        if (_added.Count > 0) { _running.AddRange(_added); _added.Clear(); }
        if (!fixedStep && !endOfFrame) _running.RemoveAll(static c => c.Done);
    }

    private bool Ready(Coroutine co)
    {
        var t = _rt.Time;
        // Yielding WaitForSeconds(0.5f) at time 2 stores 2.5, and the first regular pass with time
        // at or past 2.5 clears the wait and lets the routine go on.
        if (co.WaitUntilScaled >= 0f) { if (t.time < co.WaitUntilScaled) return false; co.WaitUntilScaled = -1f; }
        if (co.WaitUntilUnscaled >= 0f) { if (t.unscaledTime < co.WaitUntilUnscaled) return false; co.WaitUntilUnscaled = -1f; }
        if (co.WaitCustom != null) { if (co.WaitCustom.keepWaiting) return false; co.WaitCustom = null; }
        // Done is also set by a stop or an exception, so the waiter is released in those cases
        // too.
        if (co.WaitOther != null) { if (!co.WaitOther.Done) return false; co.WaitOther = null; }
        return true;
    }

    private void Step(Coroutine co)
    {
        // Each return below leaves the routine waiting, while continue carries on within the same
        // call, so entering or leaving a nested iterator costs no frame.
        while (co.Stack.Count > 0 && !co.Done)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Runtime.ReportException(co.Owner, "a coroutine", e);
                // An exception ends the whole stack: outer iterators are not resumed, and other
                // routines keep running.
                co.Done = true;
                return;
            }
            if (!moved) { co.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null: return;
                case WaitForSeconds w: co.WaitUntilScaled = _rt.Time.time + w.seconds; return;
                case WaitForSecondsRealtime w: co.WaitUntilUnscaled = _rt.Time.unscaledTime + w.seconds; return;
                case CustomYieldInstruction c:
                    // A condition already met costs no frame; the same goes for a routine that has
                    // already finished.
                    if (!c.keepWaiting) continue;
                    co.WaitCustom = c; return;
                case Coroutine other:
                    if (other.Done) continue;
                    co.WaitOther = other; return;
                case IEnumerator nested: co.Stack.Push(nested); continue;
                case WaitForFixedUpdate: co.WaitFixed = true; return;
                case WaitForEndOfFrame: co.WaitEndOfFrame = true; return;
                default: return; // anything else waits one frame
            }
        }
        // Reached when the outermost iterator has run out, or when the routine was stopped during
        // its own step and the loop came round again.
        co.Done = true;
    }
}
