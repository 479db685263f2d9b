using System.Text.Json;
using Rampart.Engine.Animation;
using Rampart.Engine.Audio;
using Rampart.Engine.Content;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;

namespace Rampart.Game.Presentation;

/// <summary>
/// A frame effect of Effects/&lt;Name&gt;/&lt;Name&gt;.json: its pictures in order, their rate, whether it
/// loops, and how long the effect object lives. <see cref="State"/> plays it on an <see cref="Animator"/>.
/// </summary>
public sealed class EffectSequence
{
    public required string Name { get; init; }
    public required FrameState State { get; init; }
    /// <summary>Seconds the effect lives; never shorter than one play of a sequence that does not loop.</summary>
    public required float Lifetime { get; init; }

    private sealed class Record
    {
        public List<string>? frames { get; set; }
        public float framesPerSecond { get; set; }
        public bool loop { get; set; }
        public float lifetime { get; set; }
    }

    /// <summary>
    /// Reads a sequence file. <paramref name="picture"/> gives each frame's picture (null when missing:
    /// the frame is then shown empty). A damaged file, no frames or a rate that is not a positive
    /// number log an error naming the file and give null.
    /// </summary>
    public static EffectSequence? Parse(string name, string path, string? json, Func<string, Sprite?> picture)
    {
        if (json == null) { Log.Error("Couldn't find the effect sequence " + path + "."); return null; }
        Record? record;
        try { record = JsonSerializer.Deserialize<Record>(json); }
        catch (JsonException e) { Log.Error("Couldn't read the effect sequence " + path + ": " + e.Message); return null; }
        if (record?.frames == null || record.frames.Count == 0 || record.frames.Exists(string.IsNullOrWhiteSpace))
        {
            Log.Error("Couldn't use the effect sequence " + path + ": it lists no frames or an empty one.");
            return null;
        }
        if (!(record.framesPerSecond > 0) || !float.IsFinite(record.framesPerSecond))
        {
            Log.Error("Couldn't use the effect sequence " + path + ": its framesPerSecond must be a positive number.");
            return null;
        }
        var frames = new FrameRef[record.frames.Count];
        for (var i = 0; i < frames.Length; i++) frames[i] = new FrameRef(record.frames[i], picture(record.frames[i]));
        var length = frames.Length / record.framesPerSecond;
        var lifetime = float.IsFinite(record.lifetime) && record.lifetime > 0 ? record.lifetime : length;
        // An effect removed before its last frame would be cut short.
        if (!record.loop && lifetime < length)
        {
            Log.Warning($"The effect sequence {path} lives {lifetime} s but plays {length} s: it lives {length} s.");
            lifetime = length;
        }
        return new EffectSequence { Name = name, State = new FrameState(name, frames, record.framesPerSecond, record.loop), Lifetime = lifetime };
    }

    /// <summary>The sequence Effects/<paramref name="name"/>/<paramref name="name"/>.json of the content, or null.</summary>
    public static EffectSequence? Load(string name, Func<string, Sprite?> picture)
    {
        var path = "Effects/" + name + "/" + name + ".json";
        string? text;
        try { text = Resources.Library.FindFile(path, [".json"], onlyThese: false) != null ? Resources.LoadText(path) : null; }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Couldn't read the effect sequence " + path + ": " + e.Message);
            return null;
        }
        return Parse(name, path, text, picture);
    }
}
