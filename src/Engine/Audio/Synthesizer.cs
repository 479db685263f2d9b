namespace Rampart.Engine.Audio;

/// <summary>
/// Renders sound recipes and music to clips. Rendering is deterministic: the same recipe gives the
/// same samples on every run, noise included (it comes from a generator seeded by the recipe).
/// </summary>
public static class Synthesizer
{
    /// <summary>The soft limiter keeps peaks at or under this level.</summary>
    public const float LimiterThreshold = 0.9f;
    private const double LimiterRelease = 0.08;

    /// <summary>Renders a sound effect to a mono clip.</summary>
    public static AudioClip RenderEffect(SoundRecipe recipe, string name)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        recipe.Validate();
        var rate = recipe.SampleRate;
        var frames = (int)Math.Round(recipe.Duration * rate);
        var env = recipe.Envelope;
        var gate = env.Attack + env.Decay + env.Sustain;
        var buffer = new float[frames];
        var voice = new ToneVoice(recipe, recipe.Pitch.Start, rate, new SplitMix(recipe.Seed));
        voice.Render(buffer, 0, frames, gate, recipe.Volume);
        RemoveOffset(buffer, 1, rate);
        if (recipe.Duration < gate + env.Release) FadeOut(buffer, (int)(0.005 * rate));
        Limit(buffer, 1, rate);
        return new AudioClip(name, buffer, 1, rate);
    }

    /// <summary>Renders a piece of music to a stereo clip lasting exactly its longest track (when it loops).</summary>
    public static AudioClip RenderMusic(MusicRecipe recipe, string name)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        recipe.Validate();
        var rate = recipe.SampleRate;
        var secondsPerBeat = 60.0 / recipe.Tempo;

        var tracks = new List<(Track Track, List<Note> Notes, double Beats)>();
        foreach (var track in recipe.Tracks)
        {
            List<Note> notes;
            try { notes = NoteSequence.Parse(track.Notes ?? ""); }
            catch (SoundRecipeException e) { throw new SoundRecipeException($"tracks[{tracks.Count}].{e.Message}", e); }
            var beats = NoteSequence.LengthInBeats(notes);
            tracks.Add((track, notes, beats * track.Repeat));
        }
        var totalBeats = tracks.Max(t => t.Beats);
        var length = totalBeats * secondsPerBeat;
        if (!(length > 0)) throw new SoundRecipeException("the music has no notes.");
        if (length > MusicRecipe.MaxLength) throw new SoundRecipeException($"the music lasts {length:0.#} s; at most {MusicRecipe.MaxLength} s.");

        var frames = (int)Math.Round(length * rate);
        var longestRelease = recipe.Instruments.Values.Select(i => i.Envelope.Release).DefaultIfEmpty(0).Max();
        var tailFrames = (int)Math.Ceiling(longestRelease * rate) + 1;
        var mix = new float[(frames + tailFrames) * 2];
        var scratch = new float[frames + tailFrames];

        for (var t = 0; t < tracks.Count; t++)
        {
            var (track, notes, beats) = tracks[t];
            var instrument = recipe.Instruments[track.Instrument];
            var angle = (track.Pan + 1) * Math.PI / 4; // equal-power pan
            var left = (float)(Math.Cos(angle) * track.Volume * recipe.Volume * Math.Sqrt(2));
            var right = (float)(Math.Sin(angle) * track.Volume * recipe.Volume * Math.Sqrt(2));
            Array.Clear(scratch);
            var sequenceBeats = beats / track.Repeat;
            var noteIndex = 0UL;
            for (var r = 0; r < track.Repeat; r++)
            {
                foreach (var note in notes)
                {
                    noteIndex++;
                    if (note.IsRest) continue;
                    var start = (int)Math.Round((note.StartBeat + r * sequenceBeats) * secondsPerBeat * rate);
                    var gate = note.Beats * secondsPerBeat;
                    var count = Math.Min((int)Math.Ceiling((gate + instrument.Envelope.Release) * rate), scratch.Length - start);
                    foreach (var midi in note.MidiNotes)
                    {
                        var seed = recipe.Seed ^ ((ulong)(t + 1) * 0x9E3779B97F4A7C15UL) ^ (noteIndex * 0xBF58476D1CE4E5B9UL);
                        var voice = new ToneVoice(instrument, Note.Frequency(Math.Clamp(midi + track.Transpose, 0, 127)), rate, new SplitMix(seed));
                        voice.Render(scratch, start, count, gate, instrument.Volume, add: true);
                    }
                }
            }
            for (var i = 0; i < scratch.Length; i++)
            {
                mix[2 * i] += scratch[i] * left;
                mix[2 * i + 1] += scratch[i] * right;
            }
        }

        float[] output;
        if (recipe.Loop)
        {
            // What rings past the end is heard again at the start when the clip loops round.
            output = new float[frames * 2];
            Array.Copy(mix, output, output.Length);
            for (var i = frames * 2; i < mix.Length; i++) output[i % output.Length] += mix[i];
        }
        else
        {
            var used = LastSound(mix, frames * 2);
            output = mix.AsSpan(0, used).ToArray();
        }
        RemoveOffset(output, 2, rate);
        Limit(output, 2, rate);
        return new AudioClip(name, output, 2, rate);
    }

    /// <summary>
    /// Takes out any constant offset (an uneven square wave has one) with a 5 Hz high-pass, so the
    /// limiter's headroom goes to what is heard and a sound does not start or end on a step.
    /// </summary>
    internal static void RemoveOffset(Span<float> samples, int channels, int sampleRate)
    {
        var r = 1 - 2 * Math.PI * 5 / sampleRate;
        for (var c = 0; c < channels; c++)
        {
            double previousIn = 0, previousOut = 0;
            for (var i = c; i < samples.Length; i += channels)
            {
                var x = samples[i];
                var y = x - previousIn + r * previousOut;
                previousIn = x;
                previousOut = y;
                samples[i] = (float)y;
            }
        }
    }

    /// <summary>A sound cut short by its length would end in a click; its last few milliseconds fade instead.</summary>
    private static void FadeOut(float[] mono, int count)
    {
        count = Math.Min(count, mono.Length);
        for (var i = 0; i < count; i++) mono[mono.Length - 1 - i] *= (float)i / count;
    }

    /// <summary>Keeps the clip up to its last audible frame, past the end of the notes.</summary>
    private static int LastSound(float[] mix, int minimum)
    {
        var last = mix.Length;
        while (last > minimum && MathF.Abs(mix[last - 1]) < 1e-5f) last--;
        return last + (last & 1);
    }

    /// <summary>
    /// Soft limiter: follows the peak level (instant attack, smooth release) and turns the gain down so
    /// no sample goes past <see cref="LimiterThreshold"/>. Quieter sounds pass unchanged. Channels are
    /// linked so the stereo image holds.
    /// </summary>
    public static void Limit(Span<float> samples, int channels, int sampleRate)
    {
        var release = Math.Exp(-1.0 / (LimiterRelease * sampleRate));
        double peak = 0;
        for (var i = 0; i + channels <= samples.Length; i += channels)
        {
            double level = 0;
            for (var c = 0; c < channels; c++)
            {
                var v = samples[i + c];
                if (float.IsNaN(v) || float.IsInfinity(v)) samples[i + c] = v = 0;
                level = Math.Max(level, Math.Abs(v));
            }
            peak = Math.Max(level, peak * release);
            if (peak <= LimiterThreshold) continue;
            var gain = LimiterThreshold / peak;
            for (var c = 0; c < channels; c++)
                samples[i + c] = (float)Math.Clamp(samples[i + c] * gain, -LimiterThreshold, LimiterThreshold);
        }
    }
}

