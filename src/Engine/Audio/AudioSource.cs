using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Audio;

/// <summary>
/// A sound player on a game object. The settings live on the component (so a copied template carries
/// them); the playing is done by an <see cref="AudioPlayer"/> of the runtime's <see cref="AudioSystem"/>.
/// Disabling the component or its object stops the sound; destroying it frees the player.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioPlayer? _player;
    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f;
    private bool _loop;

    /// <summary>Starts the clip whenever the source becomes active and enabled (scene code usually calls <see cref="Play"/> instead).</summary>
    public bool playOnAwake { get; set; }

    public AudioClip? clip
    {
        get => _clip;
        set { _clip = value; if (_player != null) _player.clip = value; }
    }

    public float volume
    {
        get => _volume;
        set { _volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); if (_player != null) _player.volume = _volume; }
    }

    /// <summary>Playback speed, 0.5 to 2.</summary>
    public float pitch
    {
        get => _pitch;
        set { _pitch = float.IsNaN(value) ? 1f : Mathf.Clamp(value, 0.5f, 2f); if (_player != null) _player.pitch = _pitch; }
    }

    public bool loop
    {
        get => _loop;
        set { _loop = value; if (_player != null) _player.loop = value; }
    }

    public bool isPlaying => _player?.isPlaying ?? false;

    /// <summary>Seconds into the clip; 0 when stopped.</summary>
    public float time => _player?.time ?? 0f;

    /// <summary>Starts the clip from the beginning. A disabled source does not play (a warning says so).</summary>
    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            Log.Warning($"Can't play a disabled audio source (\"{name}\").");
            return;
        }
        Player().Play();
    }

    public void Stop() => _player?.Stop();
    public void Pause() => _player?.Pause();
    public void UnPause() => _player?.UnPause();

    private AudioPlayer Player()
    {
        if (_player != null) return _player;
        _player = new AudioPlayer(AudioSystem.Current) { clip = _clip, volume = _volume, pitch = _pitch, loop = _loop };
        return _player;
    }

    protected override void OnEnable()
    {
        if (playOnAwake && _clip != null) Player().Play();
    }

    protected override void OnDisable() => _player?.Stop();

    protected override void OnDestroy()
    {
        _player?.Dispose();
        _player = null;
    }

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        _player = null; // a copy plays on its own
    }
}
