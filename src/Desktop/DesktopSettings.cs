using System.Text.Json;
using Rampart.Engine.Hosting;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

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

    /// <summary>The largest remembered window: an 8K screen. A stored size beyond it is a damaged file, not a choice.</summary>
    public const int MaxRememberedWidth = 7680, MaxRememberedHeight = 4320;

    /// <summary>Sizes outside what a window can be are brought back inside, with a warning.</summary>
    private void Clamp()
    {
        var (w, h) = (WindowWidth, WindowHeight);
        WindowWidth = Math.Clamp(WindowWidth, HostOptions.MinWidth, MaxRememberedWidth);
        WindowHeight = Math.Clamp(WindowHeight, HostOptions.MinHeight, MaxRememberedHeight);
        if ((w, h) != (WindowWidth, WindowHeight))
            Log.Warning($"The settings' window {w}x{h} is outside {HostOptions.MinWidth}x{HostOptions.MinHeight} to {MaxRememberedWidth}x{MaxRememberedHeight}; {WindowWidth}x{WindowHeight} is used.");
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
