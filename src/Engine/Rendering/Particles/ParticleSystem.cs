using System.Diagnostics.CodeAnalysis;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Rendering.Particles;

/// <summary>
/// A particle effect on a game object: an emitter from <see cref="settings"/> placed at the object
/// (its z rotation turns the directions), stepped after LateUpdate with the scaled frame time and
/// drawn into the world draw list. Randomness comes from the runtime's seeded source.
/// </summary>
public class ParticleSystem : Behaviour, ISteppedComponent
{
    private ParticleSettings? _settings;
    private ParticleEmitter? _emitter;
    // Copies share a template's fields until they build their own emitter (see SkeletonAnimation).
    private int _emitterOwnerId;
    // Registered with the runtime's runner under this id; a copy carries the template's value but
    // has its own id, so it registers itself.
    private int _registeredAs;
    int ISteppedComponent.RegisteredAs { get => _registeredAs; set => _registeredAs = value; }
    void ISteppedComponent.Advance(float deltaTime) => Advance(deltaTime);

    public ParticleSettings? settings
    {
        get => _settings;
        set
        {
            if (ReferenceEquals(_settings, value)) return;
            _settings = value;
            _emitter = null;
        }
    }

    /// <summary>Starts emitting when the object wakes.</summary>
    public bool playOnAwake;
    public int sortingLayer;
    public int sortingOrder;

    public ParticleEmitter Emitter => EnsureEmitter();
    public bool isPlaying => HasOwnEmitter && _emitter.IsEmitting;
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive() => HasOwnEmitter && _emitter.IsAlive;
    public int particleCount => HasOwnEmitter ? _emitter.AliveCount : 0;

    [MemberNotNullWhen(true, nameof(_emitter))]
    private bool HasOwnEmitter => _emitter != null && _emitterOwnerId == GetInstanceID();

    protected override void Awake()
    {
        ParticleSystemRunner.For(EngineObject.Rt).Add(this);
        if (playOnAwake && _settings != null) Play();
    }

    protected override void OnDestroy()
    {
        Runtime.Current?.TryGetService<ParticleSystemRunner>()?.Remove(this);
    }

    /// <summary>Starts the emission cycle from its beginning at the object's place.</summary>
    public void Play()
    {
        var e = EnsureEmitter();
        Place(e);
        e.Play();
    }

    public void Stop(bool clear = false)
    {
        if (HasOwnEmitter) _emitter.Stop(clear);
    }

    public void Clear()
    {
        if (HasOwnEmitter) _emitter.Clear();
    }

    private ParticleEmitter EnsureEmitter()
    {
        if (HasOwnEmitter) return _emitter;
        if (_settings == null) Log.Warning($"Couldn't find the particle settings of {name}: it emits nothing");
        _settings ??= new ParticleSettings { Capacity = 0 };
        _emitter = new ParticleEmitter(_settings, EngineObject.Rt.Random);
        _emitterOwnerId = GetInstanceID();
        return _emitter;
    }

    private void Place(ParticleEmitter e)
    {
        var t = transform;
        var p = t.position;
        e.Position = new System.Numerics.Vector2(p.X, p.Y);
        e.Rotation = t.eulerAngles.Z;
    }

    internal void Advance(float deltaTime)
    {
        if (!HasOwnEmitter) return;
        Place(_emitter);
        _emitter.Update(deltaTime);
    }

    internal int FillQuads(QuadBuffer buffer) => HasOwnEmitter ? _emitter.FillQuads(buffer) : 0;

    /// <summary>
    /// Every drawn particle of the current runtime's effects, as draw-list quads sorted by layer,
    /// order, then creation. <paramref name="resolve"/> turns a settings' picture path into a sprite
    /// once (kept on the settings).
    /// </summary>
    public static void AddAllToDrawList(DrawList list, Func<string, Sprite?> resolve) =>
        Runtime.Current?.TryGetService<ParticleSystemRunner>()?.AddToDrawList(list, resolve);
}

/// <summary>Steps the runtime's particle effects after LateUpdate and hands their quads to the drawing.</summary>
internal sealed class ParticleSystemRunner : SteppedRunner<ParticleSystem>
{
    private readonly QuadBuffer _quads = new(128);

    private ParticleSystemRunner(Runtime runtime) : base(runtime) { }

    public static ParticleSystemRunner For(Runtime runtime) => For(runtime, FramePhase.AfterLateUpdate, static r => new ParticleSystemRunner(r));

    public void AddToDrawList(DrawList list, Func<string, Sprite?> resolve)
    {
        Compact();
        foreach (var p in All)
        {
            if (!IsRegistered(p) || !p.isActiveAndEnabled || p.settings == null) continue;
            var s = p.settings;
            if (!s.HandleBound && s.Handle == null && s.Path != null) { s.Handle = resolve(s.Path); s.HandleBound = true; }
            _quads.Clear();
            if (p.FillQuads(_quads) == 0) continue;
            var key = DrawList.Key(p.sortingLayer, p.sortingOrder, p.GetInstanceID());
            var quads = _quads.AsSpan();
            for (var i = 0; i < quads.Length; i++) list.Add(quads[i].ToDrawQuad(quads[i].Handle as Sprite, key));
        }
    }
}
