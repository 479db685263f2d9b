/*
 * Checks the synthesizer and the recipe and note parsers by measuring what they produce. In the
 * first class a JSON recipe is parsed and rendered, and the samples are judged by sign changes for
 * pitch, by peaks for loudness and by SoundMeasure for the spectrum. The second class covers the
 * text side: bad recipes and notes must be refused with a message that names the place, and good
 * notes must give the right beats and MIDI numbers. Expected lengths come from arithmetic on the
 * recipe, so many recipes set a low round sample rate.
 */
using Rampart.Engine.Audio;

namespace Rampart.Engine.Tests.Audio;

public class SynthesizerTests
{
    private static AudioClip Effect(string json) => Synthesizer.RenderEffect(SoundRecipe.Parse(json), "fx");
    private static AudioClip Music(string json) => Synthesizer.RenderMusic(MusicRecipe.Parse(json), "song");

    /// <summary>Sign changes per second: twice the frequency of a periodic wave.</summary>
    private static double Crossings(ReadOnlySpan<float> mono, int rate, int from, int to)
    {
        var count = 0;
        // Starts one past the first sample because each is compared with the one before it. Zero
        // counts as positive, so silence gives no crossings.
        for (var i = from + 1; i < to; i++)
            if ((mono[i - 1] < 0) != (mono[i] < 0)) count++;
        // Scales the count to one second: a 441 Hz sine changes sign about 441 times in half a
        // second, which gives 882.
        return count * (double)rate / (to - from);
    }

    private static float Peak(ReadOnlySpan<float> samples, int from = 0, int to = int.MaxValue)
    {
        var peak = 0f;
        // The end is clamped to the samples there are. A start past the end gives 0, so a check
        // for silence means something only when its range lies inside the clip.
        for (var i = from; i < Math.Min(to, samples.Length); i++) peak = Math.Max(peak, Math.Abs(samples[i]));
        return peak;
    }

    private const string Explosion = """
        { "wave": "noise", "seed": 7, "volume": 0.7,
          "envelope": { "attack": 0.01, "sustain": 0.1, "release": 0.2 },
          "pitch": { "start": 800, "slide": -3 },
          "lowPass": { "cutoff": 3000, "sweep": -2, "resonance": 0.3 },
          "highPass": { "cutoff": 60 } }
        """;

    [Theory]
    [InlineData(Explosion)]
    [InlineData("""{ "wave": "square", "duty": 0.3, "dutySweep": 0.5, "envelope": { "sustain": 0.2, "release": 0.1 }, "vibrato": { "depth": 1, "speed": 6 }, "jump": { "at": 0.1, "semitones": 7 }, "repeat": 0.15 }""")]
    public void The_same_recipe_gives_the_same_samples(string json)
    {
        var a = Effect(json);
        var b = Effect(json);
        Assert.True(a.Data.SequenceEqual(b.Data));
        // Guards the equality above, which two silent clips would also pass.
        Assert.True(Peak(a.Data) > 0.05f, "the recipe should make a sound");
    }

    [Fact]
    public void Different_seeds_give_different_noise()
    {
        var a = Effect(Explosion);
        // The seed is swapped as text, so the spacing in the Explosion constant must match this
        // pattern.
        var b = Effect(Explosion.Replace("\"seed\": 7", "\"seed\": 8"));
        Assert.Equal(a.samples, b.samples);
        Assert.False(a.Data.SequenceEqual(b.Data));
    }

    [Theory]
    [InlineData(0.0, 0.0, 0.3, 0.0, 44100)]
    [InlineData(0.01, 0.05, 0.1, 0.2, 44100)]
    [InlineData(0.1, 0.0, 0.0, 0.15, 22050)]
    [InlineData(0.0, 0.0, 0.0, 0.001, 8000)]
    public void An_effect_lasts_attack_decay_sustain_and_release(double attack, double decay, double sustain, double release, int rate)
    {
        var clip = Effect($$"""{ "sampleRate": {{rate}}, "envelope": { "attack": {{attack}}, "decay": {{decay}}, "sustain": {{sustain}}, "release": {{release}} } }""");
        // The second case adds up to 0.36 s, which is 15876 samples at 44100 Hz; the last is only
        // 8 samples. Rounding takes up the small error of adding decimal fractions.
        Assert.Equal((int)Math.Round((attack + decay + sustain + release) * rate), clip.samples);
        Assert.Equal(1, clip.channels);
        Assert.Equal(rate, clip.frequency);
    }

