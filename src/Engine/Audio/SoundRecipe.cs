using System.Text.Json;
using System.Text.Json.Serialization;
using Rampart.Engine.Input;

namespace Rampart.Engine.Audio;

/// <summary>Waveforms of the synthesiser.</summary>
public enum Waveform { Square, Saw, Sine, Triangle, Noise }

/// <summary>A recipe or note sequence that cannot be rendered; the message says what is wrong.</summary>
public sealed class SoundRecipeException(string message, Exception? inner = null) : FormatException(message, inner);

/// <summary>
/// Loudness over time, in seconds. A sound rises over <see cref="Attack"/>, falls to
/// <see cref="SustainLevel"/> over <see cref="Decay"/>, holds for <see cref="Sustain"/> and fades out
/// over <see cref="Release"/>. In music a note holds for its own duration instead of <see cref="Sustain"/>.
/// </summary>
public sealed class Envelope
{
    public double Attack { get; init; }
    public double Decay { get; init; }
    public double Sustain { get; init; }
    public double SustainLevel { get; init; } = 1;
    public double Release { get; init; }

    internal void Validate(string where)
    {
        Check.Range(Attack, 0, 60, where + "attack");
        Check.Range(Decay, 0, 60, where + "decay");
        Check.Range(Sustain, 0, 600, where + "sustain");
        Check.Range(SustainLevel, 0, 1, where + "sustainLevel");
        Check.Range(Release, 0, 60, where + "release");
    }
}

/// <summary>Pitch: start frequency and its slide in octaves per second (and the slide's change per second).</summary>
public sealed class PitchShape
{
    /// <summary>Start frequency in Hz (effects only; a note brings its own).</summary>
    public double Start { get; init; } = 440;
    /// <summary>Octaves per second, negative falls.</summary>
    public double Slide { get; init; }
    /// <summary>Change of the slide, octaves per second per second.</summary>
    public double Accel { get; init; }
    /// <summary>The frequency never leaves [Min, Max].</summary>
    public double Min { get; init; } = 20;
    public double Max { get; init; } = 20000;

    internal void Validate(string where)
    {
        Check.Range(Start, 1, 20000, where + "start");
        Check.Range(Slide, -64, 64, where + "slide");
        Check.Range(Accel, -256, 256, where + "accel");
        Check.Range(Min, 1, 20000, where + "min");
        Check.Range(Max, 1, 24000, where + "max");
        if (Min > Max) throw new SoundRecipeException($"{where}min is above {where}max.");
    }
}

/// <summary>Vibrato: depth in semitones, speed in Hz.</summary>
public sealed class Vibrato
{
    public double Depth { get; init; }
    public double Speed { get; init; }

    internal void Validate(string where)
    {
        Check.Range(Depth, 0, 24, where + "depth");
        Check.Range(Speed, 0, 100, where + "speed");
    }
}

/// <summary>A filter: cutoff in Hz, sweep in octaves per second, resonance 0 to 1 (low-pass only).</summary>
public sealed class FilterShape
{
    public double Cutoff { get; init; } = 1000;
    public double Sweep { get; init; }
    public double Resonance { get; init; }

    internal void Validate(string where)
    {
        Check.Range(Cutoff, 10, 24000, where + "cutoff");
        Check.Range(Sweep, -64, 64, where + "sweep");
        Check.Range(Resonance, 0, 1, where + "resonance");
    }
}

/// <summary>
/// A band-pass filter: <see cref="Center"/> in Hz (swept by <see cref="Sweep"/> octaves per second) and
/// <see cref="Width"/> in octaves between the points where it is 3 dB down.
/// </summary>
public sealed class BandShape
{
    public double Center { get; init; } = 1000;
    public double Sweep { get; init; }
    public double Width { get; init; } = 1;

    internal void Validate(string where)
    {
        Check.Range(Center, 10, 24000, where + "center");
        Check.Range(Sweep, -64, 64, where + "sweep");
        Check.Range(Width, 0.05, 8, where + "width");
    }
}

/// <summary>
/// Frequency modulation: a sine at <see cref="Ratio"/> times the note's pitch bends the phase of the
/// tone by up to <see cref="Index"/> radians. The depth falls from <see cref="Index"/> towards
/// <see cref="Index"/> × <see cref="Sustain"/> with a time constant of <see cref="Decay"/> seconds (0: it
/// holds), so a note starts bright and mellows, as a struck or blown instrument does.
/// </summary>
public sealed class FmShape
{
    public double Ratio { get; init; } = 1;
    public double Index { get; init; } = 1;
    public double Decay { get; init; }
    public double Sustain { get; init; }

