using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Animation;

public delegate void TrackEntryDelegate(TrackEntry entry);
public delegate void TrackEntryEventDelegate(TrackEntry entry, SkeletonEvent e);

/// <summary>
/// One animation playing (or queued) on a track. Notices are raised on the entry and on its
/// <see cref="AnimationState"/>: the entry's listeners first.
/// </summary>
public sealed class TrackEntry
{
    private float _timeScale = 1f;
    internal double TrackTimeExact;
    internal bool EventsStarted;
    internal bool CompleteRaised;

    internal TrackEntry(int trackIndex, Animation animation, bool loop, float mixDuration)
    {
        TrackIndex = trackIndex; Animation = animation; Loop = loop; MixDuration = mixDuration;
    }

    public int TrackIndex { get; }
    public Animation Animation { get; }
    public bool Loop { get; set; }

    /// <summary>Speed of this entry, multiplied with the state's; negative values count as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value > 0 && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>How strongly the entry poses the skeleton over the tracks below it (0 to 1).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>For a queued entry: the previous entry's track time at which this one starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds over which this entry blends in from the one it replaced (0: at once).</summary>
    public float MixDuration { get; }
    public float MixTime { get; internal set; }
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The entry queued to play after this one.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>Seconds this entry has played, scaled by its time scales; keeps growing over loops.</summary>
    public float TrackTime
    {
        get => (float)TrackTimeExact;
        set => TrackTimeExact = value > 0 && float.IsFinite(value) ? value : 0;
    }

    /// <summary>Time within the animation: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            if (d <= 0) return 0;
            return Loop ? (float)(TrackTimeExact % d) : (float)Math.Min(TrackTimeExact, d);
        }
    }

    /// <summary>True once the animation has played to its end at least once.</summary>
    public bool IsComplete => TrackTimeExact >= Animation.Duration;

    /// <summary>True once the entry was replaced or cleared and no longer poses the skeleton.</summary>
    public bool IsEnded { get; internal set; }

    public event TrackEntryDelegate? Start;
    public event TrackEntryDelegate? End;
    public event TrackEntryDelegate? Complete;
    public event TrackEntryEventDelegate? Event;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    public override string ToString() => Animation.Name;
}

/// <summary>
/// Plays animations of one rig on tracks (higher tracks pose over lower ones), queues the next ones,
/// blends between them and raises start, event, complete and end notices. Notices are raised
/// at the end of <see cref="Update"/> (and of the calls that set or clear animations), in the order
/// they happened; listeners may set animations from inside a notice.
/// </summary>
public sealed class AnimationState
{
    private enum NoticeKind : byte { Start, Event, Complete, End }

    private readonly struct Notice(NoticeKind kind, TrackEntry entry, SkeletonEvent? e)
    {
        public readonly NoticeKind Kind = kind;
        public readonly TrackEntry Entry = entry;
        public readonly SkeletonEvent? Event = e;
    }

    private TrackEntry?[] _tracks = new TrackEntry?[2];
    private readonly List<Notice> _notices = new(16);
    private readonly Dictionary<(string From, string To), float> _mixes = new();
    private bool _draining;
    private float _timeScale = 1f;

    public AnimationState(SkeletonData data) { Data = data; }

    public SkeletonData Data { get; }

    /// <summary>Speed of every track; negative values count as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value > 0 && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Blend time used between two animations with no mix of their own.</summary>
    public float DefaultMix { get; set; }

    public event TrackEntryDelegate? Start;
    public event TrackEntryDelegate? End;
    public event TrackEntryDelegate? Complete;
    public event TrackEntryEventDelegate? Event;

    /// <summary>Sets the blend time when <paramref name="to"/> replaces <paramref name="from"/>.</summary>
    public void SetMix(string from, string to, float duration) => _mixes[(from, to)] = Math.Max(0, duration);

    public float GetMix(Animation? from, Animation to)
    {
        if (from == null) return 0;
        return _mixes.TryGetValue((from.Name, to.Name), out var d) ? d : Math.Max(0, DefaultMix);
    }

    public TrackEntry? GetCurrent(int trackIndex) =>
        trackIndex >= 0 && trackIndex < _tracks.Length ? _tracks[trackIndex] : null;