    [Fact]
    public void An_explicit_length_wins_over_the_envelope()
    {
        // Half a second at 10000 Hz is 5000 samples, while the sustain takes only 1000. The
        // silence check starts at 1100 to leave room for the end of the envelope.
        var clip = Effect("""{ "sampleRate": 10000, "length": 0.5, "envelope": { "sustain": 0.1 } }""");
        Assert.Equal(5000, clip.samples);
        Assert.True(Peak(clip.Data, 1100) < 0.01f, "silent after the envelope");
    }

    [Fact]
    public void A_length_shorter_than_the_envelope_cuts_it_without_a_click()
    {
        // The 0.2 s length cuts into a sustain of 1 s, where the square wave is at full strength.
        // Ending there at once would click, so the last sample must be exactly zero and the last
        // ten already faint, while the sound before them is still loud.
        var clip = Effect("""{ "wave": "square", "sampleRate": 10000, "length": 0.2, "envelope": { "sustain": 1 } }""");
        Assert.Equal(2000, clip.samples);
        Assert.True(Peak(clip.Data, 1000, 1900) > 0.4f);
        Assert.Equal(0f, clip.Data[^1]);
        Assert.True(Peak(clip.Data, 1990) < 0.1f);
    }

    [Fact]
    public void An_uneven_square_wave_loses_its_offset()
    {
        // A wave that is high for a tenth of its cycle and low for the rest averages 0.1 - 0.9 =
        // -0.8 of its height, so without correction the mean would be far outside the range below.
        var clip = Effect("""{ "wave": "square", "duty": 0.1, "sampleRate": 10000, "pitch": { "start": 200 }, "envelope": { "sustain": 1 } }""");
        double sum = 0;
        // Only the second half is measured, which leaves the correction time to settle. At 200 Hz
        // a cycle is 50 samples, so these 5000 hold 100 whole cycles and add no remainder of their
        // own.
        for (var i = 5000; i < 10000; i++) sum += clip.Data[i];
        Assert.InRange(sum / 5000, -0.01, 0.01);
        Assert.True(Peak(clip.Data, 5000) > 0.4f);
    }

    [Fact]
    public void The_envelope_shapes_the_loudness()
    {
        // Attack 0.1 s, decay 0.1 s to half, hold 0.1 s, release 0.1 s.
        var clip = Effect("""{ "wave": "square", "sampleRate": 10000, "volume": 0.5, "pitch": { "start": 500 }, "envelope": { "attack": 0.1, "decay": 0.1, "sustainLevel": 0.5, "sustain": 0.1, "release": 0.1 } }""");
        // At 10000 Hz each stage is 1000 samples. The first 100 reach a tenth of the 0.5 volume,
        // 0.05; samples 900 to 1100 span the top at 0.5; the hold is 0.5 x 0.5 = 0.25; and the
        // last 100 are the end of the fall from 0.25 to nothing.
        var d = clip.Data;
        Assert.InRange(Peak(d, 0, 100), 0, 0.05f);        // just begun
        Assert.InRange(Peak(d, 900, 1100), 0.45f, 0.55f); // top of the attack
        Assert.InRange(Peak(d, 2200, 2800), 0.22f, 0.28f); // held at half
        Assert.InRange(Peak(d, 3900, 4000), 0, 0.03f);     // released
    }

    [Theory]
    [InlineData("sine", 441)]
    [InlineData("triangle", 300)]
    [InlineData("saw", 250)]
    [InlineData("square", 1000)]
    public void Waves_sound_at_the_asked_frequency(string wave, double frequency)
    {
        var clip = Effect($$"""{ "wave": "{{wave}}", "pitch": { "start": {{frequency}} }, "envelope": { "sustain": 0.5 } }""");
        // A periodic wave crosses zero twice a cycle, so 441 Hz should give 882 crossings a
        // second, with 3 percent allowed for the wave's cut ends and its sampling.
        Assert.InRange(Crossings(clip.Data, clip.frequency, 0, clip.samples), 2 * frequency * 0.97, 2 * frequency * 1.03);
    }

