using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Audio;

/// <summary>
/// Plays clips through MonoGame's sound effects (OpenAL). Each clip becomes one buffered
/// <see cref="SoundEffect"/>, made on first use and shared by every player of that clip; each player
/// holds its own <see cref="SoundEffectInstance"/>.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly ConditionalWeakTable<AudioClip, SoundEffect> _effects = new();
    // Weak, so a clip that is no longer used lets its device buffer go; kept to free the rest at the end.
    private readonly List<WeakReference<SoundEffect>> _made = new();
    private bool _disposed;

    /// <summary>Use <see cref="AudioDevice.CreateBackend"/>, which probes the device first.</summary>
    internal MonoGameAudioBackend() { }

    public string Name => "OpenAL";
    public bool ReportsEnd => true;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_effects.TryGetValue(clip, out var effect))
        {
            try
            {
                var device = DeviceRate(clip.frequency);
                var pcm = device == clip.frequency ? clip.ToPcm16() : Resample(clip, device).ToPcm16();
                effect = new SoundEffect(pcm, device, clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono) { Name = clip.name };
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NoAudioHardwareException)
            {
                Log.Error($"Sound \"{clip.name}\" cannot be given to the sound device ({e.Message}); it plays silent.");
                return new SilentAudioBackend.SilentVoice();
            }
            _effects.Add(clip, effect);
            _made.RemoveAll(static w => !w.TryGetTarget(out var e) || e.IsDisposed);
            _made.Add(new WeakReference<SoundEffect>(effect));
        }
        return new Voice(effect.CreateInstance(), clip.name);
    }

    /// <summary>Sound effects take 8 to 48 kHz.</summary>
    internal static int DeviceRate(int rate) => Math.Clamp(rate, 8000, 48000);

    /// <summary>Linear resampling, for the rare clip outside the device's rates.</summary>
    internal static AudioClip Resample(AudioClip clip, int rate)
    {
        var ch = clip.channels;
        var src = clip.Data;
        var frames = (int)((long)clip.samples * rate / clip.frequency);
        var data = new float[frames * ch];
        var step = (double)clip.frequency / rate;
        for (var f = 0; f < frames; f++)
        {
            var pos = f * step;
            var i = (int)pos;
            var t = (float)(pos - i);
            var j = Math.Min(i + 1, clip.samples - 1);
            for (var c = 0; c < ch; c++) data[f * ch + c] = src[i * ch + c] + (src[j * ch + c] - src[i * ch + c]) * t;
        }
        return new AudioClip(clip.name, data, ch, rate);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var weak in _made) if (weak.TryGetTarget(out var effect)) effect.Dispose();
        _made.Clear();
        _effects.Clear();
    }

    private sealed class Voice(SoundEffectInstance instance, string clipName) : IAudioVoice
    {
        private bool _started;

        public void Play()
        {
            instance.Stop();
            _started = true;
            try { instance.Play(); }
            catch (InstancePlayLimitException)
            {
                // Too many sounds at once: this one is dropped, and the player ends on its next update.
                Log.Warning($"Sound \"{clipName}\" dropped: the sound device plays too many sounds at once.");
            }
        }
        public void Pause() => instance.Pause();
        public void Resume() => instance.Resume();
        public void Stop() { instance.Stop(); _started = false; }
        public void SetVolume(float volume) => instance.Volume = Mathf.Clamp01(volume);
        // MonoGame's pitch is in octaves, -1 to 1.
        public void SetPitch(float pitch) => instance.Pitch = Mathf.Clamp(MathF.Log2(pitch), -1f, 1f);
        public void SetLoop(bool loop)
        {
            // XNA's rule forbids changing looping once played; OpenAL takes it live, so try, and
            // otherwise it applies from the next Play.
            try { instance.IsLooped = loop; }
            catch (InvalidOperationException) { }
        }
        public bool HasEnded => _started && instance.State == SoundState.Stopped;
        public void Dispose() { instance.Dispose(); }
    }
}

/// <summary>
/// Finds out, once per process, whether a sound device can be opened, and hands out the backend to use.
/// A failed first use of OpenAL cannot be retried in the same process, so the probe runs one time only.
/// </summary>
public static partial class AudioDevice
{
    private static readonly object s_gate = new();
    private static bool? s_available;

    /// <summary>Whether the probe found a device (null before it ran).</summary>
    public static bool? Available { get { lock (s_gate) return s_available; } }

    /// <summary>
    /// The backend for a host: the silent one for a headless host (OpenAL is never touched), else
    /// MonoGame's when the device opens, else the silent one, said once in the log.
    /// </summary>
    /// <param name="nullDevice">Open OpenAL's null device (no sound, but real voices): for machines with no sound card, such as CI.</param>
    public static IAudioBackend CreateBackend(bool headless, bool nullDevice = false)
    {
        if (headless) return new SilentAudioBackend();
        return Probe(nullDevice) ? new MonoGameAudioBackend() : new SilentAudioBackend();
    }

    /// <summary>Opens the sound device once; true when it works.</summary>
    public static bool Probe(bool nullDevice = false)
    {
        lock (s_gate)
        {
            if (s_available is { } known) return known;
            if (nullDevice) UseNullDriver();
            try
            {
                SoundEffect.Initialize();
                s_available = true;
                Log.Info(nullDevice ? "Sound: OpenAL null device (nothing is heard)." : "Sound: OpenAL device opened.");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                s_available = false;
                Log.Warning($"Sound: no sound device could be opened ({e.GetType().Name}: {e.Message}); the game runs silent.");
            }
            return s_available.Value;
        }
    }

    /// <summary>OpenAL Soft reads its driver list from the process environment, which .NET's own setter does not reach.</summary>
    private static void UseNullDriver()
    {
        Environment.SetEnvironmentVariable("ALSOFT_DRIVERS", "null");
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            try { _ = setenv("ALSOFT_DRIVERS", "null", 1); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Log.Warning($"Sound: couldn't set ALSOFT_DRIVERS for the null device ({e.Message}).");
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
