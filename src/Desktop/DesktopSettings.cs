using System.Text.Json;
using Rampart.Engine;
using Rampart.Engine.Hosting;

namespace Rampart.Desktop;

/// <summary>What the player chose for the window, kept in settings.json in the data folder.</summary>
internal sealed class DesktopSettings
{
    public const string FileName = "settings.json";

    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool FullScreen { get; set; }
    /// <summary>The game server given with --server, kept for the next runs; null keeps everything in the data folder.</summary>
    public string? Server { get; set; }

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    /// <summary>
    /// Reads the settings; a missing file gives the defaults. A file that cannot be read is reported in
    /// the log, kept aside as settings.damaged.json, and the defaults are used.
    /// </summary>
    public static DesktopSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new DesktopSettings();
        try
        {
            var s = JsonSerializer.Deserialize<DesktopSettings>(File.ReadAllText(path), s_json) ?? throw new JsonException("the file holds null");
            s.Clamp();
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = Path.Combine(folder, "settings.damaged.json");
            try { File.Copy(path, aside, overwrite: true); } catch (Exception) { aside = "(could not be copied)"; }
            Log.Warning($"Couldn't read the settings {path} ({e.Message}): using the defaults; the damaged file is kept as {aside}");
            return new DesktopSettings();
        }
    }

    /// <summary>Sizes outside what a window can be are brought back inside.</summary>
    private void Clamp()
    {
        WindowWidth = Math.Clamp(WindowWidth, HostOptions.MinWidth, LaunchOptions.MaxSide);
        WindowHeight = Math.Clamp(WindowHeight, HostOptions.MinHeight, LaunchOptions.MaxSide);
    }

    /// <summary>
    /// Writes the settings (beside, then moved over the old file), keeping the keys of the file it does
    /// not know, such as the game's music and effects volumes; a failure is logged.
    /// </summary>
    public void Save(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var temp = path + ".part";
            var merged = Existing(path);
            foreach (var (key, value) in JsonSerializer.SerializeToNode(this, s_json)!.AsObject()) merged[key] = value?.DeepClone();
            File.WriteAllText(temp, merged.ToJsonString(s_json));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Couldn't save the settings {path}: {e.Message}");
        }
    }

    private static System.Text.Json.Nodes.JsonObject Existing(string path)
    {
        try { return File.Exists(path) ? System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path)) as System.Text.Json.Nodes.JsonObject ?? new() : new(); }
        catch (JsonException) { return new(); }
    }
}