    [Fact]
    public void Slide_jump_and_repeat_move_the_pitch()
    {
        var rising = Effect("""{ "wave": "sine", "pitch": { "start": 200, "slide": 2 }, "envelope": { "sustain": 1 } }""");
        // Both recipes here leave the sample rate at its default, so this one value serves to
        // slice both clips.
        var r = rising.frequency;
        // The slide is in octaves per second: after a tenth of a second the pitch is 200 x 2^0.2,
        // about 230 Hz, so this slice averages a little above 200.
        Assert.InRange(Crossings(rising.Data, r, 0, r / 10), 2 * 200 * 0.9, 2 * 200 * 1.3);
        // Over the last tenth the pitch climbs from about 696 Hz to 800, which lies within 640 to
        // 800.
        Assert.InRange(Crossings(rising.Data, r, r * 9 / 10, r), 2 * 800 * 0.8, 2 * 800 * 1.0); // two octaves up after a second

        var jump = Effect("""{ "wave": "sine", "pitch": { "start": 300 }, "jump": { "at": 0.25, "semitones": 12 }, "repeat": 0.5, "envelope": { "sustain": 1 } }""");
        // Before the jump, 300 Hz gives 600 crossings a second. Twelve semitones double that to
        // 1200 in the second quarter, and the repeat at 0.5 s brings it back to 600 in the third;
        // each range allows 5 percent.
        Assert.InRange(Crossings(jump.Data, r, 0, r / 4), 570, 630);
        Assert.InRange(Crossings(jump.Data, r, r / 4, r / 2), 1140, 1260);
        Assert.InRange(Crossings(jump.Data, r, r / 2, r * 3 / 4), 570, 630);      // repeat starts over
    }

    [Fact]
    public void The_low_pass_filter_takes_the_top_off_noise()
    {
        const string noise = """{ "wave": "noise", "pitch": { "start": 5000 }, "envelope": { "sustain": 0.5 } }""";
        var open = Effect(noise);
        // The filter is put in by replacing text before the envelope key, so the three recipes
        // differ only in their filter.
        var filtered = Effect(noise.Replace("\"envelope\"", "\"lowPass\": { \"cutoff\": 300 }, \"envelope\""));
        var high = Effect(noise.Replace("\"envelope\"", "\"highPass\": { \"cutoff\": 8000 }, \"envelope\""));
        var rate = open.frequency;
        // Noise has no pitch, but its crossing rate rises with its high content: taking away the
        // top must lower it to under a quarter, and taking away the bottom must raise it.
        var openRate = Crossings(open.Data, rate, 0, open.samples);
        Assert.True(Crossings(filtered.Data, rate, 0, open.samples) < openRate / 4);
        Assert.True(Crossings(high.Data, rate, 0, open.samples) > openRate);
    }

    [Theory]
    [InlineData(500, 1.0)]
    [InlineData(2000, 0.5)]
    [InlineData(6000, 1.5)]
    public void The_band_pass_filter_keeps_noise_around_its_centre(double centre, double width)
    {
        var json = $$"""{ "wave": "noise", "pitch": { "start": 5000 }, "bandPass": { "center": {{centre}}, "width": {{width}} }, "envelope": { "sustain": 0.5 } }""";
        var clip = Effect(json);
        var spectrum = SoundMeasure.PowerSpectrum(clip);
        // The width is in octaves, and the edges lie one full width to either side. A centre of
        // 500 with width 1 gives 250 to 1000 Hz, and 6000 with width 1.5 gives about 2121 to 16971
        // Hz.
        var low = centre / Math.Pow(2, width);
        var high = centre * Math.Pow(2, width);
        // Within a band twice as wide as its -3 dB width sits most of the energy (white noise has most of it up high).
        Assert.True(SoundMeasure.BandShare(spectrum, clip.frequency, low, high) > 0.6);
    }