/// <summary>SplitMix64: a small, fast, seedable generator whose sequence never changes between runs or versions.</summary>
internal struct SplitMix(ulong seed)
{
    private ulong _state = seed;

    public ulong Next()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextSigned() => (Next() >> 11) * (2.0 / (1UL << 53)) - 1.0;
}

/// <summary>One tone from start to the end of its release: oscillator, filters and envelope.</summary>
internal struct ToneVoice
{
    private readonly Tone _tone;
    private readonly double _baseFrequency;
    private readonly int _rate;
    private SplitMix _random;
    private double _phase;
    private int _noiseStep;
    private double _noise;
    // Low-pass state (trapezoidal state-variable filter) and high-pass state (one-pole).
    private double _lp1, _lp2, _hp, _bp1, _bp2;
    private double _fmPhase;
    private const int ControlInterval = 16;

    public ToneVoice(Tone tone, double frequency, int rate, SplitMix random)
    {
        _tone = tone;
        _baseFrequency = frequency;
        _rate = rate;
        _random = random;
        _noise = _random.NextSigned();
    }

    /// <summary>
    /// Writes (or adds) <paramref name="count"/> samples at <paramref name="offset"/>: the key is held for
    /// <paramref name="gate"/> seconds, then released.
    /// </summary>
    public void Render(float[] buffer, int offset, int count, double gate, double volume, bool add = false)
    {
        var s = _tone;
        var env = s.Envelope;
        var pitch = s.Pitch;
        var nyquistish = 0.45 * _rate;
        var releaseFrom = Level(env, gate);
        double dt = -1, lpG = 0, hpG = 0, bpG = 0, fmIndex = 0;
        var bpK = s.BandPass is { } band ? BandDamping(band.Width) : 0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / _rate;
            var local = s.Repeat > 0 ? t % s.Repeat : t;

            var amp = t < gate ? Level(env, t) : env.Release > 0 ? releaseFrom * Math.Max(0, 1 - (t - gate) / env.Release) : 0;
            if (amp <= 0 && t >= gate) break; // released: silence from here on

            // Pitch and filter cutoffs move at a control rate of one step every 16 samples (under half
            // a millisecond), which is far finer than any slide or vibrato can be heard.
            if ((i & (ControlInterval - 1)) == 0 || dt < 0)
            {
                var octaves = pitch.Slide * local + 0.5 * pitch.Accel * local * local;
                if (s.Jump is { } jump && local >= jump.At) octaves += jump.Semitones / 12.0;
                if (s.Vibrato is { Depth: > 0 } vib) octaves += vib.Depth / 12.0 * Math.Sin(2 * Math.PI * vib.Speed * t);
                var frequency = Math.Clamp(octaves == 0 ? _baseFrequency : _baseFrequency * Math.Pow(2, octaves), pitch.Min, Math.Min(pitch.Max, nyquistish));
                dt = frequency / _rate;
                if (s.LowPass is { } lpShape) lpG = Coefficient(lpShape, local, nyquistish);
                if (s.HighPass is { } hpShape) hpG = Coefficient(hpShape, local, nyquistish);
                if (s.BandPass is { } bpShape) bpG = Coefficient(bpShape.Center, bpShape.Sweep, local, nyquistish);
                if (s.Fm is { } fmShape)
                    fmIndex = fmShape.Decay > 0
                        ? fmShape.Index * (fmShape.Sustain + (1 - fmShape.Sustain) * Math.Exp(-t / fmShape.Decay))
                        : fmShape.Index;
            }

            var bend = 0.0;
            if (s.Fm is { } fm)
            {
                // The modulator runs at a ratio of the carrier; its output bends the carrier's phase.
                bend = fmIndex / (2 * Math.PI) * Math.Sin(2 * Math.PI * _fmPhase);
                _fmPhase += dt * fm.Ratio;
                if (_fmPhase >= 1) _fmPhase -= Math.Floor(_fmPhase);
            }
            var x = Oscillate(s, local, dt, bend);
            if (s.LowPass is { } lp) x = LowPass(x, lp, lpG);
            if (s.HighPass is not null) x = HighPass(x, hpG);
            if (s.BandPass is not null) x = BandPass(x, bpG, bpK);

            var sample = (float)(x * amp * volume);
            if (add) buffer[offset + i] += sample; else buffer[offset + i] = sample;
        }
    }

    private static double Level(Envelope env, double t)
    {
        if (t < env.Attack) return t / env.Attack;
        t -= env.Attack;
        if (t < env.Decay) return 1 - (1 - env.SustainLevel) * (t / env.Decay);
        return env.SustainLevel;
    }

    private double Oscillate(Tone s, double local, double dt, double bend)
    {
        var phase = bend == 0 ? _phase : (_phase + bend) - Math.Floor(_phase + bend);
        double value;
        switch (s.Wave)
        {
            case Waveform.Square:
            {
                var duty = Math.Clamp(s.Duty + s.DutySweep * local, 0.02, 0.98);
                value = (phase < duty ? 1 : -1) + Blep(phase, dt) - Blep((phase - duty + 1) % 1, dt);
                break;
            }
            case Waveform.Saw:
                value = 2 * phase - 1 - Blep(phase, dt);
                break;
            case Waveform.Sine:
                value = Math.Sin(2 * Math.PI * phase);
                break;
            case Waveform.Triangle:
                value = 4 * Math.Abs(phase - 0.5) - 1;
                break;
            default:
            {
                // A new random level 32 times per cycle: the pitch colours the noise.
                var step = (int)(phase * 32);
                if (step != _noiseStep) { _noiseStep = step; _noise = _random.NextSigned(); }
                value = _noise;
                break;
            }
        }
        _phase += dt;
        if (_phase >= 1)
        {
            _phase -= Math.Floor(_phase);
            if (s.Wave == Waveform.Noise) { _noiseStep = -1; }
        }
        return value;
    }

    /// <summary>Polynomial band-limited step: takes the worst aliasing off the edges of square and saw waves.</summary>
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    private double LowPass(double x, FilterShape f, double g)
    {
        var k = Math.Sqrt(2) * (1 - 0.95 * f.Resonance);
        var a1 = 1 / (1 + g * (g + k));
        var a2 = g * a1;
        var a3 = g * a2;
        var v3 = x - _lp2;
        var v1 = a1 * _lp1 + a2 * v3;
        var v2 = _lp2 + a2 * _lp1 + a3 * v3;
        _lp1 = 2 * v1 - _lp1;
        _lp2 = 2 * v2 - _lp2;
        return v2;
    }

    private readonly double Coefficient(FilterShape f, double local, double limit) => Coefficient(f.Cutoff, f.Sweep, local, limit);

    private readonly double Coefficient(double cutoff, double sweep, double local, double limit)
    {
        cutoff = Math.Clamp(sweep == 0 ? cutoff : cutoff * Math.Pow(2, sweep * local), 10, limit);
        return Math.Tan(Math.PI * cutoff / _rate);
    }

    /// <summary>The damping (1 / Q) of a band <paramref name="octaves"/> wide between its -3 dB points.</summary>
    private static double BandDamping(double octaves)
    {
        var n = Math.Pow(2, octaves);
        return (n - 1) / Math.Sqrt(n);
    }

    /// <summary>State-variable band-pass, scaled so the centre passes at full level.</summary>
    private double BandPass(double x, double g, double k)
    {
        var a1 = 1 / (1 + g * (g + k));
        var a2 = g * a1;
        var a3 = g * a2;
        var v3 = x - _bp2;
        var v1 = a1 * _bp1 + a2 * v3;
        var v2 = _bp2 + a2 * _bp1 + a3 * v3;
        _bp1 = 2 * v1 - _bp1;
        _bp2 = 2 * v2 - _bp2;
        return k * v1;
    }

    private double HighPass(double x, double g)
    {
        var v = (x - _hp) * (g / (1 + g));
        var low = v + _hp;
        _hp = low + v;
        return x - low;
    }
}
