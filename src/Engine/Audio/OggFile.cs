/*
 * Decodes a whole Vorbis stream from memory into interleaved samples held within -1 to 1, and
 * reports unsupported, overlong or undecodable input as InvalidDataException, letting only
 * OutOfMemoryException through unchanged.
 */
using NVorbis;

namespace Rampart.Engine.Audio;

/// <summary>Decodes OGG Vorbis files (mono or stereo) into clips, through NVorbis.</summary>
internal static class OggFile
{
    /// <summary>Longest sound we decode, in seconds; a bigger claim is a damaged or hostile file.</summary>
    private const int MaxSeconds = 30 * 60;

    public static AudioClip Read(byte[] bytes, string name)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels is not (1 or 2)) throw new InvalidDataException($"it has {channels} channels; only mono and stereo are played.");
            if (rate is < 1000 or > 384000) throw new InvalidDataException($"its sample rate {rate} Hz is out of range.");

            // The stream's stated length is only a capacity hint, capped at 16,777,216 samples so
            // that a false claim can't reserve more; the list still grows as needed.
            var samples = new List<float>(capacity: (int)Math.Clamp(reader.TotalSamples * channels, 0, 1 << 24));
            var buffer = new float[4096 * channels];
            // Counts samples over all channels: 44100 Hz stereo allows 1800 * 44100 * 2 =
            // 158,760,000. It is tested after each buffer, so decoding stops at most one buffer
            // past it.
            var limit = (long)MaxSeconds * rate * channels;
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                for (var i = 0; i < read; i++)
                {
                    var v = buffer[i];
                    // Math.Clamp passes NaN through, hence the separate test.
                    samples.Add(float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f));
                }
                if (samples.Count > limit) throw new InvalidDataException("it is longer than a sound may be.");
            }
            // Drops an incomplete last frame: 7 stereo samples become 6.
            var whole = samples.Count - samples.Count % channels;
            var data = new float[whole];
            samples.CopyTo(0, data, 0, whole);
            return new AudioClip(name, data, channels, rate);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // NVorbis reports damaged streams through assorted exception types.
            throw new InvalidDataException($"the Vorbis stream is damaged ({e.Message})", e);
        }
    }
}
