using Rampart.Engine.Core;

namespace Rampart.Engine.Audio;

/// <summary>
/// The sound of one run: the backend, the listener (master) volume and the players that are playing
/// or paused. It lives as a service of the runtime (<see cref="Attach"/>), which advances it once a
/// frame with the unscaled frame time; a runtime with none gets a silent one on first use.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private static AudioSystem? s_process;

    private readonly List<AudioPlayer> _active = new();
    private float _listenerVolume = 1f;
    private Runtime? _runtime;
    private Action? _tick;

    public AudioSystem(IAudioBackend backend)
    {
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
    }

    /// <summary>
    /// The current runtime's audio system (a silent one is attached when it has none); with no runtime,
    /// one silent system for the process.
    /// </summary>
    public static AudioSystem Current
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return s_process ??= new AudioSystem(new SilentAudioBackend());
            return rt.TryGetService<AudioSystem>() ?? new AudioSystem(new SilentAudioBackend()).Attach(rt);
        }
    }

    /// <summary>An audio system for a host: silent when headless or when no device opens (see <see cref="AudioDevice"/>).</summary>
    public static AudioSystem CreateForHost(bool headless, bool nullDevice = false) =>
        new(AudioDevice.CreateBackend(headless, nullDevice));

    /// <summary>
    /// Makes this the runtime's audio system and advances it at the start of every frame, so a sound
    /// started in a frame's Update is credited from the next frame on.
    /// </summary>
    public AudioSystem Attach(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Detach();
        if (runtime.TryGetService<AudioSystem>() is { } previous && !ReferenceEquals(previous, this)) previous.Detach();
        _runtime = runtime;
        _tick = () => Update(runtime.Time.unscaledDeltaTime);
        runtime.SetService(this);
        runtime.AddSystem(FramePhase.EarlyUpdate, _tick);
        return this;
    }

    private void Detach()
    {
        if (_runtime == null || _tick == null) return;
        _runtime.RemoveSystem(FramePhase.EarlyUpdate, _tick);
        if (ReferenceEquals(_runtime.TryGetService<AudioSystem>(), this)) _runtime.Services.Remove(typeof(AudioSystem));
        _runtime = null;
        _tick = null;
    }

    public IAudioBackend backend { get; }

    /// <summary>Scales every player's volume, 0 to 1; a change reaches sounds already playing at once.</summary>
    public float listenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            foreach (var player in _active) player.ApplyVolume();
        }
    }

    /// <summary>Players now playing or paused.</summary>
    public int activeCount => _active.Count;

    /// <summary>Advances every playing clip by <paramref name="unscaledDeltaTime"/> seconds and ends those that are over.</summary>
    public void Update(float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0)) return;
        // Backwards, because a player that ends leaves the list.
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            if (i >= _active.Count) continue;
            _active[i].Advance(unscaledDeltaTime);
        }
    }

    internal void Register(AudioPlayer player) => _active.Add(player);
    internal void Unregister(AudioPlayer player) => _active.Remove(player);

    public void Dispose()
    {
        for (var i = _active.Count - 1; i >= 0; i--) _active[i].Stop();
        Detach();
        backend.Dispose();
        if (ReferenceEquals(s_process, this)) s_process = null;
    }
}

/// <summary>The listener of the current run: its volume is the game's master volume.</summary>
public static class AudioListener
{
    public static float volume
    {
        get => AudioSystem.Current.listenerVolume;
        set => AudioSystem.Current.listenerVolume = value;
    }
}
