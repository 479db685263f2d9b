namespace Rampart.Engine;

/// <summary>
/// The sound of one run: the backend, the listener (master) volume and the players that are playing
/// or paused. The host makes one and calls <see cref="Update"/> once a frame with the unscaled frame time.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private static AudioSystem? s_current;

    private readonly List<AudioPlayer> _active = new();
    private float _listenerVolume = 1f;

    public AudioSystem(IAudioBackend backend)
    {
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
        s_current = this;
    }

    /// <summary>The audio system of this run; a silent one until a host makes its own.</summary>
    public static AudioSystem Current => s_current ??= new AudioSystem(new SilentAudioBackend());

    /// <summary>An audio system for a host: silent when headless or when no device opens (see <see cref="AudioDevice"/>).</summary>
    public static AudioSystem CreateForHost(bool headless, bool nullDevice = false) =>
        new(AudioDevice.CreateBackend(headless, nullDevice));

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
        backend.Dispose();
        if (ReferenceEquals(s_current, this)) s_current = null;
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
