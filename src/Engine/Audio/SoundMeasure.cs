namespace Rampart.Engine.Audio;

/// <summary>
/// Measures of a rendered clip, for checking sounds as a listener hears them: peak, loudness of the
/// loudest 50 ms, the level lost on a small speaker, the share of energy in a band, a spectrum in
/// third-octave bands and the loudness over time. Stereo is mixed to mono first.
/// </summary>
public static class SoundMeasure
{
    /// <summary>Below this frequency a laptop's speaker gives almost nothing.</summary>
    public const double SmallSpeakerCutoff = 300;

    /// <summary>Centres of the third-octave bands of <see cref="BandProfile"/>: 100 Hz to 12.5 kHz.</summary>
    public static readonly double[] BandCentres = Enumerable.Range(0, 22).Select(i => 100 * Math.Pow(2, i / 3.0)).ToArray();

    /// <summary>The clip as one channel (the mean of its channels).</summary>
    public static float[] Mono(AudioClip clip)
    {
        var data = clip.Data;
        if (clip.channels == 1) return data.ToArray();
        var frames = data.Length / clip.channels;
        var mono = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var sum = 0f;
            for (var c = 0; c < clip.channels; c++) sum += data[i * clip.channels + c];
            mono[i] = sum / clip.channels;
        }
        return mono;
    }

    /// <summary>A copy of <paramref name="seconds"/> of the clip from <paramref name="start"/> (held inside the clip).</summary>
    public static AudioClip Slice(AudioClip clip, double start, double seconds)
    {
        var first = Math.Clamp((int)(start * clip.frequency), 0, clip.samples);
        var count = Math.Clamp((int)(seconds * clip.frequency), 0, clip.samples - first);
        return new AudioClip(clip.name, clip.Data.Slice(first * clip.channels, count * clip.channels).ToArray(), clip.channels, clip.frequency);
    }

    /// <summary>The largest sample, any channel.</summary>
    public static float Peak(AudioClip clip)
    {
        var peak = 0f;
        foreach (var s in clip.Data) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public static double Db(double level) => level > 0 ? 20 * Math.Log10(level) : -200;

    /// <summary>Root mean square of the whole signal.</summary>
    public static double Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The level of the loudest <paramref name="window"/> seconds, in dB below full scale, after <paramref name="gain"/>.</summary>
    public static double LoudestDb(AudioClip clip, double gain = 1, double window = 0.05)
    {
        var mono = Mono(clip);
        var n = Math.Max(1, (int)(window * clip.frequency));
        if (mono.Length <= n) return Db(Rms(mono) * gain);
        double sum = 0, best = 0;
        for (var i = 0; i < mono.Length; i++)
        {
            sum += (double)mono[i] * mono[i];
            if (i >= n) sum -= (double)mono[i - n] * mono[i - n];
            if (i >= n - 1) best = Math.Max(best, sum);
        }
        return Db(Math.Sqrt(Math.Max(0, best) / n) * gain);
    }

    /// <summary>The level of the whole clip in dB below full scale after <paramref name="gain"/> (for music: its average).</summary>
    public static double AverageDb(AudioClip clip, double gain = 1) => Db(Rms(Mono(clip)) * gain);

    /// <summary>
    /// How many dB quieter the clip is through two second-order 300 Hz high-passes, which stand for
    /// a laptop's speaker; a sound whose weight is all below 300 Hz loses a lot.
    /// </summary>
    public static double SmallSpeakerLossDb(AudioClip clip)
    {
        var mono = Mono(clip);
        var before = Rms(mono);
        var filtered = HighPass(HighPass(mono, SmallSpeakerCutoff, clip.frequency), SmallSpeakerCutoff, clip.frequency);
        return Db(before) - Db(Rms(filtered));
    }

    /// <summary>A second-order (Butterworth) high-pass.</summary>
    public static float[] HighPass(float[] input, double cutoff, int rate)
    {
        var w = 2 * Math.PI * cutoff / rate;
        var alpha = Math.Sin(w) / (2 * Math.Sqrt(0.5));
        var cos = Math.Cos(w);
        var a0 = 1 + alpha;
        double b0 = (1 + cos) / 2 / a0, b1 = -(1 + cos) / a0, b2 = (1 + cos) / 2 / a0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
        var output = new float[input.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < input.Length; i++)
        {
            double x = input[i];
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            output[i] = (float)y;
        }
        return output;
    }

    /// <summary>Mean power spectrum over frames of 2048 samples (Hann window); bin i is i × rate / 2048 Hz.</summary>
    public static double[] PowerSpectrum(AudioClip clip)
    {
        const int size = 2048;
        var mono = Mono(clip);
        var spectrum = new double[size / 2];
        var re = new double[size];
        var im = new double[size];
        var frames = 0;
        for (var start = 0; start == 0 || start + size <= mono.Length; start += size / 2)
        {
            for (var i = 0; i < size; i++)
            {
                var s = start + i < mono.Length ? mono[start + i] : 0;
                re[i] = s * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1)));
                im[i] = 0;
            }
            Fft(re, im);
            for (var i = 0; i < size / 2; i++) spectrum[i] += re[i] * re[i] + im[i] * im[i];
            frames++;
        }
        for (var i = 0; i < spectrum.Length; i++) spectrum[i] /= frames;
        return spectrum;
    }

    /// <summary>Share (0 to 1) of the clip's energy between <paramref name="low"/> and <paramref name="high"/> Hz.</summary>
    public static double BandShare(AudioClip clip, double low, double high) => BandShare(PowerSpectrum(clip), clip.frequency, low, high);

    public static double BandShare(double[] spectrum, int rate, double low, double high)
    {
        double total = 0, band = 0;
        var binHz = rate / 2.0 / spectrum.Length;
        for (var i = 1; i < spectrum.Length; i++)
        {
            total += spectrum[i];
            var f = i * binHz;
            if (f >= low && f < high) band += spectrum[i];
        }
        return total > 0 ? band / total : 0;
    }

    /// <summary>The energy-weighted mean frequency, Hz.</summary>
    public static double Centroid(double[] spectrum, int rate)
    {
        double total = 0, weighted = 0;
        var binHz = rate / 2.0 / spectrum.Length;
        for (var i = 1; i < spectrum.Length; i++) { total += spectrum[i]; weighted += spectrum[i] * i * binHz; }
        return total > 0 ? weighted / total : 0;
    }

    /// <summary>
    /// The level of each third-octave band of <see cref="BandCentres"/> in dB relative to the loudest
    /// band (floored at -60 dB), so two sounds compare by colour, not loudness.
    /// </summary>
    public static double[] BandProfile(AudioClip clip)
    {
        var spectrum = PowerSpectrum(clip);
        var binHz = clip.frequency / 2.0 / spectrum.Length;
        var bands = new double[BandCentres.Length];
        for (var b = 0; b < bands.Length; b++)
        {
            double low = BandCentres[b] / Math.Pow(2, 1 / 6.0), high = BandCentres[b] * Math.Pow(2, 1 / 6.0), sum = 1e-20;
            for (var i = 1; i < spectrum.Length; i++)
            {
                var f = i * binHz;
                if (f >= low && f < high) sum += spectrum[i];
            }
            bands[b] = 10 * Math.Log10(sum);
        }
        var top = bands.Max();
        for (var b = 0; b < bands.Length; b++) bands[b] = Math.Max(-60, bands[b] - top);
        return bands;
    }

    /// <summary>The root-mean-square difference in dB of two band profiles: how far apart two sounds' colours are.</summary>
    public static double ProfileDistance(double[] a, double[] b)
    {
        double sum = 0;
        for (var i = 0; i < a.Length; i++) sum += (a[i] - b[i]) * (a[i] - b[i]);
        return Math.Sqrt(sum / a.Length);
    }

    /// <summary>Loudness over time: the RMS of each <paramref name="step"/> seconds, scaled so the loudest step is 1.</summary>
    public static double[] Envelope(AudioClip clip, double step = 0.005)
    {
        var mono = Mono(clip);
        var n = Math.Max(1, (int)(step * clip.frequency));
        var steps = new double[(mono.Length + n - 1) / n];
        for (var s = 0; s < steps.Length; s++) steps[s] = Rms(mono.AsSpan(s * n, Math.Min(n, mono.Length - s * n)));
        var top = steps.DefaultIfEmpty(0).Max();
        if (top > 0) for (var s = 0; s < steps.Length; s++) steps[s] /= top;
        return steps;
    }

    /// <summary>
    /// How differently two sounds move in time: the mean absolute difference of their envelopes
    /// (0 the same, 1 one sounds where the other is silent), the shorter padded with silence.
    /// </summary>
    public static double EnvelopeDistance(AudioClip a, AudioClip b)
    {
        var ea = Envelope(a);
        var eb = Envelope(b);
        var n = Math.Max(ea.Length, eb.Length);
        if (n == 0) return 0;
        double sum = 0;
        for (var i = 0; i < n; i++) sum += Math.Abs((i < ea.Length ? ea[i] : 0) - (i < eb.Length ? eb[i] : 0));
        return sum / n;
    }

    /// <summary>
    /// How much a looping clip jumps where it wraps round, against its ordinary sample-to-sample
    /// movement: the step from the last frame to the first over the 99.9th percentile of steps (under 1 is seamless).
    /// </summary>
    public static double LoopSeam(AudioClip clip)
    {
        var data = clip.Data;
        var channels = clip.channels;
        var frames = data.Length / channels;
        if (frames < 2) return 0;
        var steps = new List<float>(frames);
        var seam = 0f;
        for (var c = 0; c < channels; c++)
        {
            for (var i = 1; i < frames; i++) steps.Add(Math.Abs(data[i * channels + c] - data[(i - 1) * channels + c]));
            seam = Math.Max(seam, Math.Abs(data[c] - data[(frames - 1) * channels + c]));
        }
        steps.Sort();
        var typical = steps[(int)(steps.Count * 0.999)];
        return typical > 0 ? seam / typical : seam > 0 ? double.PositiveInfinity : 0;
    }

    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (var i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (var k = 0; k < len / 2; k++)
                {
                    var a = i + k;
                    var b = a + len / 2;
                    var tr = re[b] * cr - im[b] * ci;
                    var ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                    var nr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = nr;
                }
            }
        }
    }
}
