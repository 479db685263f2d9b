using Rampart.Engine.Tweening;

namespace Rampart.Engine.Audio;

/// <summary>Where sound goes: a sound device, or nowhere (the silent backend).</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for the log ("silent", "OpenAL").</summary>
    string Name { get; }

    /// <summary>
    /// True when the device tells when a sound has finished (then a player ends when the device
    /// says so); false when the player's own clock decides.
    /// </summary>
    bool ReportsEnd { get; }

    /// <summary>A voice that plays <paramref name="clip"/>; one per player and clip.</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}

/// <summary>One clip on one channel of a backend. Volumes are final (master volume applied), 0 to 1.</summary>
public interface IAudioVoice : IDisposable
{
    void Play();
    void Pause();
    void Resume();
    void Stop();
    void SetVolume(float volume);
    /// <summary>Speed factor, 0.5 to 2 (one octave down or up).</summary>
    void SetPitch(float pitch);
    void SetLoop(bool loop);
    /// <summary>True once the device has played a started, not looping, sound to its end.</summary>
    bool HasEnded { get; }
}

/// <summary>
/// No device: nothing is heard, but players keep their state and clock exactly as they would with
/// sound, so game logic that waits for a sound to end runs the same in the headless host and tests.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";
    public bool ReportsEnd => false;

    public IAudioVoice CreateVoice(AudioClip clip) => new SilentVoice();

    public void Dispose() { }

    /// <summary>Remembers what a device would have been told, for tests and the log viewer.</summary>
    internal sealed class SilentVoice : IAudioVoice
    {
        public float Volume { get; private set; } = 1f;
        public float Pitch { get; private set; } = 1f;
        public bool Loop { get; private set; }
        public bool Started { get; private set; }
        public void Play() => Started = true;
        public void Pause() { }
        public void Resume() { }
        public void Stop() => Started = false;
        public void SetVolume(float volume) => Volume = volume;
        public void SetPitch(float pitch) => Pitch = pitch;
        public void SetLoop(bool loop) => Loop = loop;
        public bool HasEnded => false;
        public void Dispose() { }
    }
}
