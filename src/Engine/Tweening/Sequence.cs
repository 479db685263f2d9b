using Rampart.Engine.Logging;

namespace Rampart.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween. Fill it before the next tween
/// pass: <see cref="Append"/> puts a tween at the end, <see cref="Join"/> alongside the last appended one,
/// <see cref="Insert"/> at a given time. Tweens placed in a sequence are driven only by it: their own
/// pause and time mode are ignored, their delay counts as part of their place, and one that loops for
/// ever plays once. Each takes its start value when the sequence reaches it. A sequence eases Linear
/// unless told otherwise; it loops with Restart or Yoyo (Incremental plays as Restart). A placed tween
/// whose target is destroyed is dropped; the rest of the sequence plays on.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public Tween? Tween;
        public Action? Callback;
        public double At;
    }

    private readonly List<Item> _items = new();
    private double _length, _lastAppendStart;
    private double _position = -1; // on this cycle's timeline; -1 before the start
    private int _cycle;

    /// <summary>A new, empty sequence of the current runtime.</summary>
    public Sequence() : this(TweenManager.Current) { }

    internal Sequence(TweenManager manager) : base(manager, 0f)
    {
        _ease = Ease.Linear;
        Register();
    }

    /// <summary>Places <paramref name="tween"/> at the end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        if (!CanPlace(tween)) return this;
        _lastAppendStart = _length;
        Place(_length, tween);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the same time as the last appended tween or interval.</summary>
    public Sequence Join(Tween tween)
    {
        if (!CanPlace(tween)) return this;
        Place(_lastAppendStart, tween);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (!CanPlace(tween)) return this;
        Place(ValidTime(atSeconds), tween);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanChange()) return this;
        _lastAppendStart = _length;
        _length += ValidTime(seconds);
        _duration = (float)_length;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback((float)_length, callback);

    /// <summary>Calls <paramref name="callback"/> when the sequence passes <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanChange()) return this;
        var at = ValidTime(atSeconds);
        AddItem(new Item { Callback = callback, At = at });
        _length = Math.Max(_length, at);
        _duration = (float)_length;
        return this;
    }

    private static double ValidTime(float seconds) => float.IsNaN(seconds) || seconds < 0f ? 0.0 : seconds;

    private bool CanChange()
    {
        if (!_started && !_killed) return true;
        Log.Error($"Couldn't change sequence {Describe()}: it has already started or ended.");
        return false;
    }

    private bool CanPlace(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanChange()) return false;
        string? why = null;
        if (tween._killed) why = "it has ended";
        else if (tween._started) why = "it has already started";
        else if (tween._owner != null) why = "it is already in a sequence";
        else
        {
            for (Tween? s = this; s != null; s = s._owner)
                if (ReferenceEquals(s, tween)) { why = "it would contain itself"; break; }
        }
        if (why == null) return true;
        Log.Error($"Couldn't place tween {tween.Describe()} in sequence {Describe()}: {why}.");
        return false;
    }

    private void Place(double at, Tween tween)
    {
        if (tween._loops < 0)
        {
            Log.Warning($"Tween {tween.Describe()} loops for ever; inside sequence {Describe()} it plays once.");
            tween._loops = 1;
        }
        tween._owner = this;
        AddItem(new Item { Tween = tween, At = at });
        _length = Math.Max(_length, at + tween.Span);
        _duration = (float)_length;
    }

    /// <summary>Keeps the items in time order, those at the same time in the order they were placed.</summary>
    private void AddItem(Item item)
    {
        var i = _items.Count;
        while (i > 0 && _items[i - 1].At > item.At) i--;
        _items.Insert(i, item);
    }

    private protected override void Startup() { }

    private bool IsBackward(int cycle) => _loopType == LoopType.Yoyo && (cycle & 1) == 1;

    private protected override void ApplyValue(float eased, int cycle)
    {
        var pos = Math.Clamp(eased * _length, 0.0, _length);
        if (cycle != _cycle)
        {
            // Finish the cycle that was playing, then begin the new one where it starts.
            MoveTo(IsBackward(_cycle) ? 0.0 : _length);
            if (_killed) return;
            _cycle = cycle;
            if (_loopType != LoopType.Yoyo) Rewind();
        }
        MoveTo(pos);
    }

    /// <summary>Moves the timeline to <paramref name="pos"/>: callbacks passed on the way run, tweens take their value there.</summary>
    private void MoveTo(double pos)
    {
        var from = _position;
        if (pos >= from)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                Visit(_items[i], from, pos, forward: true);
                if (_killed) return;
            }
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                Visit(_items[i], from, pos, forward: false);
                if (_killed) return;
            }
        }
        _position = pos;
    }

    private void Visit(in Item item, double from, double pos, bool forward)
    {
        if (item.Callback != null)
        {
            var passed = forward ? from < item.At && item.At <= pos : pos <= item.At && item.At < from;
            if (passed) item.Callback();
            return;
        }
        if (item.Tween is not { } child || child._killed) return;
        if (child.IsTargetGone) { child.MarkKilled(); return; }
        GotoChild(child, pos - item.At);
    }

    private static void GotoChild(Tween child, double local)
    {
        var t = local - child._delay;
        if (t < 0)
        {
            // Before its place (a yoyo going back): it returns to its start value.
            if (child._started && (child._elapsed > 0 || child._completed)) ResetChild(child);
            return;
        }
        var first = !child._started;
        if (first)
        {
            child.Begin();
            if (child._killed) return;
        }
        var length = child.PlayLength;
        if (t > length) t = length;
        if (child._completed && t >= length - Epsilon) return;
        if (!first && t == child._elapsed) return;
        child._elapsed = t;
        child.GotoElapsed(forceEnd: false);
    }

    private static void ResetChild(Tween child)
    {
        child._elapsed = 0;
        child._completed = false;
        child.ApplyAt(0, 0f);
    }

    /// <summary>Back to the start for a new cycle: placed tweens return to their start values, last first.</summary>
    private void Rewind()
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var child = _items[i].Tween;
            if (child == null || child._killed || !child._started) continue;
            if (child.IsTargetGone) { child.MarkKilled(); continue; }
            ResetChild(child);
        }
        _position = -1;
    }

    internal override void MarkKilled()
    {
        base.MarkKilled();
        for (var i = 0; i < _items.Count; i++) _items[i].Tween?.MarkKilled();
    }
}
