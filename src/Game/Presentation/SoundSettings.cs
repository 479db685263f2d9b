using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Game.Presentation;

/// <summary>
/// The music and effects volumes the player chose (0 to 1, on top of the profile's master volume),
/// kept as "MusicVolume" and "EffectsVolume" in settings.json of the data folder. Writing keeps every
/// other key of the file (the window's size and the like) as it is on disk.
/// </summary>
public sealed class SoundSettings
{
    public const string FileName = "settings.json";
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";

    public SoundSettings(string folder) { Folder = folder ?? throw new ArgumentNullException(nameof(folder)); }

    public string Folder { get; }
    public string Path => System.IO.Path.Combine(Folder, FileName);
    public float MusicVolume { get; private set; } = 1f;
    public float EffectsVolume { get; private set; } = 1f;

    /// <summary>
    /// Reads both volumes; a missing file or key keeps 1. A file that is not a JSON object, or a value
    /// that is not a number from 0 to 1, is a warning in the log (a number outside is held to the range).
    /// </summary>
    public SoundSettings Load()
    {
        if (!File.Exists(Path)) return this;
        JsonObject? root;
        try { root = JsonNode.Parse(File.ReadAllText(Path)) as JsonObject; }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Couldn't read the sound volumes in {Path} ({e.Message}): music and effects play at full volume");
            return this;
        }
        if (root == null)
        {
            Log.Warning($"Couldn't read the sound volumes in {Path}: it holds no settings; music and effects play at full volume");
            return this;
        }
        MusicVolume = Read(root, MusicKey);
        EffectsVolume = Read(root, EffectsKey);
        return this;
    }

    private float Read(JsonObject root, string key)
    {
        if (!root.TryGetPropertyValue(key, out var node) || node == null) return 1f;
        if (node is JsonValue value && value.TryGetValue<double>(out var number) && double.IsFinite(number))
        {
            if (number is >= 0 and <= 1) return (float)number;
            var held = Math.Clamp(number, 0, 1);
            Log.Warning($"The {key} in {Path} is {number.ToString(CultureInfo.InvariantCulture)}; a volume is 0 to 1, so {held.ToString(CultureInfo.InvariantCulture)} is used");
            return (float)held;
        }
        Log.Warning($"The {key} in {Path} is {node.ToJsonString()}, not a number from 0 to 1; 1 is used");
        return 1f;
    }

    /// <summary>Writes both volumes into the file, keeping its other keys (written beside, then moved over it); a failure is logged.</summary>
    public void Save(float music, float effects)
    {
        MusicVolume = Math.Clamp(float.IsNaN(music) ? 1f : music, 0f, 1f);
        EffectsVolume = Math.Clamp(float.IsNaN(effects) ? 1f : effects, 0f, 1f);
        try
        {
            JsonObject root = new();
            if (File.Exists(Path))
            {
                try { root = JsonNode.Parse(File.ReadAllText(Path)) as JsonObject ?? new JsonObject(); }
                catch (JsonException) { root = new JsonObject(); } // an unreadable file is replaced: the window's loader kept a copy aside
            }
            root[MusicKey] = Math.Round(MusicVolume, 3);
            root[EffectsKey] = Math.Round(EffectsVolume, 3);
            Directory.CreateDirectory(Folder);
            var temp = Path + ".sound.part";
            File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Couldn't save the sound volumes in {Path}: {e.Message}");
        }
    }
}
