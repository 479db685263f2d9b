using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Audio;

/// <summary>
/// Plays one clip at a time: volume, loop, pitch, play, pause, stop, and where it is (<see cref="time"/>).
/// Its clock is advanced by <see cref="AudioSystem.Update"/> with the frame's unscaled time, so pausing the
/// game (time scale 0) does not pause sound. With the silent backend a sound "plays" for exactly its
/// clip's length; with a device it plays until the device has finished it.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    private enum State { Stopped, Playing, Paused }

    /// <summary>A sound device reports the end of a sound a little after our clock; past this grace we stop waiting.</summary>
    private const double DeviceGrace = 0.25;

    private readonly AudioSystem _system;
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private State _state;
    private double _time;
    private float _volume = 1f, _pitch = 1f;
    private bool _loop, _disposed;

    public AudioPlayer(AudioSystem? system = null) { _system = system ?? AudioSystem.Current; }

    public AudioSystem system => _system;

    /// <summary>The clip to play. Changing it stops the player.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            Stop();
            _voice?.Dispose();
            _voice = null;
            _clip = value;
        }
    }

    /// <summary>0 to 1, before the listener (master) volume.</summary>
    public float volume
    {
        get => _volume;
        set { _volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); ApplyVolume(); }
    }

    /// <summary>Playback speed, 0.5 to 2 (an octave down to an octave up).</summary>
    public float pitch
    {
        get => _pitch;
        set { _pitch = float.IsNaN(value) ? 1f : Mathf.Clamp(value, 0.5f, 2f); _voice?.SetPitch(_pitch); }
    }

    public bool loop
    {
        get => _loop;
        set { _loop = value; _voice?.SetLoop(value); }
    }

    /// <summary>True from <see cref="Play"/> until the end of the clip (never, when looping), <see cref="Stop"/> or <see cref="Pause"/>.</summary>
    public bool isPlaying => _state == State.Playing;

    /// <summary>True while paused; <see cref="UnPause"/> resumes from the same place.</summary>
    public bool isPaused => _state == State.Paused;

    /// <summary>Seconds into the clip; 0 when stopped.</summary>
    public float time => _clip == null ? 0f : (float)Math.Min(_time, _clip.length);

    /// <summary>The volume the device is given: <see cref="volume"/> times the listener volume.</summary>
    public float effectiveVolume => _volume * _system.listenerVolume;

    /// <summary>Starts the clip from the beginning (restarts it if already playing). Without a clip, writes a warning.</summary>
    public void Play()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_clip == null)
        {
            Log.Warning("Couldn't find a clip to play on this audio player.");
            return;
        }
        if (_clip.samples == 0) { Stop(); return; } // nothing to hear, and nothing to wait for
        _voice ??= _system.backend.CreateVoice(_clip);
        _voice.SetLoop(_loop);
        _voice.SetPitch(_pitch);
        _voice.SetVolume(effectiveVolume);
        _time = 0;
        _voice.Play();
        SetState(State.Playing);
    }

    public void Stop()
    {
        if (_state == State.Stopped) return;
        _voice?.Stop();
        _time = 0;
        SetState(State.Stopped);
    }

    public void Pause()
    {
        if (_state != State.Playing) return;
        _voice?.Pause();
        SetState(State.Paused);
    }

    public void UnPause()
    {
        if (_state != State.Paused) return;
        _voice?.Resume();
        SetState(State.Playing);
    }

    /// <summary>Moves the clock on by <paramref name="seconds"/> of real time; called by the audio system each frame.</summary>
    internal void Advance(double seconds)
    {
        if (_state != State.Playing || _clip == null || seconds <= 0) return;
        var length = (double)_clip.samples / _clip.frequency;
        _time += seconds * _pitch;
        if (_loop)
        {
            if (length > 0 && _time >= length) _time %= length;
            return;
        }
        if (_system.backend.ReportsEnd)
        {
            if ((_voice != null && _voice.HasEnded) || _time >= length + DeviceGrace) Finish();
        }
        else if (_time >= length - 0.5 / _clip.frequency)
        {
            // Half a sample of slack absorbs the rounding of summed frame times.
            Finish();
        }
    }

    private void Finish()
    {
        _voice?.Stop();
        _time = 0;
        SetState(State.Stopped);
    }

    internal void ApplyVolume() => _voice?.SetVolume(effectiveVolume);

    internal IAudioVoice? voice => _voice;

    private void SetState(State state)
    {
        var wasActive = _state != State.Stopped;
        _state = state;
        var active = state != State.Stopped;
        if (active && !wasActive) _system.Register(this);
        else if (!active && wasActive) _system.Unregister(this);
    }

    public void Dispose()
    {
        if (_disposed) return;
        Stop();
        _voice?.Dispose();
        _voice = null;
        _disposed = true;
    }
}