    [Fact]
    public void Fm_brightens_a_sine_and_its_decay_mellows_it_after_the_attack()
    {
        const string plain = """{ "wave": "sine", "pitch": { "start": 440 }, "envelope": { "sustain": 1.0 } }""";
        var sine = Effect(plain);
        var held = Effect(plain.Replace("\"envelope\"", "\"fm\": { \"ratio\": 2, \"index\": 4 }, \"envelope\""));
        var fading = Effect(plain.Replace("\"envelope\"", "\"fm\": { \"ratio\": 2, \"index\": 4, \"decay\": 0.05 }, \"envelope\""));
        // The 700 Hz floor lies above the 440 Hz pitch, so the share counts only what FM adds.
        // Each measure takes a slice, because the fading sound changes over time.
        double Above(AudioClip c, double from, double seconds) =>
            SoundMeasure.BandShare(SoundMeasure.Slice(c, from, seconds), 700, 20000);
        // Starts at 0.2 s to stay clear of the onset, whose sudden change would spread energy over
        // the spectrum.
        Assert.True(Above(sine, 0.2, 0.5) < 0.01, "a plain sine has nothing above its pitch");
        Assert.True(Above(held, 0.2, 0.5) > 0.3, "FM adds partials above the pitch");
        Assert.True(Above(fading, 0, 0.05) > 0.2, "the attack is bright");
        // At 0.6 s twelve decay times of 0.05 s have gone by, so what is left should be nearly the
        // plain sine.
        Assert.True(Above(fading, 0.6, 0.3) < 0.02, "and mellows as the depth decays to nothing");
        // Rendering the same FM recipe again must give identical samples.
        Assert.True(Effect(plain.Replace("\"envelope\"", "\"fm\": { \"ratio\": 2, \"index\": 4 }, \"envelope\"")).Data.SequenceEqual(held.Data));
    }

    /// <summary>
    /// In the first case a quarter, an eighth and a quarter rest make 2.5 beats, which at 120 beats
    /// a minute is 1.25 s or 10000 samples. In the fourth, the two bare A4 notes take over the e3
    /// before them, a third of a beat each, so one pass is 3 beats and three passes are 9.
    /// </summary>
    [Theory]
    [InlineData(120, "C4 q, E4 e, r q", 1, 2.5)]
    [InlineData(90, "C4 w, r h, G3 h.", 1, 9)]
    [InlineData(60, "[C4 e, G4 e]x4, r q", 1, 5)]
    [InlineData(100, "C4+E4+G4 h, A4 e3, A4, A4", 3, 9)]
    [InlineData(150, "C4 1.5, D4 0.25, r 0.25", 2, 4)]
    public void Music_lasts_its_beats_at_its_tempo(double tempo, string notes, int repeat, double beats)
    {
        var clip = Music($$"""
            { "tempo": {{tempo}}, "sampleRate": 8000,
              "instruments": { "lead": { "wave": "triangle", "envelope": { "attack": 0.01, "release": 0.3 } } },
              "tracks": [ { "instrument": "lead", "repeat": {{repeat}}, "notes": "{{notes}}" } ] }
            """);
        Assert.Equal(2, clip.channels);
        // The length counts samples per channel, and the 0.3 s release adds nothing to it: the
        // clip must be exactly its beats long to loop in time.
        Assert.Equal((int)Math.Round(beats * 60 / tempo * 8000), clip.samples);
    }

    [Fact]
    public void The_longest_track_sets_the_length_and_a_non_looping_piece_rings_out()
    {
        const string song = """
            { "tempo": 120, "sampleRate": 8000, "loop": true,
              "instruments": { "bell": { "wave": "sine", "envelope": { "release": 0.5 } } },
              "tracks": [ { "instrument": "bell", "notes": "C5 h" }, { "instrument": "bell", "notes": "E4 w" } ] }
            """;
        // The whole note is 4 beats, 2 s at this tempo, so 16000 samples; the other track's half
        // note ends at 8000 and does not shorten it.
        Assert.Equal(16000, Music(song).samples);
        var ringing = Music(song.Replace("\"loop\": true", "\"loop\": false"));
        // Without the loop, the 0.5 s release may add up to 4000 samples. The range asks for most
        // of that tail and allows one sample for rounding.
        Assert.InRange(ringing.samples, 16000 + 3000, 16000 + 4001);
    }

