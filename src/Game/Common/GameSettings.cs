using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Rampart.Engine.Core;
using Rampart.Engine.Hosting;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;

namespace Rampart.Game.Common;

/// <summary>
/// What the player chose on this machine, kept in settings.json in the data folder: the window, the
/// display, the interface's text size, screen shake, colours safe for colour blindness, the battle's
/// speed, the keys and the game server of --server. The music and effects volumes are kept in the same
/// file by <see cref="Presentation.SoundSettings"/>: writing keeps every key this class does not know. The program reads it at start-up and registers it on the runtime; the settings
/// panel changes it and <see cref="Commit"/> applies and keeps each change at once.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    /// <summary>The largest remembered window: an 8K screen. A stored size beyond it is a damaged file, not a choice.</summary>
    public const int MaxRememberedWidth = 7680, MaxRememberedHeight = 4320;
    public static readonly int[] TextScales = [100, 125, 150];
    public static readonly int[] FrameRateCaps = [0, 30, 60, 120, 144];

    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool FullScreen { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>At most this many frames a second; 0 for no cap.</summary>
    public int FrameRateCap { get; set; }
    /// <summary>The interface's text size, in percent: 100, 125 or 150.</summary>
    public int TextScale { get; set; } = 100;
    /// <summary>Effects that shake the view read this (off: they stay still).</summary>
    public bool ScreenShake { get; set; } = true;
    /// <summary>The battle's bars and effects in colours that stay apart for every kind of colour vision.</summary>
    public bool ColourBlindSafe { get; set; }
    /// <summary>The battle's speed: 1, 2 or 3 steps of the world per frame.</summary>
    public int BattleSpeed { get; set; } = 1;
    /// <summary>The game server given with --server, kept for the next runs; null keeps everything in the data folder.</summary>
    public string? Server { get; set; }
    /// <summary>Keys chosen by the player for the game's actions (action name to key name); the others keep their default.</summary>
    public Dictionary<string, string> Keys { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The folder the settings were read from and are written to; null keeps them in memory only.</summary>
    [JsonIgnore] public string? Folder { get; set; }

    /// <summary>Raised after every committed change (the display, the interface and the battle apply it).</summary>
    public event Action<GameSettings>? Changed;

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    /// <summary>The settings of the current run: those the program registered, else defaults kept in memory.</summary>
    public static GameSettings Current
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return s_fallback ??= new GameSettings();
            var s = rt.TryGetService<GameSettings>();
            if (s == null) { s = new GameSettings(); rt.SetService(s); }
            return s;
        }
    }
    private static GameSettings? s_fallback;

    /// <summary>
    /// Reads the settings; a missing file gives the defaults. A file that cannot be read is reported in
    /// the log, kept aside as settings.damaged.json, and the defaults are used.
    /// </summary>
    public static GameSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new GameSettings { Folder = folder };
        try
        {
            var s = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), s_json) ?? throw new JsonException("the file holds null");
            s.Clamp();
            s.Folder = folder;
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            var aside = Path.Combine(folder, "settings.damaged.json");
            try { File.Copy(path, aside, overwrite: true); } catch (Exception) { aside = "(could not be copied)"; }
            Log.Warning($"Couldn't read the settings {path} ({e.Message}): using the defaults; the damaged file is kept as {aside}");
            return new GameSettings { Folder = folder };
        }
    }

    /// <summary>Values outside what the game offers are brought back inside; a window size outside what a window can be is a warning.</summary>
    internal void Clamp()
    {
        var (w, h) = (WindowWidth, WindowHeight);
        WindowWidth = Math.Clamp(WindowWidth, HostOptions.MinWidth, MaxRememberedWidth);
        WindowHeight = Math.Clamp(WindowHeight, HostOptions.MinHeight, MaxRememberedHeight);
        if ((w, h) != (WindowWidth, WindowHeight))
            Log.Warning($"The settings' window {w}x{h} is outside {HostOptions.MinWidth}x{HostOptions.MinHeight} to {MaxRememberedWidth}x{MaxRememberedHeight}; {WindowWidth}x{WindowHeight} is used.");
        FrameRateCap = FrameRateCap <= 0 ? 0 : Math.Clamp(FrameRateCap, 15, 1000);
        TextScale = TextScales.OrderBy(t => Math.Abs(t - TextScale)).First();
        BattleSpeed = Math.Clamp(BattleSpeed, 1, Runtime.MaxStepsPerFrame);
        Keys ??= new Dictionary<string, string>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Writes the settings (beside, then moved over the old file), keeping the keys of the file it does
    /// not know, such as the music and effects volumes; a failure is logged.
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

    /// <summary>The file's keys as they are on disk; nothing when it is missing or unreadable (a damaged one was kept aside on loading).</summary>
    private static JsonObject Existing(string path)
    {
        try { return File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? new JsonObject() : new JsonObject(); }
        catch (JsonException) { return new JsonObject(); }
    }

    /// <summary>A change made: brought inside the offered values, kept in the file, and applied by whoever listens.</summary>
    public void Commit()
    {
        Clamp();
        if (Folder != null) Save(Folder);
        if (Runtime.Current is { } rt) ApplyToInterface(rt);
        Changed?.Invoke(this);
    }

    /// <summary>The interface's part of the settings (the text size), applied to a runtime.</summary>
    public void ApplyToInterface(Runtime runtime) => Text.SetInterfaceScale(runtime, TextScale / 100f);

    /// <summary>Everything on the desktop page back to how the game comes (the battle's speed and the keys are kept).</summary>
    public void ResetDesktopPage()
    {
        var d = new GameSettings();
        FullScreen = d.FullScreen;
        VSync = d.VSync;
        FrameRateCap = d.FrameRateCap;
        TextScale = d.TextScale;
        ScreenShake = d.ScreenShake;
        ColourBlindSafe = d.ColourBlindSafe;
        WindowWidth = d.WindowWidth;
        WindowHeight = d.WindowHeight;
    }

    /// <summary>The display these settings ask for.</summary>
    [JsonIgnore] public DisplayRequest Display => new(WindowWidth, WindowHeight, FullScreen, VSync, FrameRateCap);
}
