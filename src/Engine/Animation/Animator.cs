using System.Diagnostics.CodeAnalysis;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Animation;

/// <summary>
/// Plays frame states on a game object (effects, wall archers). Enabled animators advance after
/// LateUpdate with the scaled frame time times <see cref="speed"/>. The picture to show is
/// <see cref="currentFrame"/> (its handle is a <see cref="Sprite"/> when the states were built with
/// sprites), for the object's sprite renderer to draw.
/// </summary>
public class Animator : Behaviour, ISteppedComponent, IFrameSprite
{
    private FrameAnimator? _frames;
    // Copies share a template's fields until they build their own player (see SkeletonAnimation).
    private int _framesOwnerId;
    private float _speed = 1f;
    private int _registeredAs;
    int ISteppedComponent.RegisteredAs { get => _registeredAs; set => _registeredAs = value; }
    void ISteppedComponent.Advance(float deltaTime) => Advance(deltaTime);

    /// <summary>The states, set when building the object; read when the animator is first used.</summary>
    public FrameState[] states = [];

    /// <summary>Played from its start when the object wakes, when set.</summary>
    public string? defaultState;

    /// <summary>Multiplies every state's rate; negative values count as 0.</summary>
    public float speed
    {
        get => HasOwnFrames ? _frames.Speed : _speed;
        set
        {
            _speed = value;
            if (HasOwnFrames) _frames.Speed = value;
        }
    }

    /// <summary>Raised for each event of a reached frame (the release of an arrow, for example).</summary>
    public event Action<Animator, FrameEvent>? EventRaised;
    /// <summary>Raised once when a state that does not loop has played its last frame.</summary>
    public event Action<Animator, FrameState>? Finished;

    public FrameAnimator Frames => EnsureFrames();
    public FrameRef currentFrame => HasOwnFrames ? _frames.CurrentFrame : default;
    public Sprite? currentSprite => currentFrame.Handle as Sprite;
    public string? currentStateName => HasOwnFrames ? _frames.CurrentState?.Name : null;
    public bool IsFinished => HasOwnFrames && _frames.IsFinished;

    [MemberNotNullWhen(true, nameof(_frames))]
    private bool HasOwnFrames => _frames != null && _framesOwnerId == GetInstanceID();

    protected override void Awake()
    {
        AnimatorRunner.For(EngineObject.Rt).Add(this);
        if (!string.IsNullOrEmpty(defaultState)) Play(defaultState);
    }

    protected override void OnDestroy()
    {
        Runtime.Current?.TryGetService<AnimatorRunner>()?.Remove(this);
    }

    /// <summary>
    /// Plays the named state from <paramref name="normalizedTime"/> (0: its first frame). There is one
    /// layer; another layer is logged and treated as layer 0.
    /// </summary>
    public bool Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (layer != 0) Log.Warning($"Couldn't find the animator layer {layer} on {name}: playing {stateName} on layer 0");
        return EnsureFrames().Play(stateName, normalizedTime);
    }

    private FrameAnimator EnsureFrames()
    {
        if (HasOwnFrames) return _frames;
        var frames = new FrameAnimator(states) { Speed = _speed };
        frames.EventRaised += (_, e) => EventRaised?.Invoke(this, e);
        frames.Finished += (_, s) => Finished?.Invoke(this, s);
        _frames = frames;
        _framesOwnerId = GetInstanceID();
        return frames;
    }

    internal void Advance(float deltaTime)
    {
        if (HasOwnFrames) _frames.Update(deltaTime);
    }
}

/// <summary>Steps the runtime's animators after LateUpdate.</summary>
internal sealed class AnimatorRunner : SteppedRunner<Animator>
{
    private AnimatorRunner(Runtime runtime) : base(runtime) { }

    public static AnimatorRunner For(Runtime runtime) => For(runtime, FramePhase.AfterLateUpdate, static r => new AnimatorRunner(r));
}