    [Fact]
    public void Pan_places_a_track_between_the_speakers()
    {
        var clip = Music("""
            { "sampleRate": 8000,
              "instruments": { "a": { "wave": "square", "envelope": { "release": 0.01 } } },
              "tracks": [ { "instrument": "a", "pan": -1, "notes": "A4 q" } ] }
            """);
        float left = 0, right = 0;
        // Stereo data is interleaved, left then right, so the loop takes two values at a time.
        for (var i = 0; i < clip.Data.Length; i += 2) { left = Math.Max(left, Math.Abs(clip.Data[i])); right = Math.Max(right, Math.Abs(clip.Data[i + 1])); }
        Assert.True(left > 0.1f);
        // The bound is tiny but not zero, which leaves room for rounding in the pan gain.
        Assert.True(right < 1e-6f);
    }

    [Fact]
    public void Loud_mixes_stay_inside_full_scale()
    {
        // Three volumes of 4 multiply to 64, on top of a six-note chord played against a second
        // track, so the raw mix is far beyond full scale. The lower bound below shows that it was
        // held down and not silenced.
        var clip = Music("""
            { "volume": 4, "sampleRate": 8000,
              "instruments": { "saw": { "wave": "saw", "volume": 4, "envelope": { "release": 0.2 } } },
              "tracks": [
                { "instrument": "saw", "volume": 4, "notes": "C3+E3+G3+C4+E4+G4 w" },
                { "instrument": "saw", "volume": 4, "notes": "C2 q, C2 q, C2 q, C2 q" } ] }
            """);
        Assert.InRange(Peak(clip.Data), 0.5f, Synthesizer.LimiterThreshold);
        Assert.All(clip.Data.ToArray(), s => Assert.False(float.IsNaN(s)));
    }

    [Fact]
    public void The_limiter_leaves_quiet_sound_alone_and_recovers_after_a_peak()
    {
        var quiet = new float[] { 0.1f, -0.5f, 0.89f, -0.9f, 0.3f };
        // Limit works in place, so it gets a copy and the untouched array serves as the expected
        // result.
        var copy = quiet.ToArray();
        Synthesizer.Limit(copy, 1, 8000);
        // The loudest sample, -0.9, must come through unchanged, so lowering the threshold below
        // 0.9 would break this.
        Assert.Equal(quiet, copy);

        var burst = new float[8000];
        burst[100] = 3f;
        for (var i = 101; i < burst.Length; i++) burst[i] = 0.5f;
        Synthesizer.Limit(burst, 1, 8000);
        // The peak of 3 is brought down to exactly the threshold. The gain needed for that is
        // still in force for the next sample, which comes out below its 0.5, and has recovered by
        // the end of the clip almost a second later.
        Assert.Equal(Synthesizer.LimiterThreshold, burst[100], 5);
        Assert.True(burst[101] < 0.5f, "gain is still down just after the peak");
        Assert.Equal(0.5f, burst[^1], 3);                 // and back up later

        var infinite = new[] { float.PositiveInfinity, float.NaN, 0.2f };
        Synthesizer.Limit(infinite, 1, 8000);
        // Infinity and NaN become silence, and the 0.2 after them keeps its level, so they must
        // not drive the gain either.
        Assert.Equal([0f, 0f, 0.2f], infinite);
    }

    [Fact]
    public void A_looping_piece_carries_its_last_notes_into_its_start()
    {
        // The loop key is left out, so this also relies on a piece looping by default.
        var clip = Music("""
            { "sampleRate": 8000,
              "instruments": { "pad": { "wave": "sine", "envelope": { "release": 0.2 } } },
              "tracks": [ { "instrument": "pad", "notes": "r q, A4 q" } ] }
            """);
        // The first beat is a rest, but the second beat's release sounds there when the clip loops.
        Assert.True(Peak(clip.Data, 0, 200) > 0.05f);
        // Indexes count both channels. The 0.2 s release is 1600 samples a channel, or 3200
        // values, so a range from 4000 begins after the carried tail has ended and while the first
        // beat is still at rest.
        Assert.True(Peak(clip.Data, 4000, 7000) < 1e-3f);
    }
}

