using Rampart.Engine.Logging;

namespace Rampart.Engine.Audio;

/// <summary>
/// A sound in memory: interleaved float PCM in [-1, 1], mono or stereo, at a sample rate.
/// Clips are immutable once made, so one clip may be shared by any number of players.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Length of the silent clip handed out when a sound cannot be loaded.</summary>
    public const float SilentLength = 0.1f;

    private readonly float[] _data;

    /// <param name="name">The clip's name (file name without extension, or the recipe's name).</param>
    /// <param name="data">Interleaved samples (left, right, left, ...); kept, not copied.</param>
    /// <param name="channels">1 or 2.</param>
    /// <param name="frequency">Samples per second per channel.</param>
    public AudioClip(string name, float[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Sample rate out of range.");
        if (data.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(data));
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; }

    /// <summary>Number of channels (1 mono, 2 stereo).</summary>
    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Length in sample frames (one sample per channel).</summary>
    public int samples => _data.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>True for the silent stand-in of a sound that could not be loaded.</summary>
    public bool isPlaceholder { get; private init; }

    /// <summary>The interleaved samples. Do not write to them: clips are shared.</summary>
    public ReadOnlySpan<float> Data => _data;

    internal float[] RawData => _data;

    /// <summary>Copies samples starting at frame <paramref name="offsetSamples"/> into <paramref name="destination"/>.</summary>
    public bool GetData(float[] destination, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var start = (long)offsetSamples * channels;
        if (start < 0 || start > _data.Length) return false;
        var count = (int)Math.Min(destination.Length, _data.Length - start);
        Array.Copy(_data, start, destination, 0, count);
        return true;
    }

    /// <summary>The same sound under another name, sharing the samples.</summary>
    public AudioClip WithName(string newName) =>
        newName == name ? this : new AudioClip(newName, _data, channels, frequency) { isPlaceholder = isPlaceholder };

    /// <summary>A silent clip of <see cref="SilentLength"/> seconds, standing in for a sound that failed to load.</summary>
    public static AudioClip Silent(string name, float seconds = SilentLength, int frequency = 22050) =>
        new(name, new float[Math.Max(1, (int)MathF.Round(seconds * frequency))], 1, frequency) { isPlaceholder = true };

    /// <summary>Samples as signed 16-bit little-endian PCM (the form sound devices take).</summary>
    public byte[] ToPcm16()
    {
        var bytes = new byte[_data.Length * 2];
        for (var i = 0; i < _data.Length; i++)
        {
            var s = ToInt16(_data[i]);
            bytes[2 * i] = (byte)s;
            bytes[2 * i + 1] = (byte)(s >> 8);
        }
        return bytes;
    }

    internal static short ToInt16(float v)
    {
        if (float.IsNaN(v)) return 0;
        // Full scale is 32768 below zero and 32767 above, matching how 16-bit samples are read back.
        var scaled = MathF.Round(v < 0 ? v * 32768f : v * 32767f);
        return (short)Math.Clamp(scaled, -32768f, 32767f);
    }

    /// <summary>
    /// Loads a WAV or OGG Vorbis file. A missing or damaged file writes one error line naming it and
    /// gives a short silent clip, so the game goes on without that sound.
    /// </summary>
    public static AudioClip Load(string path)
    {
        var clipName = Path.GetFileNameWithoutExtension(path);
        try
        {
            using var stream = File.OpenRead(path);
            return AudioDecoder.Decode(stream, clipName, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Couldn't load sound \"{path}\": {Describe(e)}");
            return Silent(clipName);
        }
    }

    /// <summary>Loads a WAV or OGG Vorbis stream; <paramref name="sourceName"/> names it in errors and becomes the clip's name.</summary>
    public static AudioClip Load(Stream stream, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var clipName = Path.GetFileNameWithoutExtension(sourceName);
        try
        {
            return AudioDecoder.Decode(stream, clipName, sourceName);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Couldn't load sound \"{sourceName}\": {Describe(e)}");
            return Silent(clipName);
        }
    }

    private static string Describe(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => "the file does not exist.",
        _ => e.Message,
    };

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
