using Rampart.Engine.Audio;

namespace Rampart.Engine.Tests.Audio;

public class SoundMeasureTests
{
    private static AudioClip Sine(double hz, double seconds, float level = 0.5f, int rate = 44100, double phase = 0)
    {
        var data = new float[(int)(seconds * rate)];
        for (var i = 0; i < data.Length; i++) data[i] = level * (float)Math.Sin(phase + 2 * Math.PI * hz * i / rate);
        return new AudioClip("sine", data, 1, rate);
    }

    [Theory]
    [InlineData(100, 20, 60)]     // the weight of a low thump is lost on a laptop
    [InlineData(300, 5, 8)]       // at the cutoff: two Butterworth stages take 3 dB each
    [InlineData(2000, 0, 0.1)]    // the body passes whole
    public void The_small_speaker_check_takes_the_low_end_away(double hz, double least, double most) =>
        Assert.InRange(SoundMeasure.SmallSpeakerLossDb(Sine(hz, 1)), least, most);

    [Fact]
    public void Loudness_band_shares_and_profiles_read_a_known_tone()
    {
        var tone = Sine(1000, 0.5, level: 0.5f);
        Assert.Equal(20 * Math.Log10(0.5 / Math.Sqrt(2)), SoundMeasure.LoudestDb(tone), 1);
        Assert.Equal(20 * Math.Log10(0.25 / Math.Sqrt(2)), SoundMeasure.LoudestDb(tone, gain: 0.5), 1);
        Assert.True(SoundMeasure.BandShare(tone, 600, 3000) > 0.99);
        Assert.True(SoundMeasure.BandShare(tone, 4000, 8000) < 0.001);
        var near = SoundMeasure.ProfileDistance(SoundMeasure.BandProfile(tone), SoundMeasure.BandProfile(Sine(1000, 0.5, level: 0.1f)));
        var apart = SoundMeasure.ProfileDistance(SoundMeasure.BandProfile(tone), SoundMeasure.BandProfile(Sine(1000 * Math.Pow(2, 3 / 12.0), 0.5)));
        Assert.True(near < 1, "loudness alone does not change the colour");
        Assert.True(apart > 6, $"three semitones up is another colour ({apart:0.0} dB)");
    }

    [Fact]
    public void The_loop_seam_tells_a_clean_wrap_from_a_jump()
    {
        Assert.InRange(SoundMeasure.LoopSeam(Sine(441, 1)), 0, 1);          // whole cycles: the wrap is one more step
        Assert.True(SoundMeasure.LoopSeam(Sine(441.25, 1)) > 1);            // a quarter cycle over: it wraps from the crest to zero
        Assert.True(SoundMeasure.EnvelopeDistance(Sine(441, 1), Sine(441, 1)) < 1e-9);
        Assert.True(SoundMeasure.EnvelopeDistance(Sine(441, 1), Sine(441, 0.3)) > 0.5);
    }
}