/// <summary>
/// Covers recipes and note text that must be refused, and the reading of good notes. The messages
/// are checked for a path or word that leads the recipe's writer to the mistake, such as
/// envelope.attack or tracks[0].pan, so a change of wording must keep those.
/// </summary>
public class SoundRecipeParsingTests
{
    /// <summary>
    /// The cases cover unknown names, values out of range, bounds in the wrong order, an envelope
    /// with no length, a section set to null, broken JSON and the bare word null. The misspelt
    /// volum must be an error, because skipping it would leave the default volume with no hint why.
    /// </summary>
    [Theory]
    [InlineData("""{ "wave": "flute" }""", "wave")]
    [InlineData("""{ "volum": 0.5 }""", "volum")]
    [InlineData("""{ "envelope": { "attack": -1 } }""", "envelope.attack")]
    [InlineData("""{ "envelope": { "sustain": 0 } }""", "no length")]
    [InlineData("""{ "length": 3600 }""", "length")]
    [InlineData("""{ "sampleRate": 100 }""", "sampleRate")]
    [InlineData("""{ "pitch": { "min": 500, "max": 100 } }""", "pitch.min")]
    [InlineData("""{ "envelope": null }""", "envelope")]
    [InlineData("""{ "lowPass": { "resonance": 2 } }""", "lowPass.resonance")]
    [InlineData("""{ "bandPass": { "width": 0 } }""", "bandPass.width")]
    [InlineData("""{ "fm": { "ratio": 100 } }""", "fm.ratio")]
    [InlineData("""{ "wave": "sine", """, "JSON")]
    [InlineData("null", "null")]
    public void A_bad_effect_recipe_is_refused_with_what_is_wrong(string json, string mention)
    {
        // Assert.Throws accepts only this exact type, so an exception from the JSON reader has to
        // be turned into a SoundRecipeException.
        var e = Assert.Throws<SoundRecipeException>(() => SoundRecipe.Parse(json));
        Assert.Contains(mention, e.Message);
    }

    /// <summary>
    /// Faults inside a list or a named instrument are reported with their index or name, and an
    /// instrument that a track asks for but nobody defined is named in the message.
    /// </summary>
    [Theory]
    [InlineData("""{ "tracks": [] }""", "no tracks")]
    [InlineData("""{ "instruments": {}, "tracks": [ { "instrument": "piano", "notes": "C4" } ] }""", "piano")]
    [InlineData("""{ "instruments": { "a": {} }, "tracks": [ { "instrument": "a", "notes": "C4", "pan": 3 } ] }""", "tracks[0].pan")]
    [InlineData("""{ "sampleRate": 96000, "instruments": { "a": {} }, "tracks": [ { "instrument": "a", "notes": "C4" } ] }""", "sampleRate")]
    [InlineData("""{ "tempo": 0, "instruments": { "a": {} }, "tracks": [ { "instrument": "a", "notes": "C4" } ] }""", "tempo")]
    [InlineData("""{ "instruments": { "a": { "wave": "sine", "envelope": { "release": -2 } } }, "tracks": [ { "instrument": "a", "notes": "C4" } ] }""", "instruments.a.envelope.release")]
    public void A_bad_music_recipe_is_refused_with_what_is_wrong(string json, string mention)
    {
        var e = Assert.Throws<SoundRecipeException>(() => MusicRecipe.Parse(json));
        Assert.Contains(mention, e.Message);
    }

    /// <summary>
    /// In the first case a whole note at 10 beats a minute lasts 24 s, and 256 repeats make 6144 s,
    /// so a few words of recipe would ask for over an hour and a half of samples. The second shows
    /// that the message picks out the faulty track, not the first one.
    /// </summary>
    [Theory]
    [InlineData("""{ "tempo": 10, "instruments": { "a": {} }, "tracks": [ { "instrument": "a", "notes": "C4 w", "repeat": 256 } ] }""", "lasts")]
    [InlineData("""{ "instruments": { "a": {} }, "tracks": [ { "instrument": "a", "notes": "r q" }, { "instrument": "a", "notes": "C4 z" } ] }""", "tracks[1].notes")]
    [InlineData("""{ "instruments": { "a": {} }, "tracks": [ { "instrument": "a", "notes": "" } ] }""", "no notes")]
    public void Music_that_cannot_be_rendered_says_why(string json, string mention)
    {
        var e = Assert.Throws<SoundRecipeException>(() => Synthesizer.RenderMusic(MusicRecipe.Parse(json), "song"));
        Assert.Contains(mention, e.Message);
    }

