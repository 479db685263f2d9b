/*
 * Covers the way sound files become AudioClips: a round trip through WavFile, hand-built headers
 * with known sample values, damaged input and conversion to 16-bit. WavFile.Read is called
 * directly where exact decoding matters. AudioClip.Load is used where the handling of trouble
 * matters, since it answers unreadable input with a silent placeholder and a logged error instead
 * of an exception. LogCapture is created before the load so that it sees those messages.
 */
using Rampart.Engine.Audio;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Tests.Audio;

public class AudioClipLoadingTests
{
    [Theory]
    [InlineData(WavEncoding.Pcm16, 1, 0.5 / 32767)]
    [InlineData(WavEncoding.Pcm16, 2, 0.5 / 32767)]
    [InlineData(WavEncoding.Float32, 1, 0)]
    [InlineData(WavEncoding.Float32, 2, 0)]
    public void A_written_clip_reads_back_the_same(WavEncoding encoding, int channels, double tolerance)
    {
        // Eight interleaved values make 8 mono frames or 4 stereo ones; samples counts frames,
        // hence the division by channels below.
        var data = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.123f, -0.987f, 0.25f };
        var clip = new AudioClip("beep", data, channels, 22050);
        var stream = new MemoryStream();
        WavFile.Write(stream, clip, encoding);

        var back = AudioClip.Load(new MemoryStream(stream.ToArray()), "beep.wav");

