using Rampart.Engine.Core;
using Rampart.Engine.Input;

namespace Rampart.Engine.Hosting;

/// <summary>
/// The pictures the player takes with F12: written into the user's pictures folder (a Rampart folder
/// inside it), one dated file each, and reported to the game so it can say where.
/// </summary>
public sealed class PlayerScreenshots
{
    public const KeyCode Key = KeyCode.F12;

    /// <summary>Raised on the main thread after a picture is taken: its path, and the error that stopped it (null when written).</summary>
    public event Action<string, string?>? Taken;

    /// <summary>The reporter of a runtime (made on first use).</summary>
    public static PlayerScreenshots For(Runtime runtime) => runtime.GetOrAddService(static _ => new PlayerScreenshots());

    /// <summary>Tells the game a picture was taken (hosts call it on the main thread).</summary>
    public void Report(string path, string? error) => Taken?.Invoke(path, error);

    private bool _requested, _watching;

    /// <summary>Notes the key's presses (the player's or a script's) at the start of every frame, whatever the battle's speed.</summary>
    internal void WatchKey(Runtime runtime)
    {
        if (_watching) return;
        _watching = true;
        runtime.AddSystem(FramePhase.EarlyUpdate, () => { if (runtime.Input.GetKeyDown(Key)) _requested = true; });
    }

    /// <summary>True once after the key was pressed.</summary>
    internal bool TakeRequest()
    {
        var r = _requested;
        _requested = false;
        return r;
    }

    /// <summary>
    /// The folder: the platform's pictures folder (XDG_PICTURES_DIR or ~/Pictures on Linux, the Pictures
    /// library on Windows and macOS) with a Rampart folder in it; the home folder when there is none.
    /// <c>RAMPART_PICTURES_DIR</c> overrides it.
    /// </summary>
    public static string Folder()
    {
        var overridden = Environment.GetEnvironmentVariable("RAMPART_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            pictures = string.IsNullOrEmpty(home) ? Path.GetTempPath() : Path.Combine(home, "Pictures");
        }
        return Path.Combine(pictures, "Rampart");
    }

    /// <summary>A new file in <paramref name="folder"/> named after the moment (a number added when two fall in the same second).</summary>
    public static string NextPath(string folder, DateTime now)
    {
        var stem = "rampart-" + now.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