    internal void Validate(string where)
    {
        Check.Range(Ratio, 0.01, 32, where + "ratio");
        Check.Range(Index, 0, 50, where + "index");
        Check.Range(Decay, 0, 60, where + "decay");
        Check.Range(Sustain, 0, 1, where + "sustain");
    }
}

/// <summary>A pitch jump of some semitones, <see cref="At"/> seconds into the sound (an arpeggio step).</summary>
public sealed class PitchJump
{
    public double At { get; init; }
    public double Semitones { get; init; }

    internal void Validate(string where)
    {
        Check.Range(At, 0, 600, where + "at");
        Check.Range(Semitones, -48, 48, where + "semitones");
    }
}

/// <summary>How a tone is made: the part shared by sound effects and music instruments.</summary>
public class Tone
{
    public Waveform Wave { get; init; } = Waveform.Square;
    /// <summary>Share of each cycle a square wave is high, 0.02 to 0.98.</summary>
    public double Duty { get; init; } = 0.5;
    /// <summary>Change of the duty per second.</summary>
    public double DutySweep { get; init; }
    public Envelope Envelope { get; init; } = new() { Sustain = 0.3 };
    public PitchShape Pitch { get; init; } = new();
    public Vibrato? Vibrato { get; init; }
    public FilterShape? LowPass { get; init; }
    public FilterShape? HighPass { get; init; }
    public BandShape? BandPass { get; init; }
    public FmShape? Fm { get; init; }
    public PitchJump? Jump { get; init; }
    /// <summary>Every this many seconds pitch, slide, duty, jump and filter sweeps start over (0: never).</summary>
    public double Repeat { get; init; }
    public double Volume { get; init; } = 0.5;

    internal void ValidateTone(string where)
    {
        Check.Range(Duty, 0, 1, where + "duty");
        Check.Range(DutySweep, -10, 10, where + "dutySweep");
        Check.Range(Repeat, 0, 600, where + "repeat");
        Check.Range(Volume, 0, 4, where + "volume");
        if (Envelope == null) throw new SoundRecipeException($"{where}envelope is null.");
        if (Pitch == null) throw new SoundRecipeException($"{where}pitch is null.");
        Envelope.Validate(where + "envelope.");
        Pitch.Validate(where + "pitch.");
        Vibrato?.Validate(where + "vibrato.");
        LowPass?.Validate(where + "lowPass.");
        HighPass?.Validate(where + "highPass.");
        BandPass?.Validate(where + "bandPass.");
        Fm?.Validate(where + "fm.");
        Jump?.Validate(where + "jump.");
    }
}

/// <summary>A sound effect: one tone, rendered to a mono clip.</summary>
public sealed class SoundRecipe : Tone
{
    public const double MaxLength = 30;

    public int SampleRate { get; init; } = 44100;
    /// <summary>Seed of the noise generator: the same seed gives the same samples.</summary>
    public ulong Seed { get; init; } = 1;
    /// <summary>Total length in seconds; by default the envelope's (attack + decay + sustain + release).</summary>
    public double? Length { get; init; }

    /// <summary>The envelope's length, or <see cref="Length"/> when set.</summary>
    public double Duration => Length ?? Envelope.Attack + Envelope.Decay + Envelope.Sustain + Envelope.Release;

    public static SoundRecipe Parse(string json)
    {
        var recipe = RecipeJson.Deserialize<SoundRecipe>(json);
        recipe.Validate();
        return recipe;
    }

    public void Validate()
    {
        Check.SampleRate(SampleRate);
        ValidateTone("");
        if (Length is { } length) Check.Range(length, 0, MaxLength, "length");
        if (!(Duration > 0)) throw new SoundRecipeException("the sound has no length: give the envelope some time, or a length.");
        if (Duration > MaxLength) throw new SoundRecipeException($"the sound lasts {Duration:0.###} s; an effect lasts at most {MaxLength} s.");
    }
}

/// <summary>An instrument of a piece of music: a tone whose pitch each note gives.</summary>
public sealed class Instrument : Tone { }