    /// <summary>
    /// Without a length, E4 takes over the quarter before it. The nested group is 0.5 + 2 x 0.25 =
    /// 1 beat, played three times. In the last case the lengths from t to w add up to 6.875 beats,
    /// and the triplet quarter adds two thirds. C-1 and G9 are the two ends of the MIDI range, 0
    /// and 127.
    /// </summary>
    [Theory]
    [InlineData("C4 q, E4", 2, new[] { 60, 64 })]
    [InlineData("A4 e, Bb3 e, F#5 s", 1.25, new[] { 69, 58, 78 })]
    [InlineData("c-1 q, G9 q", 2, new[] { 0, 127 })]
    [InlineData("  r h ,\n C4 q. ", 3.5, new[] { 60 })]
    [InlineData("[C4 e, [D4 s]x2]x3", 3, new[] { 60, 62, 62, 60, 62, 62, 60, 62, 62 })]
    [InlineData("C4 t, C4 s, C4 e, C4 h, C4 w, C4 q3", 6.875 + 2.0 / 3, new[] { 60, 60, 60, 60, 60, 60 })]
    public void Notes_read_as_written(string text, double beats, int[] midi)
    {
        var notes = NoteSequence.Parse(text);
        Assert.Equal(beats, NoteSequence.LengthInBeats(notes), 9);
        // Rests take up beats but have no pitch, so they are left out of the list; chords would
        // add all of their pitches.
        Assert.Equal(midi, notes.Where(n => !n.IsRest).SelectMany(n => n.MidiNotes));
        // Notes follow one another without gap or overlap. Nine decimals allow for the rounding
        // that thirds of a beat bring.
        for (var i = 1; i < notes.Count; i++) Assert.Equal(notes[i - 1].StartBeat + notes[i - 1].Beats, notes[i].StartBeat, 9);
    }

    [Fact]
    public void A_chord_is_one_note_of_several_pitches()
    {
        var note = Assert.Single(NoteSequence.Parse("C4+E4+G4 h"));
        // The chord lasts 2 beats in all, not 2 for each of its pitches.
        Assert.Equal([60, 64, 67], note.MidiNotes);
        Assert.Equal(2, note.Beats);
    }

    /// <summary>
    /// Positions count from 1. A missing comma is reported at the next note, an unclosed group at
    /// its opening bracket, and a pitch out of range at the start of its name. In the long chord
    /// each pitch with its plus sign takes three characters, so the seventeenth, the first one too
    /// many, begins at 16 x 3 + 1 = 49.
    /// </summary>
    [Theory]
    [InlineData("H4 q", 1)]
    [InlineData("C q", 1)]
    [InlineData("C4 z", 4)]
    [InlineData("C4 q E4 q", 6)]
    [InlineData("[C4 q", 1)]
    [InlineData("C4 q]", 5)]
    [InlineData("[C4 q]x0", 8)]
    [InlineData("C4 0", 4)]
    [InlineData("G10 q", 1)]
    [InlineData("C1+C2+C3+C4+C5+C6+C7+C8+D1+D2+D3+D4+D5+D6+D7+D8+E1 q", 49)]
    public void Bad_notes_say_where(string text, int position)
    {
        var e = Assert.Throws<SoundRecipeException>(() => NoteSequence.Parse(text));
        // The colon closes the number, so that position 4 can't be matched by a message about 49.
        Assert.Contains($"character {position}:", e.Message);
    }

    [Fact]
    public void Frequencies_follow_equal_temperament_from_A4()
    {
        // MIDI note 69 is A4. Twelve semitones up doubles it to 880, and note 60, nine down, is
        // 440 x 2^(-9/12), about 261.6256 Hz.
        Assert.Equal(440, Note.Frequency(69), 9);
        Assert.Equal(880, Note.Frequency(81), 9);
        Assert.Equal(261.6256, Note.Frequency(60), 3);
    }
}
