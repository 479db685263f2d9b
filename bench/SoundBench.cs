using System.Diagnostics;
using System.Globalization;
using System.Text;
using Rampart.Engine.Audio;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Bench;

/// <summary>
/// Renders every sound of content/Sounds without a cache and times it, then prints a Markdown table of
/// each sound's figures as docs/sounds.md lists them: length, render time, peak, loudness after its
/// volume, the loss on a small speaker, and the share of energy below 300 Hz, in the 0.6-3 kHz body and
/// in the 4-8 kHz transient. With RAMPART_SOUNDS_OUT set, each clip is also written there as a WAV
/// file (to listen to, or to draw a spectrogram with sox).
/// </summary>
internal static class SoundBench
{
    public static string Run()
    {
        var previous = Runtime.Current;
        using var runtime = new Runtime(1);
        runtime.Logger.WriteToConsole = false;
        runtime.MakeCurrent();
        try { return Measure(Environment.GetEnvironmentVariable("RAMPART_SOUNDS_OUT")); }
        finally { previous?.MakeCurrent(); }
    }

    private static string Measure(string? output)
    {
        var volumes = Resources.LoadJson<Dictionary<string, float>>("Sounds/volumes") ?? new();
        var table = new StringBuilder();
        table.AppendLine("| Sound | Length s | Render ms | Peak | Loudest 50 ms dB | Average dB | Small speaker loss dB | < 300 Hz % | 0.6-3 kHz % | 4-8 kHz % |");
        table.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
        var total = Stopwatch.StartNew();
        foreach (var asset in Resources.Library.LoadAll("Sounds"))
        {
            if (!AudioResources.IsSound(asset.FullPath)) continue;
            var watch = Stopwatch.StartNew();
            var clip = new SoundCache().LoadFile(asset.FullPath);
            var ms = watch.Elapsed.TotalMilliseconds;
            var gain = volumes.TryGetValue(clip.name, out var v) ? v : volumes.TryGetValue(clip.name.TrimEnd("0123456789".ToCharArray()), out var bv) ? bv : 0.5f;
            var spectrum = SoundMeasure.PowerSpectrum(clip);
            string P(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture);
            table.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| `{clip.name}` | {clip.length:0.00} | {ms:0} | {SoundMeasure.Peak(clip):0.00} | {SoundMeasure.LoudestDb(clip, gain):0.0} | {SoundMeasure.AverageDb(clip, gain):0.0} | {SoundMeasure.SmallSpeakerLossDb(clip):0.0} | " +
                $"{P(SoundMeasure.BandShare(spectrum, clip.frequency, 0, 300))} | {P(SoundMeasure.BandShare(spectrum, clip.frequency, 600, 3000))} | {P(SoundMeasure.BandShare(spectrum, clip.frequency, 4000, 8000))} |"));
            if (output != null)
            {
                Directory.CreateDirectory(output);
                WavFile.Write(Path.Combine(output, clip.name + ".wav"), clip, WavEncoding.Pcm16);
            }
        }
        table.AppendLine(string.Create(CultureInfo.InvariantCulture, $"\nAll rendered in {total.Elapsed.TotalSeconds:0.0} s."));
        return table.ToString();
    }
}