/// <summary>One line of music: an instrument playing a note sequence.</summary>
public sealed class Track
{
    public string Instrument { get; init; } = "";
    /// <summary>
    /// The notes, for example "C4 q, E4 e, G4 e, r q, [C4 e, G4 e]x2". See docs/sound-format.md.
    /// In JSON either one string or a list of strings (say one per bar), read as if joined by commas.
    /// </summary>
    [JsonConverter(typeof(NoteLinesConverter))]
    public string Notes { get; init; } = "";
    public double Volume { get; init; } = 1;
    /// <summary>-1 left to 1 right.</summary>
    public double Pan { get; init; }
    /// <summary>How many times the notes are played.</summary>
    public int Repeat { get; init; } = 1;
    /// <summary>Semitones added to every note.</summary>
    public int Transpose { get; init; }
}

/// <summary>A piece of music: instruments and tracks, rendered to a stereo clip.</summary>
public sealed class MusicRecipe
{
    /// <summary>Longest piece, in seconds (five minutes of stereo at 48 kHz is about 110 MB of samples).</summary>
    public const double MaxLength = 300;
    public const int MaxSampleRate = 48000;

    /// <summary>Quarter notes per minute.</summary>
    public double Tempo { get; init; } = 120;
    public int SampleRate { get; init; } = 44100;
    public ulong Seed { get; init; } = 1;
    public double Volume { get; init; } = 0.8;
    /// <summary>Made to loop: notes still sounding at the end ring on at the start, and the clip lasts exactly the sequence.</summary>
    public bool Loop { get; init; } = true;
    public Dictionary<string, Instrument> Instruments { get; init; } = new();
    public List<Track> Tracks { get; init; } = new();

    public static MusicRecipe Parse(string json)
    {
        var recipe = RecipeJson.Deserialize<MusicRecipe>(json);
        recipe.Validate();
        return recipe;
    }

    public void Validate()
    {
        Check.SampleRate(SampleRate);
        if (SampleRate > MaxSampleRate) throw new SoundRecipeException($"sampleRate is {SampleRate}; music is rendered at {MaxSampleRate} Hz at most.");
        Check.Range(Tempo, 10, 1000, "tempo");
        Check.Range(Volume, 0, 4, "volume");
        if (Instruments == null || Tracks == null) throw new SoundRecipeException("instruments and tracks may not be null.");
        if (Tracks.Count == 0) throw new SoundRecipeException("the music has no tracks.");
        foreach (var (name, instrument) in Instruments)
        {
            if (instrument == null) throw new SoundRecipeException($"instrument \"{name}\" is null.");
            instrument.ValidateTone($"instruments.{name}.");
        }
        for (var i = 0; i < Tracks.Count; i++)
        {
            var track = Tracks[i] ?? throw new SoundRecipeException($"tracks[{i}] is null.");
            var where = $"tracks[{i}].";
            if (!Instruments.ContainsKey(track.Instrument ?? ""))
                throw new SoundRecipeException($"{where}instrument \"{track.Instrument}\" is not among the instruments.");
            Check.Range(track.Volume, 0, 4, where + "volume");
            Check.Range(track.Pan, -1, 1, where + "pan");
            Check.Range(track.Repeat, 1, 256, where + "repeat");
            Check.Range(track.Transpose, -48, 48, where + "transpose");
        }
    }
}

/// <summary>Reads a string, or a list of strings joined by commas.</summary>
internal sealed class NoteLinesConverter : JsonConverter<string>
{
    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Kept '!' below: the reader gives null only for a JSON null, and these are string tokens.
        if (reader.TokenType == JsonTokenType.String) return reader.GetString()!;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("notes must be a string or a list of strings.");
        var lines = new List<string>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.String) throw new JsonException("notes must be a string or a list of strings.");
            lines.Add(reader.GetString()!);
        }
        return string.Join(", ", lines);
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
}

internal static class Check
{
    public static void Range(double value, double min, double max, string what)
    {
        if (double.IsNaN(value) || value < min || value > max)
            throw new SoundRecipeException($"{what} is {value}; it must be between {min} and {max}.");
    }

    public static void SampleRate(int rate)
    {
        if (rate is < 8000 or > 96000) throw new SoundRecipeException($"sampleRate is {rate}; it must be between 8000 and 96000.");
    }
}

internal static class RecipeJson
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    public static T Deserialize<T>(string json) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, s_options) ?? throw new SoundRecipeException("the recipe is null.");
        }
        catch (JsonException e)
        {
            var where = e.Path is { Length: > 0 } path ? $" at {path}" : "";
            var line = e.LineNumber is { } l ? $" (line {l + 1})" : "";
            throw new SoundRecipeException($"the recipe is not valid JSON{where}{line}: {FirstSentence(e.Message)}", e);
        }
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