    /// <summary>
    /// Plays the named animation on a track at once, dropping what was queued there. Unknown names
    /// leave the track as it is, write a "Couldn't find" line and give null.
    /// </summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var animation = Find(animationName);
        return animation == null ? null : SetAnimation(trackIndex, animation, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        Expand(trackIndex);
        var current = _tracks[trackIndex];
        if (current != null) current.Next = null;
        var entry = new TrackEntry(trackIndex, animation, loop, GetMix(current?.Animation, animation));
        SetCurrent(trackIndex, entry);
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues the named animation after the last one of the track. With a delay of 0 or less it starts
    /// when the previous one ends (a looping one: at the end of its current loop), earlier by its
    /// blend time and by -delay; a positive delay is the previous entry's track time to start at.
    /// On an empty track it plays at once.
    /// </summary>
    public TrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay = 0)
    {
        var animation = Find(animationName);
        return animation == null ? null : AddAnimation(trackIndex, animation, loop, delay);
    }

    public TrackEntry AddAnimation(int trackIndex, Animation animation, bool loop, float delay = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        Expand(trackIndex);
        var last = _tracks[trackIndex];
        if (last == null) return SetAnimation(trackIndex, animation, loop);
        while (last.Next != null) last = last.Next;
        var entry = new TrackEntry(trackIndex, animation, loop, GetMix(last.Animation, animation));
        if (delay <= 0)
        {
            double d = last.Animation.Duration;
            double end;
            if (d <= 0) end = last.TrackTimeExact;
            else if (last.Loop) end = d * (1 + Math.Floor(last.TrackTimeExact / d));
            else end = Math.Max(d, last.TrackTimeExact);
            delay = (float)Math.Max(0, end + delay - entry.MixDuration);
        }
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    /// <summary>Stops the track: its entries end and the skeleton returns to the setup pose there.</summary>
    public void ClearTrack(int trackIndex)
    {
        var entry = GetCurrent(trackIndex);
        if (entry == null) return;
        entry.Next = null;
        if (entry.MixingFrom != null) { QueueEnd(entry.MixingFrom); entry.MixingFrom = null; }
        QueueEnd(entry);
        _tracks[trackIndex] = null;
        Drain();
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Length; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="deltaTime"/> seconds and raises the notices.</summary>
    public void Update(float deltaTime)
    {
        if (!(deltaTime > 0) || !float.IsFinite(deltaTime)) deltaTime = 0;
        double delta = deltaTime * _timeScale;
        for (var i = 0; i < _tracks.Length; i++)
        {
            var entry = _tracks[i];
            if (entry == null) continue;
            var from = entry.MixingFrom;
            if (from != null)
            {
                from.TrackTimeExact += delta * from.TimeScale;
                entry.MixTime += (float)delta;
                if (entry.MixTime >= entry.MixDuration) { entry.MixingFrom = null; QueueEnd(from); }
            }
            UpdateTrack(i, entry, delta);
        }
        Drain();
    }

    /// <summary>Poses the skeleton: setup pose, then every track in order, blending mixes.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetToSetupPose();
        for (var i = 0; i < _tracks.Length; i++)
        {
            var entry = _tracks[i];
            if (entry == null) continue;
            var from = entry.MixingFrom;
            if (from != null && entry.MixDuration > 0)
            {
                var m = Mathf.Clamp01(entry.MixTime / entry.MixDuration);
                from.Animation.Apply(skeleton, from.AnimationTime, from.Loop, (1 - m) * from.Alpha);
                entry.Animation.Apply(skeleton, entry.AnimationTime, entry.Loop, m * entry.Alpha);
            }
            else
            {
                entry.Animation.Apply(skeleton, entry.AnimationTime, entry.Loop, entry.Alpha);
            }
        }
    }

    private Animation? Find(string name)
    {
        var animation = Data.FindAnimation(name);
        if (animation == null) Log.Warning($"Couldn't find the animation {name} in the skeleton {Data.Name}");
        return animation;
    }

    private void Expand(int trackIndex)
    {
        if (trackIndex < _tracks.Length) return;
        Array.Resize(ref _tracks, Math.Max(trackIndex + 1, _tracks.Length * 2));
    }

    private void SetCurrent(int trackIndex, TrackEntry entry)
    {
        var old = _tracks[trackIndex];
        _tracks[trackIndex] = entry;
        if (old != null)
        {
            old.Next = null;
            if (old.MixingFrom != null) { QueueEnd(old.MixingFrom); old.MixingFrom = null; }
            if (entry.MixDuration > 0) { entry.MixingFrom = old; entry.MixTime = 0; }
            else QueueEnd(old);
        }
        _notices.Add(new Notice(NoticeKind.Start, entry, null));
    }

    private void QueueEnd(TrackEntry entry)
    {
        entry.IsEnded = true;
        _notices.Add(new Notice(NoticeKind.End, entry, null));
    }

    private void UpdateTrack(int trackIndex, TrackEntry entry, double realDelta)
    {
        while (true)
        {
            var from = entry.TrackTimeExact;
            var to = from + realDelta * entry.TimeScale;
            var next = entry.Next;
            if (next != null && to >= next.Delay)
            {
                var end = Math.Max(next.Delay, from);
                QueueTimelineNotices(entry, from, end, switching: true);
                realDelta = entry.TimeScale > 0 ? (to - end) / entry.TimeScale : 0;
                entry.TrackTimeExact = end;
                SetCurrent(trackIndex, next);
                entry = next;
                continue;
            }
            QueueTimelineNotices(entry, from, to, switching: false);
            entry.TrackTimeExact = to;
            return;
        }
    }

    /// <summary>
    /// Queues the events and loop ends passed in the track-time span (from, to]; the first span of
    /// an entry also includes its start, so an event at time 0 is raised once. When the entry hands
    /// over to the next at <paramref name="to"/>, a loop that would begin there does not.
    /// </summary>
    private void QueueTimelineNotices(TrackEntry entry, double from, double to, bool switching)
    {
        var first = !entry.EventsStarted;
        entry.EventsStarted = true;
        var animation = entry.Animation;
        var events = animation.EventsArray;
        double duration = animation.Duration;

        if (duration <= 0)
        {
            // Nothing to loop over: an instant animation raises its events and completes once.
            if (!first) return;
            foreach (var e in events) _notices.Add(new Notice(NoticeKind.Event, entry, e));
            entry.CompleteRaised = true;
            _notices.Add(new Notice(NoticeKind.Complete, entry, null));
            return;
        }

        if (!entry.Loop)
        {
            foreach (var e in events)
            {
                double t = e.Time;
                if (t > to) break;
                if (t > from || (first && t >= from)) _notices.Add(new Notice(NoticeKind.Event, entry, e));
            }
            if (!entry.CompleteRaised && to >= duration)
            {
                entry.CompleteRaised = true;
                _notices.Add(new Notice(NoticeKind.Complete, entry, null));
            }
            return;
        }

        var cycle = first ? 0 : Math.Floor(from / duration);
        var lastCycle = Math.Floor(to / duration);
        for (; cycle <= lastCycle; cycle++)
        {
            var start = cycle * duration;
            if (switching && start >= to && cycle > 0) break;
            foreach (var e in events)
            {
                var t = start + e.Time;
                if (t > to) break;
                if (t > from || (first && t >= from)) _notices.Add(new Notice(NoticeKind.Event, entry, e));
            }
            var cycleEnd = start + duration;
            if (cycleEnd <= to && cycleEnd > from)
            {
                entry.CompleteRaised = true;
                _notices.Add(new Notice(NoticeKind.Complete, entry, null));
            }
        }
    }

    private void Drain()
    {
        if (_draining) return;
        _draining = true;
        try
        {
            // Listeners may queue more notices (by setting animations); they are raised in this pass.
            for (var i = 0; i < _notices.Count; i++)
            {
                var n = _notices[i];
                try
                {
                    switch (n.Kind)
                    {
                        case NoticeKind.Start: n.Entry.RaiseStart(); Start?.Invoke(n.Entry); break;
                        case NoticeKind.Event when n.Event is { } e: n.Entry.RaiseEvent(e); Event?.Invoke(n.Entry, e); break;
                        case NoticeKind.Complete: n.Entry.RaiseComplete(); Complete?.Invoke(n.Entry); break;
                        case NoticeKind.End: n.Entry.RaiseEnd(); End?.Invoke(n.Entry); break;
                    }
                }
                catch (Exception ex)
                {
                    Log.Error($"An animation {n.Kind} listener of {n.Entry.Animation.Name} in the skeleton {Data.Name} failed: {ex}");
                }
            }
        }
        finally
        {
            _notices.Clear();
            _draining = false;
        }
    }
}
