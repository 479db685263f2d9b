/*
 * Turns sound files into AudioClip objects of float samples and writes clips back out as WAV.
 * AudioDecoder.Decode is the way in for a stream: it reads everything into memory, refusing more
 * than WavFile.MaxBytes, then chooses WavFile.Read or OggFile.Read by the first four bytes.
 * WavFile.Read walks the chunks, checks the format fields it found, and only then converts
 * samples. Input it can't use ends in an InvalidDataException, while a sample chunk that is cut
 * short still gives a clip and a logged warning. No state is kept between calls.
 */
using System.Buffers.Binary;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Audio;

/// <summary>Sample encodings a WAV file can be written in.</summary>
public enum WavEncoding { Pcm16, Float32 }

/// <summary>
/// Reads RIFF WAVE files (integer PCM of 8, 16, 24 or 32 bits, IEEE float of 32 or 64 bits, plain or
/// extensible header, mono or stereo) and writes 16-bit PCM or 32-bit float ones.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>Largest file we read into memory (about 25 minutes of CD-quality stereo).</summary>
    internal const long MaxBytes = 256L * 1024 * 1024;

    /// <summary>Decodes a whole WAV file held in <paramref name="bytes"/>. Throws <see cref="InvalidDataException"/> for a damaged one.</summary>
    /// <param name="name">The clip's name.</param>
    /// <param name="source">The file, for the log; the name when left out.</param>
    public static AudioClip Read(ReadOnlySpan<byte> bytes, string name, string? source = null)
    {
        // The size at bytes 4 to 7 is not read: the walk below is bounded by the bytes really
        // held.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file.");

        ushort format = 0, channels = 0, blockAlign = 0, bits = 0;
        var sampleRate = 0;
        var haveFormat = false;
        int dataStart = -1, dataLength = 0;
        var truncated = false;

        var pos = 12;
        // Each chunk is a four-byte id and a four-byte size, then its body. Fewer than 8 bytes
        // left can't hold another header, so they are ignored.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            var available = bytes.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                // Both are checked because size is only what the file claims, while available is
                // what the slice below can take.
                if (size < 16 || available < 16) throw new InvalidDataException("the format chunk is too short.");
                var f = bytes.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The real format is the first two bytes of the sub-format GUID, after cbSize,
                    // valid bits and the channel mask.
                    if (size < 40 || available < 40) throw new InvalidDataException("the extensible format chunk is too short.");
                    // Offset 24 is the 16 common bytes plus 2, 2 and 4 for the fields named above.
                    // From here on an extensible file is handled like a plain one.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2));
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The walk ends at this chunk, so the format chunk has to come before it.
                dataStart = body;
                // A claimed size past the end is cut to what is there. Otherwise size is at most
                // available, so the cast to int can't overflow.
                if (size > available) { truncated = true; dataLength = available; }
                else dataLength = (int)size;
                break; // anything after the samples (lists, cue points) is of no use to us
            }
            // Summed as long because size can be near 4 GB. With body at 20 and size 5, the next
            // chunk starts at 20 + 5 + 1 = 26.
            var next = body + (long)size + (size & 1); // chunks are padded to an even length
            if (next > bytes.Length) break;
            pos = (int)next;
        }

        if (!haveFormat) throw new InvalidDataException("there is no format chunk.");
        if (dataStart < 0) throw new InvalidDataException("there is no data chunk.");
        if (channels is not (1 or 2)) throw new InvalidDataException($"it has {channels} channels; only mono and stereo are played.");
        // The rate is read as signed, so a stored value above int.MaxValue turns negative and is
        // refused here too.
        if (sampleRate is < 1000 or > 384000) throw new InvalidDataException($"its sample rate {sampleRate} Hz is out of range.");

        var bytesPerSample = bits / 8;
        // This must come before the divisions below: it lets through only whole-byte sample sizes,
        // so bytesPerSample is at least 1, and with the next check blockAlign can't be zero.
        var decoder = (format, bits) switch
        {
            (FormatPcm, 8) => SampleKind.U8,
            (FormatPcm, 16) => SampleKind.S16,
            (FormatPcm, 24) => SampleKind.S24,
            (FormatPcm, 32) => SampleKind.S32,
            (FormatFloat, 32) => SampleKind.F32,
            (FormatFloat, 64) => SampleKind.F64,
            _ => throw new InvalidDataException($"its encoding (format {format}, {bits} bits) is not supported; use PCM of 8, 16, 24 or 32 bits or 32/64-bit float."),
        };
        if (blockAlign != channels * bytesPerSample)
            throw new InvalidDataException($"its block size {blockAlign} does not match {channels} channels of {bits} bits.");

        // Only whole frames count: 10 bytes of 16-bit stereo (4 per frame) give 2 frames and drop
        // 2 bytes. An empty data chunk gives a clip with no samples.
        var frames = dataLength / blockAlign;
        if (truncated || dataLength % blockAlign != 0)
            Log.Warning($"Sound \"{source ?? name}\" is cut short: {frames} whole sample frames are used.");

        var data = new float[frames * channels];
        var src = bytes.Slice(dataStart, frames * blockAlign);
        for (var i = 0; i < data.Length; i++)
        {
            var s = src.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 becomes -1 and 255 becomes 1. For 24
            // bits, shifting left then right by 8 copies the sign bit into the top byte: FF FF FF
            // becomes -1, not 16777215. A double too big for float becomes infinity in the cast,
            // then is clamped.
            data[i] = decoder switch
            {
                SampleKind.U8 => Scale(s[0] - 128, 128),
                SampleKind.S16 => Scale(BinaryPrimitives.ReadInt16LittleEndian(s), 32768),
                SampleKind.S24 => Scale((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8, 8388608),
                SampleKind.S32 => Scale(BinaryPrimitives.ReadInt32LittleEndian(s), 2147483648),
                SampleKind.F32 => SanitiseFloat(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => SanitiseFloat((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return new AudioClip(name, data, channels, sampleRate);
    }

    /// <summary>Integer samples have one more step below zero than above; both ends map to full scale.</summary>
    private static float Scale(long value, long half) => (float)(value < 0 ? value / (double)half : value / (double)(half - 1));

    /// <summary>Float files may hold NaN, infinities or values past full scale; none of them may reach a mixer.</summary>
    private static float SanitiseFloat(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);

    /// <summary>
    /// The last arm of the switch in Read takes whatever isn't listed as a 64-bit float, so a new
    /// member needs an arm of its own there.
    /// </summary>
    private enum SampleKind { U8, S16, S24, S32, F32, F64 }

    /// <summary>Writes <paramref name="clip"/> as a WAV file.</summary>
    public static void Write(Stream stream, AudioClip clip, WavEncoding encoding = WavEncoding.Pcm16)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(clip);
        var bytesPerSample = encoding == WavEncoding.Pcm16 ? 2 : 4;
        var data = clip.Data;
        var dataBytes = (long)data.Length * bytesPerSample;
        // The RIFF size field is 32 bits and counts header bytes as well as samples, hence the
        // margin of 64.
        if (dataBytes > uint.MaxValue - 64) throw new ArgumentException("The clip is too long for a WAV file.", nameof(clip));

        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36. 100 frames of 16-bit stereo
        // are 400 data bytes, so 436 is stored.
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], encoding == WavEncoding.Pcm16 ? FormatPcm : FormatFloat);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], clip.frequency);
        // Bytes per second: 44100 Hz stereo in 16 bits gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], clip.frequency * clip.channels * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)(clip.channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], (ushort)(bytesPerSample * 8));
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataBytes);
        stream.Write(header);

        // One buffer serves every block. It holds 4096 samples, not frames, and the last block
        // writes only the part it filled.
        var buffer = new byte[4096 * bytesPerSample];
        for (var start = 0; start < data.Length; start += 4096)
        {
            var count = Math.Min(4096, data.Length - start);
            for (var i = 0; i < count; i++)
            {
                if (encoding == WavEncoding.Pcm16)
                    BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(i * 2), AudioClip.ToInt16(data[start + i]));
                else
                    BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(i * 4), data[start + i]);
            }
            stream.Write(buffer, 0, count * bytesPerSample);
        }
        if ((dataBytes & 1) != 0) stream.WriteByte(0);
    }

    /// <summary>Writes <paramref name="clip"/> to <paramref name="path"/>.</summary>
    public static void Write(string path, AudioClip clip, WavEncoding encoding = WavEncoding.Pcm16)
    {
        // An existing file at this path is replaced.
        using var file = File.Create(path);
        Write(file, clip, encoding);
    }
}

/// <summary>Picks the decoder for a sound stream by its first bytes.</summary>
internal static class AudioDecoder
{
    public static AudioClip Decode(Stream stream, string name, string source)
    {
        var bytes = ReadAll(stream);
        if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8)) return WavFile.Read(bytes, name, source);
        if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8)) return OggFile.Read(bytes, name);
        // The length guards above let an empty file fall through to here, where it gets a message
        // of its own.
        if (bytes.Length == 0) throw new InvalidDataException("the file is empty.");
        throw new InvalidDataException("it is neither a WAV nor an OGG Vorbis file.");
    }

    private static byte[] ReadAll(Stream stream)
    {
        // Length is only available on a seekable stream. For others the check inside the loop
        // enforces the limit, overshooting by at most one buffer.
        if (stream.CanSeek && stream.Length - stream.Position > WavFile.MaxBytes)
            throw new InvalidDataException("the file is too large for a sound.");
        using var memory = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        // Read may return less than asked for before the end; only 0 means the stream is finished.
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            memory.Write(buffer, 0, read);
            if (memory.Length > WavFile.MaxBytes) throw new InvalidDataException("the file is too large for a sound.");
        }
        return memory.ToArray();
    }
}