        Assert.False(back.isPlaceholder);
        Assert.Equal(("beep", channels, 22050, data.Length / channels), (back.name, back.channels, back.frequency, back.samples));
        // 16-bit may be off by half a step. 0.5 is stored as 16384 and read back as 16384 / 32767,
        // which is exactly that far off, so the extra 1e-7 absorbs float rounding.
        for (var i = 0; i < data.Length; i++) Assert.True(Math.Abs(data[i] - back.Data[i]) <= tolerance + 1e-7, $"sample {i}: {data[i]} vs {back.Data[i]}");
    }

    /// <summary>
    /// The first argument of Wav.Build is the WAV format tag: 1 for integer PCM, 3 for float. Both
    /// integer extremes must reach full scale, so the halves scale differently: in 8-bit, 255 is
    /// 127 / 127 = 1, while 64 is -64 / 128 = -0.5.
    /// </summary>
    public static TheoryData<string, byte[], float[]> HandMadeFiles => new()
    {
        // 8-bit is unsigned: 128 is silence, 0 and 255 full scale.
        { "8-bit", Wav.Build(1, 1, 8000, 8, [128, 255, 0, 64]), [0f, 1f, -1f, -0.5f] },
        // 24-bit little-endian, sign in the top byte.
        { "24-bit", Wav.Build(1, 1, 8000, 24, [0xFF, 0xFF, 0x7F, 0x00, 0x00, 0xC0, 0xFF, 0xFF, 0xFF]), [1f, -0.5f, -1f / 8388608] },
        { "32-bit int", Wav.Build(1, 1, 8000, 32, [0x00, 0x00, 0x00, 0xC0, 0x00, 0x00, 0x00, 0x80]), [-0.5f, -1f] },
        { "64-bit float", Wav.Build(3, 1, 8000, 64, [.. BitConverter.GetBytes(0.25), .. BitConverter.GetBytes(-0.75)]), [0.25f, -0.75f] },
        { "float past full scale or NaN", Wav.Build(3, 1, 8000, 32, [.. BitConverter.GetBytes(3f), .. BitConverter.GetBytes(float.NaN)]), [1f, 0f] },
        { "extensible header", Wav.Build(1, 2, 8000, 16, [0xFF, 0x7F, 0x00, 0xC0], extensible: true), [1f, -0.5f] },
        // An odd-sized chunk before the format is padded to even length.
        { "odd chunk before fmt", Wav.Build(1, 1, 8000, 16, [0x00, 0xC0], extraChunk: [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0]), [-0.5f] },
    };

    [Theory]
    [MemberData(nameof(HandMadeFiles))]
    public void Hand_made_files_decode_to_known_values(string what, byte[] file, float[] expected)
    {
        var clip = WavFile.Read(file, what);
        Assert.Equal(expected.Length, clip.Data.Length);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], clip.Data[i], 6);
    }

    [Fact]
    public void A_cut_short_file_keeps_its_whole_frames_and_warns()
    {
        var log = new LogCapture();
        // The header claims 8 bytes of stereo 16-bit samples; only 6 arrived.
        var file = Wav.Build(1, 2, 8000, 16, [0x00, 0x40, 0x00, 0xC0, 0x00, 0x20], dataSize: 8);

        var clip = AudioClip.Load(new MemoryStream(file), "cut.wav");

        // A stereo 16-bit frame takes 4 bytes, so 6 bytes hold one whole frame and the 2 left over
        // are dropped.
        Assert.Equal(1, clip.samples);
        Assert.Single(log.Lines(LogLevel.Warning), l => l.Contains("cut.wav"));
    }

    /// <summary>
    /// Cutting at 36 keeps the 12-byte RIFF header and the 24-byte format chunk and removes the
    /// data chunk. The wrong block size claims 2 bytes where two 16-bit channels need 4.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", [] },
        { "text", "hello, not a sound"u8.ToArray() },
        { "RIFF but not WAVE", [.. "RIFF"u8, 4, 0, 0, 0, .. "AVI "u8] },
        { "no data chunk", Wav.Build(1, 1, 8000, 16, [])[..36] },
        { "three channels", Wav.Build(1, 3, 8000, 16, new byte[6]) },
        { "12-bit", Wav.Build(1, 1, 8000, 12, new byte[4], blockAlign: 2) },
        { "block size wrong", Wav.Build(1, 2, 8000, 16, new byte[8], blockAlign: 2) },
        { "sample rate zero", Wav.Build(1, 1, 0, 16, new byte[4]) },
        { "Vorbis header then junk", [.. "OggS"u8, .. new byte[200]] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_a_short_silent_clip_and_one_error_naming_it(string what, byte[] file)
    {
        var log = new LogCapture();
        using var folder = new TempFolder();
        // A real file is used because the error has to name the full path, while the clip's name
        // is the file name without its extension.
        var path = folder.File("bad sound.wav");
        File.WriteAllBytes(path, file);

        var clip = AudioClip.Load(path);

        Assert.True(clip.isPlaceholder, what);
        Assert.Equal("bad sound", clip.name);
        // Short but not zero, so a placeholder can still be played and then ends by itself.
        Assert.InRange(clip.length, 0.05f, 0.5f);
        Assert.All(clip.Data.ToArray(), s => Assert.Equal(0f, s));
        var error = Assert.Single(log.Lines(LogLevel.Error));
        Assert.Contains(path, error);
    }

    [Fact]
    public void A_missing_file_says_it_does_not_exist()
    {
        var log = new LogCapture();
        var clip = AudioClip.Load("/no/such/folder/arrow.ogg");

        Assert.True(clip.isPlaceholder);
        Assert.Equal("arrow", clip.name);
        var error = Assert.Single(log.Lines(LogLevel.Error));
        Assert.Contains("/no/such/folder/arrow.ogg", error);
        Assert.Contains("does not exist", error);
    }

    /// <summary>
    /// Unclamped, 1.5 would scale to about 49150 and wrap to a negative short. NaN becomes silence,
    /// and 0.5 * 32767 = 16383.5 rounds up to 16384.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 32767)]
    [InlineData(-1.5f, -32768)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.5f, 16384)]
    public void Pcm16_conversion_clamps_instead_of_wrapping(float sample, short expected)
    {
        var pcm = new AudioClip("x", [sample], 1, 8000).ToPcm16();
        Assert.Equal(expected, BitConverter.ToInt16(pcm));
    }
}
