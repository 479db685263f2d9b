using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Animation;

/// <summary>One picture of a frame animation: a content path and/or a handle the renderer understands.</summary>
public readonly record struct FrameRef(string? Path, object? Handle = null)
{
    public static implicit operator FrameRef(string path) => new(path);
}

/// <summary>A named event raised each time a frame of a state is reached.</summary>
public readonly record struct FrameEvent(int Frame, string Name);

public delegate void FrameEventHandler(FrameAnimator animator, FrameEvent e);

/// <summary>A named state of a frame animator: frames shown at a rate, looping or once, with events at frames.</summary>
public sealed class FrameState
{
    private readonly FrameRef[] _frames;
    private readonly FrameEvent[] _events;

    public FrameState(string name, IReadOnlyList<FrameRef> frames, float framesPerSecond, bool loop, params FrameEvent[] events)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (frames.Count == 0) throw new ArgumentException($"The frame state {name} has no frames.", nameof(frames));
        if (!(framesPerSecond > 0) || !float.IsFinite(framesPerSecond))
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), $"The frame state {name} needs a rate above 0.");
        foreach (var e in events)
            if (e.Frame < 0 || e.Frame >= frames.Count)
                throw new ArgumentOutOfRangeException(nameof(events), $"The event {e.Name} of the frame state {name} is on frame {e.Frame}, outside 0 to {frames.Count - 1}.");
        Name = name;
        _frames = [.. frames];
        FramesPerSecond = framesPerSecond;
        Loop = loop;
        _events = [.. events.OrderBy(e => e.Frame)];
    }

    public string Name { get; }
    public IReadOnlyList<FrameRef> Frames => _frames;
    public float FramesPerSecond { get; }
    public bool Loop { get; }
    public IReadOnlyList<FrameEvent> Events => _events;

    /// <summary>Seconds for one pass over the frames at speed 1.</summary>
    public float Duration => _frames.Length / FramesPerSecond;

    internal FrameEvent[] EventsArray => _events;
}

/// <summary>
/// Plays named frame states. <see cref="Play"/> starts a state from its first frame; each
/// <see cref="Update"/> moves on by the frame time × <see cref="Speed"/> and raises the events of
/// every frame reached, once per time it is reached (over several loops in one long step too,
/// and frame 0 in the first update after a play). A state that does not loop holds its last frame
/// and reports <see cref="IsFinished"/> once that frame has been shown for its full time.
/// </summary>
public sealed class FrameAnimator
{
    private readonly Dictionary<string, FrameState> _states = new(StringComparer.Ordinal);
    private double _time;
    private long _reached = -1;
    private int _playSerial;
    private float _speed = 1f;

    public FrameAnimator(params FrameState[] states)
    {
        foreach (var s in states) AddState(s);
    }

    public void AddState(FrameState state) => _states[state.Name] = state;

    public FrameState? FindState(string name) => _states.GetValueOrDefault(name);

    /// <summary>Multiplies the states' rates; negative values count as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value > 0 && float.IsFinite(value) ? value : 0f;
    }

    public FrameState? CurrentState { get; private set; }

    /// <summary>Index of the frame shown, 0 when nothing plays.</summary>
    public int CurrentFrameIndex { get; private set; }

    public FrameRef CurrentFrame => CurrentState == null ? default : CurrentState.Frames[CurrentFrameIndex];

    public bool IsFinished { get; private set; }

    /// <summary>Seconds played in the current state, scaled by the speed; grows over loops.</summary>
    public float StateTime => (float)_time;

    /// <summary>Raised for each event of a reached frame.</summary>
    public event FrameEventHandler? EventRaised;

    /// <summary>Raised once when a state that does not loop has played its last frame.</summary>
    public event Action<FrameAnimator, FrameState>? Finished;

    /// <summary>
    /// Plays the named state from its first frame, or from <paramref name="normalizedTime"/> (0 to 1 of
    /// one pass) whose frame is then the first reached; an unknown name keeps what plays and logs.
    /// </summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(stateName, out var state))
        {
            Log.Warning($"Couldn't find the frame state {stateName}");
            return false;
        }
        CurrentState = state;
        IsFinished = false;
        var start = float.IsFinite(normalizedTime) ? Math.Clamp(normalizedTime, 0f, 1f) : 0f;
        _time = start * (double)state.Duration;
        var first = Math.Min((long)Math.Floor(_time * state.FramesPerSecond), state.Frames.Count - 1);
        CurrentFrameIndex = (int)first;
        _reached = first - 1;
        _playSerial++;
        return true;
    }

    public void Update(float deltaTime)
    {
        var state = CurrentState;
        if (state == null || IsFinished) return;
        if (!(deltaTime > 0) || !float.IsFinite(deltaTime)) deltaTime = 0;
        _time += (double)deltaTime * _speed;
        var count = state.Frames.Count;
        var frameNumber = (long)Math.Floor(_time * state.FramesPerSecond);
        var finishing = !state.Loop && frameNumber >= count;
        if (!state.Loop && frameNumber > count - 1) frameNumber = count - 1;
        CurrentFrameIndex = (int)(frameNumber % count);

        var serial = _playSerial;
        var events = state.EventsArray;
        if (events.Length > 0)
        {
            for (var n = _reached + 1; n <= frameNumber; n++)
            {
                var frame = (int)(n % count);
                foreach (var e in events)
                {
                    if (e.Frame != frame) continue;
                    Raise(e);
                    if (serial != _playSerial) return; // a listener played another state
                }
            }
        }
        _reached = frameNumber;

        if (finishing)
        {
            IsFinished = true;
            try { Finished?.Invoke(this, state); }
            catch (Exception ex) { Log.Error($"A finish listener of the frame state {state.Name} failed: {ex}"); }
        }
    }

    private void Raise(FrameEvent e)
    {
        try { EventRaised?.Invoke(this, e); }
        catch (Exception ex) { Log.Error($"A listener of the frame event {e.Name} failed: {ex}"); }
    }

    /// <summary>
    /// Appends the current frame as a quad: <paramref name="size"/> in world units, its
    /// <paramref name="pivot"/> (fractions of the picture) at <paramref name="position"/>,
    /// turned by <paramref name="rotation"/> degrees, mirrored when <paramref name="flipX"/>.
    /// False when nothing plays.
    /// </summary>
    public bool FillQuad(QuadBuffer buffer, Vector2 position, Vector2 size, Vector2 pivot, Color color, bool flipX = false, float rotation = 0)
    {
        if (CurrentState == null) return false;
        var frame = CurrentFrame;
        var m = Matrix3x2.CreateScale(flipX ? -1 : 1, 1) * Matrix3x2.CreateRotation(rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(position);
        var left = -pivot.X * size.X; var right = (1 - pivot.X) * size.X;
        var bottom = -pivot.Y * size.Y; var top = (1 - pivot.Y) * size.Y;
        buffer.Add(new SpriteQuad
        {
            Path = frame.Path,
            Handle = frame.Handle,
            BottomLeft = Vector2.Transform(new Vector2(left, bottom), m),
            BottomRight = Vector2.Transform(new Vector2(right, bottom), m),
            TopRight = Vector2.Transform(new Vector2(right, top), m),
            TopLeft = Vector2.Transform(new Vector2(left, top), m),
            Color = color,
        });
        return true;
    }
}
